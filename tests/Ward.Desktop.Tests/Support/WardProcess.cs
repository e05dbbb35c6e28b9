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

    // One window at a time: xvfb-run -a races for a display number when several start together.
    private static readonly object XvfbGate = new();

    public static Result Run(IEnumerable<string> arguments, bool underXvfb, IDictionary<string, string?>? environment = null, int timeoutSeconds = 180)
    {
        if (!underXvfb) return RunWithRetry(arguments.ToArray(), underXvfb, environment, timeoutSeconds);
        lock (XvfbGate) return RunWithRetry(arguments.ToArray(), underXvfb, environment, timeoutSeconds);
    }

    private static Result RunWithRetry(string[] args, bool underXvfb, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var result = RunOnce(args, underXvfb, environment, timeoutSeconds);
        // xvfb-run -a picks a free display, but two runs starting at once on a busy machine can race for it.
        for (var attempt = 0; attempt < 2 && underXvfb && result.ExitCode != 0 && result.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal); attempt++)
            result = RunOnce(args, underXvfb, environment, timeoutSeconds);
        return result;
    }

    private static Result RunOnce(string[] arguments, bool underXvfb, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (underXvfb)
        {
            psi.FileName = XvfbRun;
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet", WardDll]) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(WardDll);
        }
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(Path.GetTempPath(), "ward-mesa-cache");
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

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

    private static string XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                var candidate = Path.Combine(dir, "xvfb-run");
                if (File.Exists(candidate)) return candidate;
            }
            throw new InvalidOperationException("xvfb-run is missing: run scripts/setup.sh (it installs xvfb and xauth)");
        }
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
