using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ward.Desktop.Platform;
using Ward.Desktop.Rendering;
using Ward.Engine.Platform;
using Ward.Engine.Time;

namespace Ward.Desktop.Commands;

/// <summary>
/// `ward --bench-render`: the frame rate of the whole render (loop tick, gathering, drawing, the
/// interface) against a bare raylib loop that draws the same primitives with the same lighting,
/// one DrawMesh call each, as plain raylib code would. Frames are uncapped and timed with a
/// stopwatch (raylib's own figure is smoothed). Prints both rates and their ratio. With
/// --autopilot the game plays 40 s first and goes on playing while measured.
/// </summary>
internal static class RenderBench
{
    private const double WarmupSeconds = 1.5;
    private const double BlockSeconds = 0.25;
    private const int AutopilotLeadFrames = 60 * 40;

    public static int Run(DesktopOptions options)
    {
        if (GameStart.Check(options) is { } content)
        {
            Console.Error.WriteLine("ward: " + content);
            return 2;
        }
        if (!NativeDisplay.IsAvailable())
        {
            Console.Error.WriteLine(NativeDisplay.NoDisplayMessage);
            return 2;
        }
        var sink = new ConsoleLogSink(LogLevel.Warning);
        Log.AddSink(sink);
        WindowHost.OpenWindow(options);
        try
        {
            Raylib.SetTargetFPS(0);
            using var pipeline = new RenderPipeline(Resources.Root);
            if (!GameStart.TryCreate(options, out var loop, out var isDemo, out var problem))
            {
                Console.Error.WriteLine("ward: " + problem);
                return 2;
            }
            var presenter = new RaylibRenderer(pipeline.Interface) { World = loop.World };
            var clock = new TestClock(1.0 / 60.0);
            var pilot = options.Autopilot && !isDemo ? new Ward.Game.Autopilot.Autopilot() : null;
            if (pilot is not null)
            {
                // Play a while without drawing, so the hospital is busy (patients, stacks, money) when measured.
                DeviceProbe.UpdateScreen();
                for (var i = 0; i < AutopilotLeadFrames; i++)
                {
                    pilot.Update();
                    loop.Tick(clock.NextFrameSeconds());
                }
            }

            var calls = 0;
            long renderBytes = 0, renderFrames = 0;
            Action sceneFrame = () =>
            {
                pilot?.Update();
                loop.Tick(clock.NextFrameSeconds());
                presenter.World = loop.World;
                var before = GC.GetAllocatedBytesForCurrentThread();
                pipeline.Collect(presenter, (float)loop.Clock.UnscaledTime);
                Raylib.BeginDrawing();
                pipeline.Draw(presenter);
                calls = pipeline.Frame.Batch.DrawCalls;
                ScreenshotKey.Suppress();
                Raylib.EndDrawing();
                renderBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                renderFrames++;
            };
            // The bare loop draws the last gathered frame again and again, one call per primitive.
            Action bareFrame = () =>
            {
                Raylib.BeginDrawing();
                pipeline.Draw(presenter, separateCalls: true);
                ScreenshotKey.Suppress();
                Raylib.EndDrawing();
            };
            var (scene, bare) = Measure(options.BenchSeconds, sceneFrame, bareFrame, () => renderBytes = renderFrames = 0);
            var renderPerFrame = renderFrames > 0 ? renderBytes / (double)renderFrames : 0;
            var primitives = pipeline.Frame.Batch.Count;

            if (scene.Frames == 0 || bare.Frames == 0) return 1;

            var ratio = scene.Fps / bare.Fps;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"scene render: {scene.Fps:F1} fps over {scene.Frames} frames ({primitives} primitives in {calls} draw calls, lit={pipeline.Lit}, {scene.BytesPerFrame:F0} bytes allocated per frame, {renderPerFrame:F0} of them drawing)"));
            Console.WriteLine(string.Create(inv, $"bare raylib loop: {bare.Fps:F1} fps over {bare.Frames} frames ({primitives} DrawMesh calls, same shader)"));
            Console.WriteLine(string.Create(inv, $"render fps={scene.Fps:F1} bare_fps={bare.Fps:F1} ratio={ratio:F2} primitives={primitives} bytes_per_frame={scene.BytesPerFrame:F0} render_bytes_per_frame={renderPerFrame:F0} size={Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            Log.RemoveSink(sink);
        }
    }

    private readonly record struct Rate(int Frames, double Fps, double BytesPerFrame);

    /// <summary>
    /// Runs both loops in alternating blocks of a quarter second until each had <paramref name="seconds"/>,
    /// so that load from other programs on the machine falls on both alike.
    /// </summary>
    private static (Rate Scene, Rate Bare) Measure(double seconds, Action scene, Action bare, Action warmedUp)
    {
        // Long enough for the runtime to finish compiling the hot paths, which would otherwise count as frame cost.
        Run(scene, WarmupSeconds);
        Run(bare, WarmupSeconds / 3);
        warmedUp();
        var totals = new (int Frames, double Seconds, long Bytes)[2];
        var blocks = Math.Max(1, (int)Math.Round(seconds / BlockSeconds));
        for (var i = 0; i < blocks && !Raylib.WindowShouldClose(); i++)
        {
            for (var side = 0; side < 2; side++)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                var frames = Run(side == 0 ? scene : bare, BlockSeconds);
                totals[side].Seconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
                totals[side].Frames += frames;
                totals[side].Bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
        }
        return (ToRate(totals[0]), ToRate(totals[1]));
    }

    private static Rate ToRate((int Frames, double Seconds, long Bytes) t) =>
        new(t.Frames, t.Seconds > 0 ? t.Frames / t.Seconds : 0, t.Frames > 0 ? t.Bytes / (double)t.Frames : 0);

    private static int Run(Action frame, double seconds)
    {
        var started = Stopwatch.GetTimestamp();
        var frames = 0;
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            frame();
            frames++;
        }
        return frames;
    }
}
