/*
 * Gives quick timings on the console from hospital crowds stepped by hand. Run reads the arguments
 * and then, for each size in turn, builds a crowd, warms it up, times a run of frames and prints
 * one line. When WARD_PROBE_RAYCAST is set it hands over to Raycasts instead, which looks at the
 * UI of one small crowd: canvas properties, layout and pointer raycasts.
 */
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

    /// <summary>
    /// Runs 300 frames with 10 patients so the UI is in a running state, then measures without
    /// stepping further. The canvases therefore stay as the last frame left them, apart from what
    /// the timed calls themselves change.
    /// </summary>
    private static int Raycasts(string? scene)
    {
        var crowd = HospitalCrowd.Create(10, scene);
        crowd.Step(300);
        var router = crowd.World.GetSystem<Ward.Engine.UI.PointerRouter>();
        var canvases = crowd.World.GetSystem<Ward.Engine.Rendering.RenderRegistry>().Canvases;
        int nodes = 0, active = 0, targets = 0, roots = 0;
        // Walks a subtree depth first. An inactive object counts as a node but its children are
        // not visited, so a hidden panel with 20 children adds 1 to nodes and nothing to active or
        // targets.
        void Count(Ward.Engine.Scene.Transform t)
        {
            nodes++;
            if (!t.SceneObject.ActiveInHierarchy) return;
            active++;
            foreach (var c in t.SceneObject.Components)
                if (c is Ward.Engine.UI.Graphic { raycastTarget: true, IsActiveAndEnabled: true }) targets++;
            for (var i = 0; i < t.ChildCount; i++) Count(t.GetChild(i));
        }
        // Starts from root canvases only, since a nested canvas is reached through its parent and
        // would otherwise be counted twice.
        foreach (var c in canvases)
            if (c.IsRootCanvas) { roots++; Count(c.Transform); }
        var stick = crowd.World.FindFirst<Ward.Engine.UI.Joystick>();
        if (stick is not null)
        {
            var r = stick.GetComponent<Ward.Engine.UI.UIRect>()?.ScreenRect ?? new Ward.Engine.UI.Rect(0, 0, Ward.Engine.Platform.Screen.Width, Ward.Engine.Platform.Screen.Height);
            // Halfway across and 30% of the height from the Min.Y edge: an area from (0, 0) to
            // (1000, 500) gives (500, 150).
            var p = new System.Numerics.Vector2((r.Min.X + r.Max.X) * 0.5f, r.Min.Y + (r.Max.Y - r.Min.Y) * 0.3f);
            var hit = router.Raycast(p);
            Console.WriteLine($"stick contains: {stick.AreaContains(p)} on {stick.SceneObject.Name}");
            Console.WriteLine($"stick area {r.Min}-{r.Max} screen {Ward.Engine.Platform.Screen.Width}x{Ward.Engine.Platform.Screen.Height}; at {p}: {(hit is null ? "nothing" : hit.SceneObject.Name + " (" + hit.GetType().Name + ")")}");
            for (var t = hit?.Transform; t is not null; t = t.Parent) Console.WriteLine("  under " + t.SceneObject.Name);
        }
        // Repeats act over all canvases for at least half a second. k counts passes, not calls, so
        // the printed figure grows with the number of canvases. The clock is read once per 100
        // passes to keep its own cost out of the result.
        void Time(string what, Action<Ward.Engine.UI.Canvas> act)
        {
            var w = Stopwatch.StartNew();
            var k = 0;
            while (w.Elapsed.TotalSeconds < 0.5)
                for (var j = 0; j < 100; j++, k++)
                    for (var ci = 0; ci < canvases.Count; ci++) act(canvases[ci]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what}: {w.Elapsed.TotalMilliseconds * 1000 / k:F2} us per pass over {canvases.Count} canvases"));
        }
        // Summing into a captured variable gives the property reads a use, so they are not dropped
        // as dead code.
        var sink = 0;
        Time("IsRootCanvas", c => sink += c.IsRootCanvas ? 1 : 0);
        Time("EventCamera", c => sink += c.EventCamera is null ? 0 : 1);
        Time("Sync", c => c.Sync());
        Time("IsActiveAndEnabled", c => sink += c.IsActiveAndEnabled ? 1 : 0);
        Time("IsWorldSpace", c => sink += c.IsWorldSpace ? 1 : 0);
        var changed = 0;
        var facing = 0;
        foreach (var c in canvases)
        {
            if (c.faceCamera) facing++;
            // The timing above has already synced each canvas and no frame has run since. A
            // difference here means that Sync writes a new rotation although the scene stood
            // still; the comparison is exact, so the smallest rounding change counts.
            var r0 = c.Transform.Rotation;
            c.Sync();
            if (c.Transform.Rotation != r0) changed++;
        }
        Console.WriteLine($"  facing canvases {facing}, rotation rewritten by a second Sync: {changed}");
        var layout = crowd.World.GetSystem<Ward.Engine.UI.LayoutSystem>();
        var lw = Stopwatch.StartNew();
        var ln = 0;
        // Setting the variable lengthens the layout loop from 1 s to 8 s; the result is still the
        // mean per call.
        var layoutSeconds = Environment.GetEnvironmentVariable("WARD_PROBE_LAYOUT") is null ? 1 : 8;
        while (lw.Elapsed.TotalSeconds < layoutSeconds) { layout.LayoutAll(); ln++; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  LayoutAll: {lw.Elapsed.TotalMilliseconds * 1000 / ln:F2} us"));
        var watch = Stopwatch.StartNew();
        var n = 0;
        while (watch.Elapsed.TotalSeconds < 2)
            for (var x = 0; x < 8; x++, n++) router.Raycast(new System.Numerics.Vector2(100 + x * 130, 80));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"root canvases={roots} nodes={nodes} active={active} raycastTargets={targets} raycast={watch.Elapsed.TotalMilliseconds * 1000 / n:F2} us"));
        return 0;
    }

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
        // Checked after parsing so that --scene applies here too; crowd sizes and --frames have no
        // effect in this mode.
        if (Environment.GetEnvironmentVariable("WARD_PROBE_RAYCAST") is not null) return Raycasts(scene);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"scene: {scene ?? BenchPaths.HospitalScene}");
        // Stays null until size 50 has run, so order matters: with the default sizes 10 prints no
        // ratio, while 200 and 500 do.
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
            // Counts this thread's allocations only, and is read after the warm-up so that
            // building the crowd and growing its lists stay out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var f = 0; f < frames; f++)
            {
                crowd.Host.Step();
                // Samples every hundredth frame, within the timed stretch. Over 3000 frames that
                // is 30 samples; with 45 walking in each, the sum is 1350, and 1350 * 100 / 3000
                // prints 45.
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
            // Comes after the printing, because PatientCount goes through the static
            // PatientManager.Instance, and before the next size builds its own world.
            crowd.Unload();
        }
        return 0;
    }
}
