using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ward.Desktop.Platform;
using Ward.Desktop.Rendering;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Time;

namespace Ward.Desktop.Commands;

/// <summary>
/// `ward --bench-render [--seconds S] [--size WxH] [--patients N] [--render-scale P] [--autopilot]`: what a frame of the window costs
/// against the least any frame costs at that size. The floor is a frame that only clears the window and presents it;
/// the whole frame is the game's (loop tick, gathering, the 3D pass, the interface, present). Both are run uncapped
/// in alternating blocks, so load from other programs falls on both alike; a third kind of block runs whole frames
/// with the renderer made to finish after each part, which splits the frame into its parts (that waiting makes
/// those frames a little longer, so the whole frame's rate comes from the blocks without it). With --patients, N
/// patients stand about in view; with --autopilot the game plays 40 s first and goes on playing while measured.
/// Ends with one line: `render fps=F frame_ms=A floor_ms=B ratio_to_floor=A/B size=WxH patients=N`.
/// </summary>
internal static class RenderBench
{
    private const double WarmupSeconds = 1.5;
    private const double BlockSeconds = 0.25;
    private const int AutopilotLeadFrames = 60 * 40;

    private enum Part { Tick, Scene, SceneSubmit, Interface, InterfaceSubmit, Present }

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
        if (!WindowHost.OpenWindow(options)) return 2;
        var sink = new ConsoleLogSink(LogLevel.Warning);
        Log.AddSink(sink);
        try
        {
            Raylib.SetTargetFPS(0);
            using var pipeline = new RenderPipeline(Resources.Root)
            {
                RenderScalePercent = options.RenderScalePercent ?? RenderScale.Load(),
                DrawInstanced = options.DrawInstanced,
            };
            if (!GameStart.TryCreate(options, out var loop, out var isDemo, out var problem))
            {
                Console.Error.WriteLine("ward: " + problem);
                return 2;
            }
            var presenter = new RaylibRenderer(pipeline.Interface) { World = loop.World };
            var clock = new TestClock(1.0 / 60.0);
            var pilot = options.Autopilot && !isDemo ? new Ward.Game.Autopilot.Autopilot() : null;
            DeviceProbe.UpdateScreen();
            if (pilot is not null)
            {
                // Play a while without drawing, so the hospital is busy (patients, stacks, money) when measured.
                for (var i = 0; i < AutopilotLeadFrames; i++)
                {
                    pilot.Update();
                    loop.Tick(clock.NextFrameSeconds());
                }
            }
            var patients = 0;
            if (options.BenchPatients > 0)
            {
                if (isDemo)
                {
                    Console.Error.WriteLine("ward: --patients needs the hospital; the demo floor has no patients");
                    return 2;
                }
                patients = CrowdInView.Place(loop, options.BenchPatients, () => loop.Tick(clock.NextFrameSeconds()));
            }

            var parts = new double[6];
            var sync = GpuFinish.Load();
            var bg = RenderFrame.DefaultBackground;
            var clear = new Color((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255);
            void Floor()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                ScreenshotKey.Suppress();
                Raylib.EndDrawing();
            }
            void Whole(bool split) { string? none = null; Frame(split, null, ref none); }
            bool Frame(bool split, string? shot, ref string? error)
            {
                var t0 = Stopwatch.GetTimestamp();
                pilot?.Update();
                loop.Tick(clock.NextFrameSeconds());
                presenter.World = loop.World;
                pipeline.Collect(presenter, (float)loop.Clock.UnscaledTime);
                var t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                pipeline.DrawScene();
                var s1 = Stopwatch.GetTimestamp();
                if (split) sync.Finish();
                var t2 = Stopwatch.GetTimestamp();
                pipeline.DrawInterface(presenter);
                var s2 = Stopwatch.GetTimestamp();
                if (split) sync.Finish();
                var t3 = Stopwatch.GetTimestamp();
                var saved = shot is null || ScreenshotCommand.Capture(shot, out error);
                ScreenshotKey.Suppress();
                Raylib.EndDrawing();
                if (!split) return saved;
                sync.Finish();
                var t4 = Stopwatch.GetTimestamp();
                parts[(int)Part.Tick] += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                parts[(int)Part.Scene] += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                parts[(int)Part.SceneSubmit] += Stopwatch.GetElapsedTime(t1, s1).TotalMilliseconds;
                parts[(int)Part.Interface] += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                parts[(int)Part.InterfaceSubmit] += Stopwatch.GetElapsedTime(t2, s2).TotalMilliseconds;
                parts[(int)Part.Present] += Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
                return saved;
            }

            Repeat(() => Whole(false), WarmupSeconds); // long enough for the runtime to compile the hot paths
            Repeat(Floor, WarmupSeconds / 3);
            var blocks = Math.Max(1, (int)Math.Round(options.BenchSeconds / BlockSeconds));
            var floor = new Tally();
            var whole = new Tally();
            var split = new Tally();
            for (var i = 0; i < blocks && !Raylib.WindowShouldClose(); i++)
            {
                floor.Add(Repeat(Floor, BlockSeconds));
                whole.Add(Repeat(() => Whole(false), BlockSeconds));
                if (sync.Available) split.Add(Repeat(() => Whole(true), BlockSeconds / 2));
            }
            if (floor.Frames == 0 || whole.Frames == 0) return 1;
            if (options.ScreenshotPath is { } shot)
            {
                // One more whole frame, saved, so that the picture measured can be looked at.
                string? error = null;
                if (!Frame(false, shot, ref error))
                {
                    Console.Error.WriteLine("ward: " + error);
                    return 1;
                }
            }

            var inv = CultureInfo.InvariantCulture;
            var size = $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}";
            var frameMs = whole.Ms;
            var floorMs = floor.Ms;
            var fps = 1000 / frameMs;
            var batch = pipeline.Frame.Batch;
            Console.WriteLine(string.Create(inv, $"floor (clear + present at {size}): {floorMs:F2} ms a frame ({1000 / floorMs:F0} fps) over {floor.Frames} frames"));
            Console.WriteLine(string.Create(inv, $"whole frame: {frameMs:F2} ms ({fps:F1} fps) over {whole.Frames} frames, {frameMs / floorMs:F2}x the floor; {batch.Count} primitives ({batch.BakedVertices} vertices placed on the CPU) in {batch.DrawCalls} draw calls, render scale {pipeline.RenderScalePercent} %, lighting {(pipeline.Lit ? "on" : "off (shaders did not compile)")}"));
            if (split.Frames > 0)
            {
                var n = split.Frames;
                Console.WriteLine(string.Create(inv, $"  parts, over {n} frames that wait for the renderer after each part ({split.Ms:F2} ms a frame):"));
                Console.WriteLine(string.Create(inv, $"    game tick and gathering  {parts[(int)Part.Tick] / n,7:F2} ms"));
                // Software GL shades vertices and sorts triangles into tiles on the drawing thread as the calls are made,
                // and fills the tiles on its own threads when the picture is flushed: "submitting" is the first.
                Console.WriteLine(string.Create(inv, $"    3D pass                  {parts[(int)Part.Scene] / n,7:F2} ms (submitting {parts[(int)Part.SceneSubmit] / n:F2} ms)"));
                Console.WriteLine(string.Create(inv, $"    interface                {parts[(int)Part.Interface] / n,7:F2} ms (submitting {parts[(int)Part.InterfaceSubmit] / n:F2} ms)"));
                Console.WriteLine(string.Create(inv, $"    present                  {parts[(int)Part.Present] / n,7:F2} ms"));
            }
            else Console.WriteLine("  parts: not split (no way to wait for the renderer on this system)");
            Console.WriteLine(string.Create(inv, $"render fps={fps:F1} frame_ms={frameMs:F2} floor_ms={floorMs:F2} ratio_to_floor={frameMs / floorMs:F2} size={size} patients={patients}"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            Log.RemoveSink(sink);
        }
    }

    /// <summary>Frames and seconds of the blocks of one kind.</summary>
    private sealed class Tally
    {
        public int Frames;
        public double Seconds;

        public double Ms => Frames > 0 ? Seconds * 1000 / Frames : 0;

        public void Add((int Frames, double Seconds) block)
        {
            Frames += block.Frames;
            Seconds += block.Seconds;
        }
    }

    private static (int Frames, double Seconds) Repeat(Action frame, double seconds)
    {
        var started = Stopwatch.GetTimestamp();
        var frames = 0;
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            frame();
            frames++;
        }
        return (frames, Stopwatch.GetElapsedTime(started).TotalSeconds);
    }
}
