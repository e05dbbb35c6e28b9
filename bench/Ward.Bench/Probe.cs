using System.Diagnostics;
using System.Globalization;
using Ward.Bench.Hospital;
using Ward.Engine.Navigation;

namespace Ward.Bench;

/// <summary>
/// `Ward.Bench probe [N ...] [--frames F] [--scene FILE]`: a quick look without BenchmarkDotNet — for each crowd
/// size, the mean frame time, the bytes allocated per steady frame and how many patients walk, over F frames
/// after a warm-up. For profiling runs (dotnet-trace, callgrind) and for checking a change in seconds.
/// </summary>
internal static class Probe
{
    private const double WarmupSeconds = 2;

    public static int Run(string[] args)
    {
        var sizes = new List<int>();
        var frames = 3000;
        string? scene = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--scene") scene = args[++i];
            else sizes.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (sizes.Count == 0) sizes.AddRange([10, 50, 200, 500]);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"scene: {scene ?? BenchPaths.HospitalScene}");
        double? perPatientAt50 = null;
        foreach (var n in sizes)
        {
            var crowd = HospitalCrowd.Create(n, scene);
            // Warm up for long enough that the hot methods reach their optimised tier (the simulation runs for minutes).
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WarmupSeconds) crowd.Step(100);
            var walking = 0;
            var agents = crowd.World.GetSystem<NavigationSystem>().Agents;
            var gc0 = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var f = 0; f < frames; f++)
            {
                crowd.Host.Step();
                if (f % 100 == 0)
                    for (var a = 0; a < agents.Count; a++)
                        if (agents[a].HasPath) walking++;
            }
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var ms = watch.Elapsed.TotalMilliseconds / frames;
            var perPatient = ms / n;
            if (n == 50) perPatientAt50 = perPatient;
            var ratio = perPatientAt50 is { } p50 && n != 50 ? string.Create(inv, $"  perPatient/at50={perPatient / p50:F2}") : "";
            Console.WriteLine(string.Create(inv,
                $"patients={crowd.PatientCount,4} frame={ms * 1000,8:F1} us  perPatient={perPatient * 1000,6:F2} us  bytes/frame={(double)bytes / frames,8:F1}  gen0={GC.CollectionCount(0) - gc0}  walking~{walking * 100.0 / frames:F0}  exceptions={crowd.World.ExceptionCount}{ratio}"));
            crowd.Unload();
        }
        return 0;
    }
}
