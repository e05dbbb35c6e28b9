using Raylib_cs;
using Ward.Desktop.Audio;
using Ward.Desktop.Commands;
using Ward.Desktop.Demo;
using Ward.Desktop.Platform;
using Ward.Desktop.Rendering;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.Time;

namespace Ward.Desktop;

/// <summary>
/// The desktop window: opens it (after checking that a display exists, because raylib crashes
/// without one), runs the engine loop once per displayed frame — physics keeps the loop's own
/// 0.02 s step — draws, and saves progress on close. With a screenshot path it renders a fixed
/// number of frames at a steady 1/60 s each, saves the last one and exits.
/// </summary>
internal static class WindowHost
{
    public const string Title = "Ward";

    public static int Run(DesktopOptions options)
    {
        if (!NativeDisplay.IsAvailable())
        {
            Console.Error.WriteLine(NativeDisplay.NoDisplayMessage);
            return 2;
        }
        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        try
        {
            OpenWindow(options);
            try { return RunLoop(options); }
            finally { Raylib.CloseWindow(); }
        }
        finally
        {
            Prefs.Save();
            Log.RemoveSink(sink);
        }
    }

    internal static void OpenWindow(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the pause menu
        Raylib.SetWindowMinSize(480, 270);
        if (options.Fullscreen) ToggleFullscreen();
    }

    /// <summary>Switches between a window and the whole monitor (F11).</summary>
    public static void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    private static int RunLoop(DesktopOptions options)
    {
        var screenshot = options.ScreenshotPath;
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(screenshot is null ? (refresh > 0 ? refresh : 60) : 0);

        using var pipeline = new RenderPipeline(Resources.Root);
        using var audio = new RaylibAudio();
        var world = new World(name: "demo");
        world.MakeCurrent();
        var presenter = new DemoScene(world);
        var loop = new GameLoop(world);
        IFrameClock clock = screenshot is null ? new RealClock() : new TestClock(1.0 / 60.0);

        for (var frame = 1; ; frame++)
        {
            if (Raylib.WindowShouldClose()) return 0;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();

            loop.Tick(clock.NextFrameSeconds());

            pipeline.Collect(presenter, (float)loop.Clock.Time);
            Raylib.BeginDrawing();
            pipeline.Draw(presenter);
            if (screenshot is not null && frame >= options.Frames)
            {
                var ok = ScreenshotCommand.Capture(screenshot, out var error);
                Raylib.EndDrawing();
                if (!ok)
                {
                    Console.Error.WriteLine("ward: " + error);
                    return 1;
                }
                Console.WriteLine($"ward: saved {screenshot} ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, frame {frame})");
                return 0;
            }
            ScreenshotKey.Suppress();
            Raylib.EndDrawing();
        }
    }
}
