/*
 * Runs the maintainer, its camera adaptation and the sound manager on a headless host and checks
 * what they do to settings, icons, volume, cameras and log. ServiceScene builds one maintainer,
 * sound manager and ads manager and steps once, so start-up is over when a test gets the scene.
 * Settings, screen, vibrator, volume and web transport are static: each test therefore opens a
 * ServicesScope first, and the classes share one collection so that they do not run in parallel.
 * Whatever start-up reads must be set before scope.Scene(), or in its callback for component
 * fields. CountingHandler takes the place of the network in the connectivity tests.
 */
using HttpStatusCode = System.Net.HttpStatusCode;
using Ward.Engine.Async;
using Ward.Engine.Audio;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Services;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Services;

/// <summary>A scene with the app's three service singletons, toggle icons and a loading popup.</summary>
internal sealed class ServiceScene
{
    /// <summary>
    /// The extra callback runs last in the set-up, so it finds the three services in place and can
    /// still change their fields before the first step.
    /// </summary>
    public ServiceScene(Action<World, ServiceScene>? extra = null)
    {
        // Host is assigned only when Create returns. Code inside the callback must use the world
        // it is given, not Host.
        Host = TestHost.Create(w =>
        {
            var m = w.CreateObject("maintainer");
            Maintainer = m.AddComponent<Maintainer>();
            Maintainer.vibrationImage = w.CreateObject("vibration icon").AddComponent<Image>();
            Maintainer.soundImage = w.CreateObject("sound icon").AddComponent<Image>();
            Maintainer.loadingPopup = w.CreateObject("loading");
            var s = w.CreateObject("sound");
            Sound = s.AddComponent<ManagerSound>();
            Sound.soundSource = s.AddComponent<AudioSource>();
            Sound.clipClick = new AudioClip("click", 0.1f);
            Ads = w.CreateObject("ads").AddComponent<ManagerAds>();
            extra?.Invoke(w, this);
        });
        // This step lets the components start. Tests read drawn icons and adapted cameras right
        // after construction and rely on it.
        Host.Step();
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// Filled by the set-up callback in the constructor. The compiler cannot see that, hence the
    /// null! here and on the two below.
    /// </summary>
    public Maintainer Maintainer { get; private set; } = null!;
    public ManagerSound Sound { get; private set; } = null!;
    public ManagerAds Ads { get; private set; } = null!;
}

/// <summary>
/// Answers of the connectivity check are collected in lists and compared whole, so a callback that
/// came twice fails a test just as a missing one does.
/// </summary>
[Collection("Static state")]
public sealed class MaintainerTests
{
    [Fact]
    public void Creation_applies_the_run_settings_and_start_draws_the_toggles()
    {
        using var scope = new ServicesScope();
        var scene = scope.Scene();
        Assert.Equal((60, true, true, SleepTimeout.NeverSleep),
            (AppSettings.TargetFrameRate, AppSettings.RunInBackground, AppSettings.MultiTouch, AppSettings.SleepTimeout));
        // With nothing stored, vibration is off and sound is on, so the first icon is dimmed and
        // the second fully white.
        Assert.Equal(Global.halfOpacityColor, scene.Maintainer.vibrationImage!.color);
        Assert.Equal(Color.White, scene.Maintainer.soundImage!.color);
        Assert.False(scene.Maintainer.loadingPopup!.ActiveSelf);
        scene.Maintainer.Loading(true);
        Assert.True(scene.Maintainer.loadingPopup.ActiveSelf);
    }

    [Fact]
    public void Vibration_follows_the_setting_and_the_device()
    {
        using var scope = new ServicesScope();
        var vibrator = new RecordingVibrator();
        // Put in place before the scene is built, so that anything start-up asks of the device
        // goes to this recorder.
        Vibration.Vibrator = vibrator;
        var scene = scope.Scene();
        var m = scene.Maintainer;

        // Vibration is still off here, so the call must leave no pulse. The switch below writes 1
        // to the setting and redraws the icon in the same call, without a step.
        m.Vibrate();
        Assert.Empty(vibrator.Pulses);
        m.SwitchVibrate();
        Assert.Equal(1, Global.vibration);
        Assert.True(m.isVibrationON);
        Assert.Equal(Color.White, m.vibrationImage!.color);
        m.Vibrate();
        m.Vibrate(false);
        // The call without an argument records a pulse of 100 and Vibrate(false) one of 200, in
        // the order of the calls.
        Assert.Equal([100L, 200L], vibrator.Pulses);

        m.SwitchVibrate();
        Assert.Equal(Global.halfOpacityColor, m.vibrationImage.color);
        m.Vibrate();
        // Still the two pulses from before: the call after switching off added none.
        Assert.Equal(2, vibrator.Pulses.Count);
    }

    [Fact]
    public void A_device_without_vibrator_never_vibrates()
    {
        using var scope = new ServicesScope();
        var vibrator = new RecordingVibrator(hasVibrator: false);
        Vibration.Vibrator = vibrator;
        // The setting is on, so only the missing vibrator can keep the pulses away.
        Global.vibration = 1;
        var scene = scope.Scene();
        scene.Maintainer.Vibrate();
        scene.Maintainer.VibrateContinuous(true);
        // One second is long enough for about four pulses of a running loop, so an empty list
        // shows that none was started.
        scene.Host.RunFor(1);
        Assert.False(scene.Maintainer.isVibrationSupporting);
        Assert.Empty(vibrator.Pulses);
    }

    [Fact]
    public void Continuous_vibration_runs_one_loop_at_most_and_stops()
    {
        using var scope = new ServicesScope();
        var vibrator = new RecordingVibrator();
        Vibration.Vibrator = vibrator;
        Global.vibration = 1;
        var scene = scope.Scene();
        var m = scene.Maintainer;

        m.VibrateContinuous(true);
        // The second start must not add a loop beside the first. Two loops would leave eight
        // pulses at the count below, not four.
        m.VibrateContinuous(true);
        scene.Host.RunFor(0.2);
        Assert.Empty(vibrator.Pulses); // the first pulse comes 0.25 s after the start
        scene.Host.RunFor(0.9); // pulses at about 0.25, 0.5, 0.75 and 1 s (each wait starts on the frame the last ended)
        // 0.2 s and 0.9 s make 1.1 s. The fourth pulse falls at about 1 s and the fifth at about
        // 1.25 s, which leaves room for waits that end a frame late.
        Assert.Equal([100L, 100L, 100L, 100L], vibrator.Pulses);

        m.VibrateContinuous(false);
        scene.Host.RunFor(1);
        Assert.Equal(4, vibrator.Pulses.Count);

        // Started again and destroyed before any time passes, so the new loop has not pulsed yet.
        // A loop that outlived its object would raise the count above 4 in the second that
        // follows.
        m.VibrateContinuous(true);
        scene.Host.World.Destroy(m.SceneObject);
        scene.Host.RunFor(1);
        Assert.Equal(4, vibrator.Pulses.Count);
    }

    [Fact]
    public void The_connectivity_check_asks_nobody_when_offline()
    {
        // Reachability is left as the scope has it, while the other connectivity tests switch it
        // on. The answer false must come within one step and without a request.
        using var scope = new ServicesScope();
        using var web = new CountingHandler(HttpStatusCode.NoContent);
        var scene = scope.Scene();
        var results = new List<bool>();
        // Forget drops the returned task, so the test sees the outcome only through the callback.
        scene.Maintainer.IsConnectedToInternet(results.Add).Forget();
        scene.Host.Step();
        Assert.Equal([false], results);
        Assert.Empty(web.Requests);
    }

    [Theory]
    [InlineData(HttpStatusCode.NoContent, true)]
    [InlineData(HttpStatusCode.InternalServerError, false)]
    public void The_connectivity_check_gets_the_first_address(HttpStatusCode status, bool expected)
    {
        using var scope = new ServicesScope(() => DeviceInfo.InternetReachable = true);
        using var web = new CountingHandler(status);
        var scene = scope.Scene();
        var results = new List<bool>();
        scene.Maintainer.IsConnectedToInternet(results.Add).Forget();
        // The answer may take several frames. The host runs until the callback has come, with 5 as
        // the limit, so a check that hangs fails here and does not block the run.
        Assert.True(scene.Host.RunUntil(() => results.Count > 0, 5));
        Assert.Equal([expected], results);
        // One request, to the first entry, in both cases: after a 500 the check answers false and
        // does not go on to another address first.
        Assert.Equal([Global.netCheckURLs[0]], web.Requests);
    }

    [Fact]
    public void The_connectivity_check_answers_nothing_while_the_request_is_on_its_way()
    {
        using var scope = new ServicesScope(() => DeviceInfo.InternetReachable = true);
        // A held handler records the request but returns a task that stays open until Answer is
        // called.
        using var web = new CountingHandler(HttpStatusCode.NoContent) { Held = true };
        var scene = scope.Scene();
        var results = new List<bool>();
        scene.Maintainer.IsConnectedToInternet(results.Add).Forget();
        // The request has gone out, yet two seconds without a reply give neither true nor false.
        scene.Host.RunFor(2);
        Assert.Single(web.Requests);
        Assert.Empty(results);
        // Completes the open request before the handler is disposed, so it does not stay pending
        // after the test.
        web.Answer();
    }

    [Fact]
    public void A_connectivity_check_without_addresses_calls_back_false_at_once()
    {
        using var scope = new ServicesScope(() => DeviceInfo.InternetReachable = true);
        using var web = new CountingHandler(HttpStatusCode.NoContent);
        var scene = scope.Scene();
        // The device counts as reachable, so the empty list alone must lead to false. Reading its
        // first entry would throw, and the exception count at the end shows that nothing did.
        Global.netCheckURLs = [];
        var results = new List<bool>();
        scene.Maintainer.IsConnectedToInternet(results.Add).Forget();
        scene.Host.Step();
        Assert.Equal([false], results);
        Assert.Empty(web.Requests);
        Assert.Equal(0, scene.Host.World.ExceptionCount);
    }

    /// <summary>
    /// HttpRequestException is not a base class of the other three, so a check that caught only
    /// that type would leave them without a callback.
    /// </summary>
    public static TheoryData<Exception> TransportFailures() =>
    [
        new HttpRequestException("refused"),
        new ArgumentException("a handler that cannot take the request"),
        new NotSupportedException("no such scheme here"),
        new TimeoutException("the handler's own time-out"),
    ];

    [Theory]
    [MemberData(nameof(TransportFailures))]
    public void A_connectivity_check_whose_request_fails_in_any_way_calls_back_false(Exception failure)
    {
        using var scope = new ServicesScope(() => DeviceInfo.InternetReachable = true);
        using var web = new CountingHandler(failure);
        var scene = scope.Scene();
        var results = new List<bool>();
        scene.Maintainer.IsConnectedToInternet(results.Add).Forget();
        Assert.True(scene.Host.RunUntil(() => results.Count > 0, 5));
        Assert.Equal([false], results);
        // A failed request is not repeated before the callback: the handler saw exactly one.
        Assert.Single(web.Requests);
    }

    [Fact]
    public void Continuous_vibration_stops_even_after_vibration_was_switched_off()
    {
        using var scope = new ServicesScope();
        var vibrator = new RecordingVibrator();
        Vibration.Vibrator = vibrator;
        Global.vibration = 1;
        var scene = scope.Scene();
        var m = scene.Maintainer;

        m.VibrateContinuous(true);
        // Long enough for the pulses at about 0.25 and 0.5 s. The test needs only that the loop is
        // running, so it keeps the count instead of fixing it.
        scene.Host.RunFor(0.6);
        var before = vibrator.Pulses.Count;
        Assert.True(before > 0);
        // The order matters: the stop below comes when the setting is already off. Only a start
        // may be ignored in that state. A stop that was ignored too could leave the loop pulsing,
        // and the count would grow in the two seconds after it.
        m.SwitchVibrate();
        Assert.False(m.isVibrationON);
        m.VibrateContinuous(false);
        scene.Host.RunFor(2);
        Assert.Equal(before, vibrator.Pulses.Count);

        m.VibrateContinuous(true); // switched off: nothing starts
        scene.Host.RunFor(1);
        Assert.Equal(before, vibrator.Pulses.Count);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Low_memory_logs_frees_and_lowers_quality_when_switched_on(bool lowerQuality, int quality)
    {
        using var scope = new ServicesScope();
        var scene = scope.Scene();
        // With the switch off the quality level stays at 1, and with it on the report takes it
        // down to 0. The log line and the clearing of memory come either way.
        Global.lowerQualityOnLowMemory = lowerQuality;
        // Start-up lines go first, so the exact comparison below sees only what the report caused.
        scope.Log.Clear();
        LowMemory.Report(scene.Host.World);

        Assert.Equal(["Low Memory Detected"], scope.Tagged("Maintainer"));
        Assert.Contains("Clearing RAM. Collecting Garbage, unloading unused assets", scope.Tagged("UtilScript"));
        Assert.Equal(quality, AppSettings.QualityLevel);

        // A destroyed maintainer must have stopped listening: the next report brings no line under
        // its tag.
        scene.Host.World.Destroy(scene.Maintainer.SceneObject);
        scene.Host.Step();
        scope.Log.Clear();
        LowMemory.Report(scene.Host.World);
        Assert.Empty(scope.Tagged("Maintainer"));
    }

    [Fact]
    public void A_duplicate_maintainer_leaves_the_first_one_working()
    {
        using var scope = new ServicesScope();
        Maintainer? second = null;
        // Made in the set-up after the scene's own maintainer, so both exist before the first step
        // and the earlier one has to win.
        var scene = scope.Scene((w, _) => second = w.CreateObject("second").AddComponent<Maintainer>());
        scene.Host.Step();
        Assert.True(second!.IsDestroyed);
        Assert.Same(scene.Maintainer, Maintainer.Instance);
        Assert.False(scene.Maintainer.IsDestroyed);
        scope.Log.Clear();
        LowMemory.Report(scene.Host.World);
        // One line exactly. Two would mean that the duplicate listens as well, none that its
        // removal took the first one's subscription away.
        Assert.Equal(["Low Memory Detected"], scope.Tagged("Maintainer"));
    }

    // A duplicate made during a frame is removed at its end, before it ever started (and listened).
    [Fact]
    public void A_duplicate_removed_before_it_started_leaves_the_low_memory_handling_on()
    {
        using var scope = new ServicesScope();
        var scene = scope.Scene();
        var spawner = scene.Host.World.CreateObject("spawner").AddComponent<MaintainerSpawner>();
        // Two steps give the spawner its frame and the removal of the duplicate its end of frame.
        scene.Host.Step(2);
        Assert.True(spawner.Made!.IsDestroyed);
        scope.Log.Clear();
        LowMemory.Report(scene.Host.World);
        Assert.Equal(["Low Memory Detected"], scope.Tagged("Maintainer"));
    }

    /// <summary>
    /// Creates the duplicate from inside a frame, which the set-up callback cannot do.
    /// </summary>
    private sealed class MaintainerSpawner : Behaviour
    {
        public Maintainer? Made;

        /// <summary>
        /// The test by ??= looks at the reference, which stays set after the object is destroyed,
        /// so later frames make no further duplicate.
        /// </summary>
        protected override void OnFrame() => Made ??= World.CreateObject("late maintainer").AddComponent<Maintainer>();
    }

    // Without a sound icon the maintainer leaves the volume to the sound manager; with one it draws it and sets the volume itself.
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0f)]
    [InlineData(true, false, 0f)]
    public void At_start_the_volume_follows_the_stored_sound_when_a_sound_icon_or_the_sound_manager_is_there(bool soundIcon, bool soundManager, float volume)
    {
        using var scope = new ServicesScope();
        // Stored as off before the host exists, so start-up reads 0. Volume 0 then means that a
        // component applied the setting, and 1 that none did.
        SecuredPrefs.SetInt("sound", 0);
        Image? icon = null;
        // Built by hand because ServiceScene brings both a sound icon and a sound manager, while
        // the cases here need them one at a time or not at all.
        var host = TestHost.Create(w =>
        {
            var m = w.CreateObject("maintainer").AddComponent<Maintainer>();
            if (soundIcon) m.soundImage = icon = w.CreateObject("sound icon").AddComponent<Image>();
            if (soundManager) w.CreateObject("sound").AddComponent<ManagerSound>();
        });
        // Registers the host with the scope, as it was not made by scope.Scene().
        scope.Track(host);
        host.Step();
        Assert.Equal(volume, AudioEngine.MasterVolume);
        if (icon is not null) Assert.Equal(Global.halfOpacityColor, icon.color);
    }

    [Fact]
    public void Writing_the_sound_setting_redraws_the_toggle_and_sets_the_volume()
    {
        using var scope = new ServicesScope();
        var scene = scope.Scene();
        // Only the setting is written and no toggle method is called, so icon and volume must
        // follow from the write itself, in the same call and without a step.
        Global.sound = 0;
        Assert.Equal((0f, Global.halfOpacityColor), (AudioEngine.MasterVolume, scene.Maintainer.soundImage!.color));
        Global.sound = 1;
        Assert.Equal((1f, Color.White), (AudioEngine.MasterVolume, scene.Maintainer.soundImage.color));
    }

    /// <summary>
    /// A transport that notes the address of each request and then raises a failure, returns an
    /// open task or answers with a fixed status, in that order of precedence. It installs itself in
    /// WebClient when constructed and leaves on disposal, so a test must hold it in a using and
    /// create it before the check starts.
    /// </summary>
    private sealed class CountingHandler : HttpMessageHandler
    {
        private readonly HttpStatusCode status;
        private readonly Exception? failure;

        public CountingHandler(HttpStatusCode status)
        {
            this.status = status;
            WebClient.UseHandler(this);
        }

        /// <summary>A transport that raises <paramref name="failure"/> on every request.</summary>
        public CountingHandler(Exception failure) : this(HttpStatusCode.OK) => this.failure = failure;

        public List<string> Requests { get; } = [];

        /// <summary>Hold the answer back until <see cref="Answer"/>, as a slow network would.</summary>
        public bool Held { get; init; }

        /// <summary>
        /// It can be completed once: a second call of Answer on the same handler would throw.
        /// </summary>
        private readonly TaskCompletionSource<HttpResponseMessage> held = new();

        /// <summary>Lets a held answer go (its continuations run on the calling thread).</summary>
        public void Answer() => held.SetResult(new HttpResponseMessage(status));

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Noted before a failure is raised, so a failed request counts too. AbsoluteUri is the
            // normalised form of the address, which the entries in Global.netCheckURLs must match
            // as text.
            lock (Requests) Requests.Add(request.RequestUri!.AbsoluteUri);
            // The method is not async, so this exception leaves the call directly and is not
            // carried by the returned task.
            if (failure is not null) throw failure;
            return Held ? held.Task : Task.FromResult(new HttpResponseMessage(status));
        }

        protected override void Dispose(bool disposing)
        {
            // Takes this handler out of WebClient before it is disposed, so that later requests do
            // not reach a disposed one.
            WebClient.UseHandler(null);
            base.Dispose(disposing);
        }
    }
}

/// <summary>
/// The screen size is set with the scope and the cameras in the set-up callback, because the
/// adaptation has already run when scope.Scene() returns.
/// </summary>
[Collection("Static state")]
public sealed class CameraSetTests
{
    private static Camera OrthoCamera(World w, float size)
    {
        var camera = w.CreateObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = size;
        return camera;
    }

    /// <summary>
    /// The screen is 1080 x 2400. Against 1080 x 1920 the width scale is 1 and the height scale
    /// 2400 / 1920 = 1.25, so size 10 goes to 10 or 12.5 at the ends and to 10 x sqrt(1.25) =
    /// 11.18034 in the middle. Against a width of 720 the width scale is 1.5, and the middle is 10
    /// x sqrt(1.5 x 1.25) = 13.69306.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 12.5f)]
    [InlineData(0.5f, 11.18034f)] // the geometric mean of 10 and 12.5
    [InlineData(3f, 12.5f)]       // the match is clamped
    [InlineData(0.5f, 13.69306f, 720f)] // composed narrower: the geometric mean of the width's 15 and the height's 12.5
    public void An_orthographic_camera_blends_the_width_and_height_scales(float match, float size, float referenceWidth = 1080f)
    {
        using var scope = new ServicesScope(() => Screen.SetSize(1080, 2400));
        Camera camera = null!;
        scope.Scene((w, s) =>
        {
            camera = OrthoCamera(w, 10);
            s.Maintainer.UseCameraFovAdapter = true;
            s.Maintainer.SelectedCameras = [new CameraSet { Camera = camera, isOrthographic = true, ReferenceResolution = new(referenceWidth, 1920), MatchWidthOrHeight = match }];
        });
        Assert.Equal(size, camera.orthographicSize, 4);
        // The log line is checked by its beginning and its middle label only, which leaves the
        // number format free.
        Assert.Contains(scope.Log.Infos, l => l.StartsWith("Camera Size : ", StringComparison.Ordinal) && l.Contains(" // Scale Factor : ", StringComparison.Ordinal));
    }

    // The composed-for screen differs from the screen, so an adaptation that ran would show.
    [Theory]
    [InlineData(1080, 1920, 10f, 60f)]   // not a tall phone: nothing changes
    [InlineData(1080, 2400, 12.5f, 72f)]
    public void Only_tall_phones_change_cameras_and_a_set_without_camera_is_skipped(int width, int height, float orthoSize, float fov)
    {
        using var scope = new ServicesScope(() => Screen.SetSize(width, height));
        Camera ortho = null!, perspective = null!;
        scope.Scene((w, s) =>
        {
            ortho = OrthoCamera(w, 10);
            perspective = w.CreateObject("perspective").AddComponent<Camera>();
            s.Maintainer.UseCameraFovAdapter = true;
            // The set without a camera stands first, so an exception or early return on it would
            // leave the two cameras behind it unchanged and fail the tall case.
            s.Maintainer.SelectedCameras =
            [
                new CameraSet { isOrthographic = true },
                new CameraSet { Camera = ortho, isOrthographic = true, ReferenceResolution = new(1080, 1920), MatchWidthOrHeight = 1 },
                new CameraSet { Camera = perspective, OverYFov = 72 },
            ];
        });
        Assert.Equal(orthoSize, ortho.orthographicSize, 4);
        Assert.Equal(fov, perspective.fieldOfView);
    }

    [Fact]
    public void A_perspective_camera_takes_only_the_field_of_view()
    {
        using var scope = new ServicesScope(() => Screen.SetSize(1080, 2400));
        Camera camera = null!;
        float size = 0;
        scope.Scene((w, s) =>
        {
            camera = w.CreateObject("camera").AddComponent<Camera>();
            // A perspective camera has an orthographic size as well. It is noted before the
            // adaptation runs, to show afterwards that it was left alone.
            size = camera.orthographicSize;
            s.Maintainer.UseCameraFovAdapter = true;
            s.Maintainer.SelectedCameras = [new CameraSet { Camera = camera, OverYFov = 72, MatchWidthOrHeight = 1 }];
        });
        Assert.Equal((72f, size), (camera.fieldOfView, camera.orthographicSize));
        // The size line belongs to the orthographic branch, so its absence shows that the branch
        // was not taken, even with a match value set.
        Assert.DoesNotContain(scope.Log.Infos, l => l.StartsWith("Camera Size", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_adapter_switch_no_camera_changes()
    {
        // The same tall screen on which the tests above see changes. Only UseCameraFovAdapter is
        // left unset, so the size of 10 must stay.
        using var scope = new ServicesScope(() => Screen.SetSize(1080, 2400));
        Camera camera = null!;
        scope.Scene((w, s) =>
        {
            camera = OrthoCamera(w, 10);
            s.Maintainer.SelectedCameras = [new CameraSet { Camera = camera, isOrthographic = true, MatchWidthOrHeight = 1 }];
        });
        Assert.Equal(10f, camera.orthographicSize);
    }
}

/// <summary>
/// Sound state lives in four places: the stored setting, the source's Enabled flag, the master
/// volume and the icon. These tests check that they move together.
/// </summary>
[Collection("Static state")]
public sealed class ManagerSoundTests
{
    [Fact]
    public void A_fresh_install_plays_sound_at_full_volume()
    {
        using var scope = new ServicesScope();
        var scene = scope.Scene();
        Assert.True(scene.Sound.soundSource!.Enabled);
        Assert.Equal(1f, AudioEngine.MasterVolume);
        scene.Sound.PlaySoundClick();
        // Assert.Single also returns the one entry, so the line checks both the number of sounds
        // played and the clip.
        Assert.Equal("click", Assert.Single(scope.Audio.Played).Clip.Name);
    }

    [Fact]
    public void The_toggle_switches_setting_source_volume_and_click_together()
    {
        using var scope = new ServicesScope();
        var scene = scope.Scene();

        // One call on the maintainer must reach the sound manager's source too, which it does not
        // own.
        scene.Maintainer.SwitchSound();
        Assert.Equal(0, Global.sound);
        Assert.False(scene.Sound.soundSource!.Enabled);
        Assert.Equal(0f, AudioEngine.MasterVolume);
        Assert.Equal(Global.halfOpacityColor, scene.Maintainer.soundImage!.color);
        // With sound off the click must not be handed to the audio output at all, not merely be
        // played at volume 0.
        scene.Sound.PlaySoundClick();
        Assert.Empty(scope.Audio.Played);

        scene.Maintainer.SwitchSound();
        Assert.Equal(1, Global.sound);
        Assert.True(scene.Sound.soundSource.Enabled);
        Assert.Equal(1f, AudioEngine.MasterVolume);
        Assert.Equal(Color.White, scene.Maintainer.soundImage.color);
        scene.Sound.PlaySoundClick();
        Assert.Single(scope.Audio.Played);
    }

    [Fact]
    public void A_stored_value_other_than_0_or_1_counts_as_off_and_toggles_to_0()
    {
        using var scope = new ServicesScope();
        // Only 1 counts as on, so 5 starts silent. Toggling it gives 0, not 1, and it takes
        // another toggle from there to hear sound.
        SecuredPrefs.SetInt("sound", 5);
        var scene = scope.Scene();
        Assert.False(scene.Sound.soundSource!.Enabled);
        Assert.Equal(0f, AudioEngine.MasterVolume);
        scene.Sound.ChangeSoundState();
        Assert.Equal(0, Global.sound);
        scene.Sound.PlaySound(null);
        Assert.Empty(scope.Audio.Played);
    }

    [Fact]
    public void A_sound_manager_without_a_source_stays_silent()
    {
        using var scope = new ServicesScope();
        var scene = scope.Scene();
        // Taken away after start-up. The click then plays nothing, while the toggle still works
        // without a source: it goes from on to off and sets the volume to 0.
        scene.Sound.soundSource = null;
        scene.Sound.PlaySoundClick();
        scene.Sound.ChangeSoundState();
        Assert.Empty(scope.Audio.Played);
        Assert.Equal(0f, AudioEngine.MasterVolume);
    }
}
