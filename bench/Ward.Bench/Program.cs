/*
 * Chooses the run by the first argument: the two hand-written commands, or BenchmarkDotNet's
 * switcher for everything else.
 */
using BenchmarkDotNet.Running;

namespace Ward.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe") return Probe.Run(args);
        if (args.Length > 0 && args[0] == "crowd") return Hospital.CrowdCommand.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
