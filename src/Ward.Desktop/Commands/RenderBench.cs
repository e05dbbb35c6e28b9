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
/// stopwatch (raylib's own figure is smoothed). Prints both rates and their ratio.
/// </summary>
internal static class RenderBench
{
    private const int WarmupFrames = 30;

    public static int Run(DesktopOptions options)
    {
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
            if (!GameStart.TryCreate(options, out var loop, out var problem))
            {
                Console.Error.WriteLine("ward: " + problem);
                return 2;
            }
            var presenter = new RaylibRenderer(pipeline.Interface) { World = loop.World };
            var clock = new TestClock(1.0 / 60.0);

            var scene = Measure(options.BenchSeconds, () =>
            {
                loop.Tick(clock.NextFrameSeconds());
                presenter.World = loop.World;
                pipeline.Collect(presenter, (float)loop.Clock.UnscaledTime);
                Raylib.BeginDrawing();
                pipeline.Draw(presenter);
                ScreenshotKey.Suppress();
                Raylib.EndDrawing();
            });
            var primitives = pipeline.Frame.Batch.Count;
            var calls = pipeline.Frame.Batch.DrawCalls;

            // The bare loop draws the last gathered frame again and again, one call per primitive.
            var bare = Measure(options.BenchSeconds, () =>
            {
                Raylib.BeginDrawing();
                pipeline.Draw(presenter, separateCalls: true);
                ScreenshotKey.Suppress();
                Raylib.EndDrawing();
            });
            if (scene.Frames == 0 || bare.Frames == 0) return 1;

            var ratio = scene.Fps / bare.Fps;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"scene render: {scene.Fps:F1} fps over {scene.Frames} frames ({primitives} primitives in {calls} draw calls, lit={pipeline.Lit})"));
            Console.WriteLine(string.Create(inv, $"bare raylib loop: {bare.Fps:F1} fps over {bare.Frames} frames ({primitives} DrawMesh calls, same shader)"));
            Console.WriteLine(string.Create(inv, $"render fps={scene.Fps:F1} bare_fps={bare.Fps:F1} ratio={ratio:F2} primitives={primitives} size={Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            Log.RemoveSink(sink);
        }
    }

    private readonly record struct Rate(int Frames, double Fps);

    private static Rate Measure(double seconds, Action frame)
    {
        for (var i = 0; i < WarmupFrames && !Raylib.WindowShouldClose(); i++) frame();
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            frame();
            frames++;
        }
        var elapsed = watch.Elapsed.TotalSeconds;
        return new Rate(frames, elapsed > 0 ? frames / elapsed : 0);
    }
}
