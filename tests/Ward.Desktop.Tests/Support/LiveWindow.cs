using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Ward.Desktop.Tests.Support;

/// <summary>
/// The real game window under a virtual X server of its own, played from outside the process with xdotool:
/// keys held and released, taps, as a person at the keyboard would. The window's probe (WARD_PROBE_DIR)
/// reports its state a few times a second and the next corner of the walkable path to the aim the test
/// sets; it also writes a picture of the frame on request. Dispose closes the window and the server.
/// </summary>
internal sealed class LiveWindow : IDisposable
{
    private readonly XvfbServer server;
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;
    private readonly HashSet<string> held = [];
    private bool lockTaken;

    public string Folder { get; }
    public string DataDir { get; }

    private LiveWindow(XvfbServer server, Process process, string folder, string dataDir)
    {
        this.server = server;
        this.process = process;
        Folder = folder;
        DataDir = dataDir;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>Opens the game on its own display with <paramref name="dataDir"/> and waits for its first state line.</summary>
    public static LiveWindow Open(string dataDir, params string[] extra)
    {
        Monitor.Enter(WardProcess.WindowGate);
        XvfbServer? server = null;
        try
        {
            server = XvfbServer.Start();
            var folder = Path.Combine(Path.GetTempPath(), $"ward-probe-{Guid.NewGuid():N}");
            Directory.CreateDirectory(folder);
            var psi = WardProcess.StartInfo(["--data-dir", dataDir, .. extra], server.Display,
                new Dictionary<string, string?> { ["WARD_PROBE_DIR"] = folder });
            var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start ward");
            process.StandardInput.Close();
            var window = new LiveWindow(server, process, folder, dataDir) { lockTaken = true };
            server = null;
            window.WaitFor(s => s.ContainsKey("frame"), 60, "the window's first state line");
            // No window manager gives focus under Xvfb: the window takes it, and the pointer rests on it without a press.
            window.Xdo("search", "--sync", "--name", "^Ward", "windowfocus", "%1");
            return window;
        }
        catch
        {
            server?.Dispose();
            Monitor.Exit(WardProcess.WindowGate);
            throw;
        }
    }

    /// <summary>The latest state line as words (empty before the first).</summary>
    public Dictionary<string, string> State()
    {
        var path = Path.Combine(Folder, "state.txt");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException) { return result; }
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = word.IndexOf('=');
            if (eq > 0) result[word[..eq]] = word[(eq + 1)..];
        }
        return result;
    }

    public static Vector2 Point(string value)
    {
        var parts = value.Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    public static float Number(Dictionary<string, string> state, string key) =>
        state.TryGetValue(key, out var v) ? float.Parse(v, CultureInfo.InvariantCulture) : float.NaN;

    /// <summary>Waits until the state satisfies <paramref name="condition"/>; fails with the last state line after <paramref name="seconds"/>.</summary>
    public Dictionary<string, string> WaitFor(Func<Dictionary<string, string>, bool> condition, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        var state = State();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (process.HasExited) throw new InvalidOperationException($"ward exited ({process.ExitCode}) while waiting for {what}: {stderr.Result}");
            state = State();
            if (state.Count > 0 && condition(state)) return state;
            Thread.Sleep(40);
        }
        throw new TimeoutException($"no {what} within {seconds} s; last state: {string.Join(' ', state.Select(kv => kv.Key + "=" + kv.Value))}");
    }

    /// <summary>
    /// Walks the player with the arrow-free keys (W, A, S, D, two at a time for the diagonals) along the path
    /// to <paramref name="aim"/> (a scene object's id, or "patient") until <paramref name="arrived"/> holds, then lets go.
    /// </summary>
    public Dictionary<string, string> WalkTo(string aim, Func<Dictionary<string, string>, bool> arrived, double seconds, string what)
    {
        Put("aim.txt", aim);
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                if (process.HasExited) throw new InvalidOperationException($"ward exited ({process.ExitCode}) while walking to {aim}");
                var state = State();
                // A line written before the window read the new aim says nothing about the way there.
                if (!state.TryGetValue("aimed", out var aimed) || aimed != aim)
                {
                    Thread.Sleep(20);
                    continue;
                }
                if (arrived(state)) return state;
                if (state.TryGetValue("next", out var next) && state.TryGetValue("player", out var at))
                {
                    var d = Point(next) - Point(at);
                    // The walkable grid may end short of a place the player can still step onto (a zone at a
                    // door): from its last corner, straight on.
                    if (d.Length() < 0.15f && state.TryGetValue("aim", out var goal)) d = Point(goal) - Point(at);
                    Hold(d.Length() < 0.15f ? [] : KeysFor(d));
                }
                else Hold([]);
                Thread.Sleep(40);
            }
            throw new TimeoutException($"no {what} within {seconds} s walking to {aim}; last state: {string.Join(' ', State().Select(kv => kv.Key + "=" + kv.Value))}");
        }
        finally
        {
            Hold([]);
        }
    }

    /// <summary>Holds exactly <paramref name="keys"/> down from now on (one xdotool call releases and presses what changed).</summary>
    public void Hold(IReadOnlyCollection<string> keys)
    {
        var args = new List<string>();
        foreach (var k in held.Where(k => !keys.Contains(k)).ToList())
        {
            args.AddRange(["keyup", k]);
            held.Remove(k);
        }
        foreach (var k in keys.Where(k => !held.Contains(k)))
        {
            args.AddRange(["keydown", k]);
            held.Add(k);
        }
        if (args.Count > 0) Xdo([.. args]);
    }

    /// <summary>A tap: press and release with no time between them.</summary>
    public void Tap(string key) => Xdo("key", "--delay", "0", key);

    /// <summary>A press as a person makes it: down for a few frames, then up.</summary>
    public void Press(string key) => Xdo("keydown", key, "sleep", "0.08", "keyup", key, "sleep", "0.05");

    /// <summary>
    /// Asks the window for a picture of its next frame, after a moment (half a second unless told) for the
    /// interface's own animations to settle, and returns it. With WARD_TEST_SHOTS naming a folder, the picture is kept there too.
    /// </summary>
    public PngImage Shoot(string name, int settleMilliseconds = 500)
    {
        Thread.Sleep(settleMilliseconds);
        var png = Path.Combine(Folder, name + ".png");
        Put("shoot.txt", name);
        var clock = Stopwatch.StartNew();
        while (!File.Exists(png) && clock.Elapsed.TotalSeconds < 20) Thread.Sleep(40);
        if (!File.Exists(png)) throw new TimeoutException($"the window wrote no picture {name}");
        if (Environment.GetEnvironmentVariable("WARD_TEST_SHOTS") is { Length: > 0 } keep && Directory.Exists(keep))
            File.Copy(png, Path.Combine(keep, name + ".png"), overwrite: true);
        return PngImage.Read(png);
    }

    /// <summary>Waits for the window to end by itself (Quit in its menu); its exit code and what it printed.</summary>
    public (int ExitCode, string Stdout, string Stderr) WaitForExit(int seconds)
    {
        if (!process.WaitForExit(seconds * 1000)) throw new TimeoutException($"ward did not quit within {seconds} s");
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Writes a request file whole (beside, then moved over), so the window never reads half of it.</summary>
    private void Put(string file, string text)
    {
        var path = Path.Combine(Folder, file);
        File.WriteAllText(path + ".tmp", text);
        File.Move(path + ".tmp", path, overwrite: true);
    }

    private static string[] KeysFor(Vector2 d)
    {
        // The camera looks along +Z: W walks +Z (up the screen), D walks +X (right).
        var angle = MathF.Atan2(d.Y, d.X);
        var sector = ((int)MathF.Round(angle / (MathF.PI / 4)) + 8) % 8;
        return sector switch
        {
            0 => ["d"],
            1 => ["d", "w"],
            2 => ["w"],
            3 => ["w", "a"],
            4 => ["a"],
            5 => ["a", "s"],
            6 => ["s"],
            _ => ["s", "d"],
        };
    }

    private void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo { FileName = "xdotool", UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = server.Display;
        psi.Environment.Remove("XAUTHORITY");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xdotool (scripts/setup.sh installs it)");
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
            server.Dispose();
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
        finally
        {
            if (lockTaken) Monitor.Exit(WardProcess.WindowGate);
            lockTaken = false;
        }
    }
}
