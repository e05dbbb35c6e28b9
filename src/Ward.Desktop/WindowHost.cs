using Raylib_cs;
using Ward.Desktop.Audio;
using Ward.Desktop.Commands;
using Ward.Desktop.Input;
using Ward.Desktop.Interface;
using Ward.Desktop.Platform;
using Ward.Desktop.Rendering;
using Ward.Engine.Audio;
using Ward.Engine.Hosting;
using Ward.Engine.Input;
using Ward.Engine.Platform;
using Ward.Engine.Time;

namespace Ward.Desktop;

/// <summary>
/// The desktop window: opens it (after checking that a display exists, because raylib crashes
/// without one), runs the engine loop once per displayed frame — physics keeps the loop's own
/// 0.02 s step — feeding it the mouse and keys, draws, and on close unloads the scene and saves
/// progress. With a screenshot path it renders a fixed number of frames of 1/60 s each as fast
/// as it can, saves the last one and exits.
/// </summary>
internal static class WindowHost
{
    public static int Run(DesktopOptions options)
    {
        // Refusals come first: bad content or a screenshot that cannot be written never touch the data folder or open the window.
        if (GameStart.Check(options) is { } content)
        {
            Console.Error.WriteLine("ward: " + content);
            return 2;
        }
        if (options.ScreenshotPath is { } shot && ScreenshotProblem(shot) is { } badShot)
        {
            Console.Error.WriteLine("ward: " + badShot);
            return 2;
        }
        if (!NativeDisplay.IsAvailable())
        {
            Console.Error.WriteLine(NativeDisplay.NoDisplayMessage);
            return 2;
        }
        GameSession session;
        // The terminal stays quiet in play: every log line, raylib's included, goes to ward.log.
        try { session = GameSession.Start(options.DataDir, options.Reset, consoleLevel: null); }
        catch (Exception e) when (DataFolderProblem.TryDescribe(e, options.DataDir, out var code, out var line))
        {
            Console.Error.WriteLine("ward: " + line);
            return code;
        }
        int exit;
        using (session)
        {
            // A game played remembers its window; a screenshot is always taken in the window it was asked for.
            var memory = options.ScreenshotPath is null ? WindowMemory.Load() : null;
            if (!OpenWindow(options, memory)) return 2;
            try { exit = RunLoop(options, session, memory); }
            finally
            {
                memory?.Close();
                Raylib.CloseWindow();
            }
        }
        if (session.UnsavedAtClose == 0) return exit;
        Console.Error.WriteLine($"ward: progress could not be saved ({DataFolderProblem.Reason(session.SaveError!)}): {session.UnsavedAtClose} changed values were not saved.");
        return 1;
    }

    private static string? ScreenshotProblem(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? OutputFile.Problem("--screenshot", path, makeFolder: false) : $"--screenshot '{path}' must be a .png file";

    /// <summary>Opens the window; false, with a line on the error output, when the display refused it.</summary>
    internal static bool OpenWindow(DesktopOptions options, WindowMemory? memory = null)
    {
        RaylibLog.Install();
        if (!WindowLibrary.Start())
        {
            Console.Error.WriteLine($"ward: the window could not be opened on display {Environment.GetEnvironmentVariable("DISPLAY")}");
            return false;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = memory?.OpeningSize(options) ?? (options.Width, options.Height);
        Raylib.InitWindow(width, height, ProductInfo.Title);
        // The display may go away between the check and the window (a virtual one shutting down, say); every raylib
        // call after a failed start would crash the process.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"ward: the window could not be opened on display {Environment.GetEnvironmentVariable("DISPLAY")}");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the pause menu
        Raylib.SetWindowMinSize(320, 200); // the smallest --size: a phone-shaped portrait window fits
        MouseButtonEvents.Install();
        SetIcon();
        if (memory is not null) memory.Restore(options, ToggleFullscreen);
        else if (options.Fullscreen) ToggleFullscreen();
        return true;
    }

    /// <summary>The title bar's and task bar's icon: content/icon.png (the packaged builds' icon, small).</summary>
    private static void SetIcon()
    {
        if (Resources.Locate("icon.png", "") is not { } path) return;
        var image = Raylib.LoadImage(path);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private static readonly FullscreenSwitch Fullscreen =
        new(new RaylibWindowControl(), (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight));

    /// <summary>Switches between a window and the whole monitor (F11); back in a window it has its earlier size.</summary>
    public static void ToggleFullscreen() => Fullscreen.Toggle();

    private static int RunLoop(DesktopOptions options, GameSession session, WindowMemory? memory)
    {
        var screenshot = options.ScreenshotPath;
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var displayRate = refresh > 0 ? refresh : 60;
        var host = new DesktopAppHost(displayRate) { Uncapped = screenshot is not null };
        Raylib.SetTargetFPS(screenshot is null ? displayRate : 0);
        AppSettings.Host = host;
        DeviceProbe.Fill();
        Screen.Dpi = DeviceProbe.Dpi();
        InputState.Reset();

        using var pipeline = new RenderPipeline(Resources.Root);
        using var audio = new RaylibAudio();
        AudioEngine.Backend = audio;
        var renderer = new RaylibRenderer(pipeline.Interface);
        var cues = new SoundCues(audio);
        pipeline.Interface.ButtonSeen = cues.SeeButton;
        var menu = new PauseMenu(pipeline.Fonts, cues.PlayClick, audio.IsAvailable);
        var saveNotice = new SaveNotice(pipeline.Fonts, session);
        pipeline.RenderScalePercent = menu.RenderScalePercent = options.RenderScalePercent ?? RenderScale.Load();
        menu.RenderScaleChanged = percent => pipeline.RenderScalePercent = percent;
        pipeline.DrawInstanced = options.DrawInstanced;
        var watcher = new Ward.Game.Presentation.FeedbackWatcher();
        var effects = new HudEffects(pipeline.Fonts);
        var feedback = new List<Ward.Game.Presentation.Feedback>();
        var probe = WindowProbe.FromEnvironment();
        if (options.Language is { } language) Ward.Game.Services.Language.SwitchLanguage(language);
        // Before the scene is made: its settings read once whether the device can vibrate (a pad's rumble).
        Vibration.Vibrator = new PadVibrator();
        if (!GameStart.TryCreate(options, out var loop, out var isDemo, out var problem))
        {
            Console.Error.WriteLine("ward: " + problem);
            return 2;
        }
        session.Attach(loop);
        // A crowd in view for a picture of it (the render benchmark stands the same one).
        if (screenshot is not null && options.BenchPatients > 0 && !isDemo)
            Commands.CrowdInView.Place(loop, options.BenchPatients, () => loop.Tick(1.0 / 60.0));
        // The demo floor walks its own player; a game scene is played by the autopilot through the stick and clicks.
        var pilot = options.Autopilot && !isDemo ? new Ward.Game.Autopilot.Autopilot() : null;
        IFrameClock clock = screenshot is null ? new RealClock() : new TestClock(1.0 / 60.0);
        var minimised = false;
        try
        {
            for (var frame = 1; ; frame++)
            {
                if (Raylib.WindowShouldClose() || host.QuitRequested || AppSettings.QuitRequested) return 0;
                DeviceProbe.UpdateScreen();
                memory?.Track(Raylib.GetTime());
                RaylibInput.Gather();
                if (RaylibInput.WasPressed(KeyboardKey.F11)) ToggleFullscreen();
                if (screenshot is null && (RaylibInput.WasPressed(KeyboardKey.Escape) || RaylibGamepad.StartPressed())) menu.Toggle();
                if (Raylib.IsWindowMinimized() != minimised)
                {
                    minimised = !minimised;
                    loop.World.SendApplicationPause(minimised);
                }

                var seconds = clock.NextFrameSeconds();
                if (menu.IsOpen)
                {
                    // The game stands still under the menu and sees no input.
                    InputState.Reset();
                    RaylibInput.Forget();
                    menu.Update();
                }
                else
                {
                    if (pilot is not null) pilot.Update();
                    else RaylibInput.Poll();
                    loop.Tick(seconds);
                    cues.Update(loop.Clock.UnscaledTime);
                    feedback.Clear();
                    watcher.Update(loop.World, feedback);
                    cues.Answer(feedback, loop.Clock.UnscaledTime);
                    effects.Add(feedback, (float)loop.Clock.UnscaledTime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    HudOverlay.BumpMoneyPill(effects.PillScale);
                }
                audio.Update();

                renderer.World = loop.World;
                pipeline.Collect(renderer, (float)loop.Clock.UnscaledTime);
                Raylib.BeginDrawing();
                pipeline.Draw(renderer);
                HudOverlay.Draw(effects, watcher.StackFull, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (!menu.IsOpen) FocusRing.Draw(loop.World, Raylib.GetRenderHeight());
                saveNotice.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                menu.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (probe is not null)
                {
                    probe.Write(loop.World, menu.IsOpen, cues.Played, watcher.StackFull, effects.ToastCount, effects.RiseCount);
                    if (probe.PendingShot() is { } shot && !ScreenshotCommand.Capture(shot, out var shotError)) Log.Warning("probe: " + shotError);
                }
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
        finally
        {
            // Destroy steps may still write progress; the session commits it when it is disposed after this.
            loop.World.Unload();
            session.Detach();
            AudioEngine.Backend = new NullAudioBackend();
            AppSettings.Host = NullAppHost.Instance;
            Vibration.Vibrator = NoVibrator.Instance;
        }
    }
}
