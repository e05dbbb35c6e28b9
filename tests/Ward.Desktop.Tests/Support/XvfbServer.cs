using System.Diagnostics;

namespace Ward.Desktop.Tests.Support;

/// <summary>
/// A virtual X server of its own for one window run. The server picks a free display itself and reports it
/// (<c>-displayfd</c>), so runs beside other X servers never race for a number. The wrapper script once used
/// here failed runs that had passed: the server signals its parent again when its last client leaves, and
/// the signal, arriving while the script removed its temporary folder, turned the run's exit code into 5.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process process;

    private XvfbServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    /// <summary>The display to connect to, ":N".</summary>
    public string Display { get; }

    public static XvfbServer Start(int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo
        {
            FileName = Executable,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        var stderr = p.StandardError.ReadToEndAsync();
        // The number arrives once the server accepts connections.
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeoutSeconds * 1000) || !int.TryParse(line.Result, out var number))
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            var why = stderr.Wait(5000) ? stderr.Result : "";
            p.Dispose();
            throw new InvalidOperationException($"Xvfb did not report a display within {timeoutSeconds} s: {why.Trim()}");
        }
        return new XvfbServer(p, ":" + number);
    }

    /// <summary>
    /// Asks the server to end (SIGTERM), so that it removes its lock file and socket before the next run picks a
    /// display; a killed server leaves them behind, and a client of the next server on that number could find the
    /// stale socket. A server that does not end within five seconds is killed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                _ = SendSignal(process.Id, TerminateSignal);
                if (!process.WaitForExit(5000)) process.Kill();
            }
            process.WaitForExit();
        }
        finally { process.Dispose(); }
    }

    private const int TerminateSignal = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static string Executable
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                var candidate = Path.Combine(dir, "Xvfb");
                if (File.Exists(candidate)) return candidate;
            }
            throw new InvalidOperationException("Xvfb is missing: run scripts/setup.sh (it installs xvfb)");
        }
    }
}
