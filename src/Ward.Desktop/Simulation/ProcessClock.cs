using System.Diagnostics;

namespace Ward.Desktop.Simulation;

/// <summary>Wall-clock time since the operating system started this process: what a person waiting for it sees.</summary>
internal static class ProcessClock
{
    /// <summary>Seconds since the process started, start-up of the runtime included.</summary>
    public static double Elapsed
    {
        get
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
    }
}
