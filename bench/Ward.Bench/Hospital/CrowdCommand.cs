using System.Diagnostics;
using System.Globalization;

namespace Ward.Bench.Hospital;

/// <summary>
/// `Ward.Bench crowd [N ...] [--frames F] [--scene FILE]`: for each crowd size, the hospital with N walking and
/// queuing patients (<see cref="HospitalCrowd"/>, frames of 1/60 s) is warmed up, then F frames are timed. Prints one
/// line per size, `crowd patients=N us_per_frame=X bytes_per_frame=Y`, and a closing line with the cost per patient
/// against that at the first size. Budgets: 2,000 patients under 2 ms a frame, the cost per patient at 2,000 within
/// 1.2 times that at 50, nothing allocated in a steady frame.
/// </summary>
internal static class CrowdCommand
{
    private const double WarmupSeconds = 2;

    public static int Run(string[] args)
    {
        var sizes = new List<int>();
        var frames = 2000;
        string? scene = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) sizes.Add(n);
            else
            {
                Console.Error.WriteLine($"crowd: '{args[i]}' is neither a crowd size (a whole number above 0) nor --frames F / --scene FILE");
                return 2;
            }
        }
        if (sizes.Count == 0) sizes.AddRange([50, 500, 2000]);
        var inv = CultureInfo.InvariantCulture;
        var perPatient = new List<(int N, double Us)>();
        foreach (var n in sizes)
        {
            Console.Error.WriteLine($"crowd: {n} patients, warming up…");
            var crowd = HospitalCrowd.Create(n, scene);
            var warm = Stopwatch.StartNew();
            crowd.Step(600); // every patient has left the spawn point and the pools and lists have their size
            while (warm.Elapsed.TotalSeconds < WarmupSeconds) crowd.Step(50);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var f = 0; f < frames; f++) crowd.Host.Step();
            watch.Stop();
            var walking = 0;
            var agents = crowd.World.GetSystem<Ward.Engine.Navigation.NavigationSystem>().Agents;
            for (var a = 0; a < agents.Count; a++) if (agents[a].HasPath) walking++;
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            var us = watch.Elapsed.TotalMilliseconds * 1000 / frames;
            perPatient.Add((crowd.PatientCount, us / crowd.PatientCount));
            Console.WriteLine(string.Create(inv, $"crowd patients={crowd.PatientCount} us_per_frame={us:F1} bytes_per_frame={bytes:F1}"));
            Console.Error.WriteLine($"crowd: {walking} of {agents.Count} agents walking at the end");
            if (crowd.World.ExceptionCount > 0) Console.Error.WriteLine($"crowd: {crowd.World.ExceptionCount} exceptions in the game's callbacks");
            crowd.Unload();
        }
        if (perPatient.Count > 1)
        {
            var first = perPatient[0];
            var ratios = string.Join(' ', perPatient.Skip(1).Select(p => string.Create(inv, $"at{p.N}={p.Us / first.Us:F2}")));
            Console.Error.WriteLine(string.Create(inv, $"crowd: cost per patient against {first.N} patients ({first.Us:F2} us): {ratios}"));
        }
        return 0;
    }
}
