using System.Diagnostics;

namespace Ward.Desktop.Tests.Support;

/// <summary>
/// Runs the built `ward` in its own process: raylib's state is process-wide and a crash in native
/// code would take the test host down with it.
/// </summary>
internal static class WardProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The ward.dll of this build: the desktop project's own output for the same configuration, else the copy beside the tests.</summary>
    public static string WardDll { get; } = FindWardDll();

    // One window at a time: each is a heavy process, and the machine may be busy.
    internal static readonly object WindowGate = new();

    public static Result Run(IEnumerable<string> arguments, bool underXvfb, IDictionary<string, string?>? environment = null, int timeoutSeconds = 180)
    {
        if (!underXvfb) return RunOnce(arguments.ToArray(), null, environment, timeoutSeconds);
        lock (WindowGate)
        {
            // On a loaded machine a fresh virtual display may refuse the window now and then: one more try on a new one.
            for (var attempt = 1; ; attempt++)
            {
                using var server = XvfbServer.Start();
                var result = RunOnce(arguments.ToArray(), server.Display, environment, timeoutSeconds);
                if (attempt == 2 || !result.Stderr.Contains("the window could not be opened", StringComparison.Ordinal)) return result;
            }
        }
    }

    private static Result RunOnce(string[] arguments, string? display, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var psi = StartInfo(arguments, display, environment);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"ward did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How to start the built ward with <paramref name="arguments"/>, on <paramref name="display"/> when given; null values in <paramref name="environment"/> remove a variable.</summary>
    internal static ProcessStartInfo StartInfo(IEnumerable<string> arguments, string? display, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            FileName = "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(WardDll);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("XAUTHORITY"); // the server keeps no authority file: local clients may connect
        }
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(Path.GetTempPath(), "ward-mesa-cache");
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }

    private static string FindWardDll()
    {
        var here = AppContext.BaseDirectory;
        // …/tests/Ward.Desktop.Tests/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = tfm.Parent?.Name;
        for (var dir = tfm; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Ward.sln"))) continue;
            if (configuration is not null)
            {
                var own = Path.Combine(dir.FullName, "src", "Ward.Desktop", "bin", configuration, tfm.Name, "ward.dll");
                if (File.Exists(own)) return own;
            }
            break;
        }
        var beside = Path.Combine(here, "ward.dll");
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException("ward.dll was not built next to the tests nor in src/Ward.Desktop/bin");
    }
}
