using System.Globalization;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Storage;

namespace Ward.StoreProbe;

/// <summary>
/// Writes preferences frame by frame through the real loop and store and prints
/// "committed N" after frame N has ended, for a test to kill it with SIGKILL at that point.
/// Frame f writes the ints "f{f}.{i}" = f * 1000 + i (i below --keys), the float "f{f}.x" = f + 0.25
/// and the int "last" = f. With --pause-after K it stops after frame K and waits for standard input to close.
/// Usage: Ward.StoreProbe --data-dir DIR [--keys V] [--frames N] [--pause-after K] [--durability PowerLoss|ProcessCrash]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? dataDir = null;
        int keys = 3, frames = 100_000, pauseAfter = -1;
        var durability = PrefsDurability.PowerLoss;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--data-dir": dataDir = value; break;
                case "--keys": keys = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--pause-after": pauseAfter = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--durability": durability = Enum.Parse<PrefsDurability>(value); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (dataDir is null) { Console.Error.WriteLine("--data-dir is required"); return 2; }

        using var session = GameSession.Start(dataDir, consoleLevel: LogLevel.Warning, durability: durability);
        var host = HeadlessHost.Create(w => w.CreateObject("writer").AddComponent<Writer>().keys = keys);
        session.Attach(host.Loop);
        var stdout = Console.Out;
        for (var f = 1; f <= frames; f++)
        {
            host.Step();
            stdout.WriteLine($"committed {f}");
            stdout.Flush();
            if (f == pauseAfter)
            {
                // Killed here in the test; an ended test closes our input and lets us finish.
                Console.In.ReadToEnd();
                break;
            }
        }
        return 0;
    }

    private sealed class Writer : Behaviour
    {
        public int keys;
        private int frame;

        protected override void OnFrame()
        {
            frame++;
            for (var i = 0; i < keys; i++) Prefs.SetInt($"f{frame}.{i}", frame * 1000 + i);
            Prefs.SetFloat($"f{frame}.x", frame + 0.25f);
            Prefs.SetInt("last", frame);
        }
    }
}
