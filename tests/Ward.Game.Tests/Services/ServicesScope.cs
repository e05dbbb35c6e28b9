using Ward.Engine.Audio;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Services;

namespace Ward.Game.Tests.Services;

/// <summary>
/// Fresh static state for a services test: an empty in-memory store, default device facts and app
/// settings, a silent audio back end that records, stand-in reporting services, the stock password,
/// a recorded log, and the settings initialised again. Undone on dispose.
/// </summary>
internal sealed class ServicesScope : IDisposable
{
    private readonly string contentRoot = Resources.Root;

    public ServicesScope(Action? device = null, bool lowerResolutionOnLowMemoryDevice = false)
    {
        Prefs.Open(Store);
        DeviceInfo.Reset();
        AppSettings.Reset();
        AudioEngine.Backend = Audio;
        AudioEngine.MasterVolume = 1f;
        ReportingServices.Reset();
        ManagerAnalytics.ResetRun();
        SecuredPrefs.useSecure = true;
        Global.globalSettingsAsset = new GlobalSettingsAsset();
        Global.timeProvider = Clock;
        device?.Invoke();
        Log = new LogCapture();
        Global.Initialise(lowerResolutionOnLowMemoryDevice);
    }

    public MemoryPrefsBackend Store { get; } = new();
    public NullAudioBackend Audio { get; } = new();
    public ManualTimeProvider Clock { get; } = new();
    public LogCapture Log { get; }

    /// <summary>Info lines of the log that carry the tag, without the "#tag: " prefix.</summary>
    public List<string> Tagged(string tag) =>
        Log.Infos.Where(l => l.StartsWith("#" + tag + ": ", StringComparison.Ordinal)).Select(l => l[(tag.Length + 3)..]).ToList();

    private readonly List<World> worlds = [];

    /// <summary>A scene with the service singletons; unloaded when the scope ends, so its singletons do not outlive the test.</summary>
    public ServiceScene Scene(Action<World, ServiceScene>? extra = null)
    {
        var scene = new ServiceScene(extra);
        Track(scene.Host);
        return scene;
    }

    /// <summary>
    /// Unloads the world of <paramref name="host"/> when the scope ends, and every world it loads later: a
    /// reloaded scene left live would keep its managers registered, and the next test's would destroy themselves.
    /// </summary>
    public void Track(HeadlessHost host)
    {
        worlds.Add(host.World);
        host.Loop.SceneLoaded += worlds.Add;
    }

    public void Dispose()
    {
        foreach (var world in worlds)
            if (!world.IsUnloaded) world.Unload();
        Log.Dispose();
        Resources.Root = contentRoot;
        Global.timeProvider = TimeProvider.System;
        Global.globalSettingsAsset = null;
        ReportingServices.Reset();
        ManagerAnalytics.ResetRun();
        AudioEngine.Backend = new NullAudioBackend();
        AudioEngine.MasterVolume = 1f;
        DeviceInfo.Reset();
        AppSettings.Reset();
        Prefs.UseMemory();
    }
}

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset now = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => now += by;
}
