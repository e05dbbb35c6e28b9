namespace Ward.Engine.Platform;

/// <summary>Whether the screen may dim and sleep while the game runs.</summary>
public enum SleepTimeout { NeverSleep, SystemSetting }

/// <summary>
/// Application-wide run settings. Each value is kept here (so tests and game code can read it back)
/// and forwarded to the installed <see cref="Host"/> when it changes.
/// </summary>
public static class AppSettings
{
    private static IAppHost host = NullAppHost.Instance;
    private static int targetFrameRate = -1;
    private static bool runInBackground;
    private static bool multiTouch;
    private static SleepTimeout sleepTimeout = SleepTimeout.SystemSetting;
    private static int qualityLevel = DefaultQualityLevel;
    private static readonly List<string> openedUrls = [];

    /// <summary>The quality level at start.</summary>
    public const int DefaultQualityLevel = 2;

    /// <summary>The quality levels from lowest to highest; a level is an index into this list.</summary>
    public static IReadOnlyList<string> QualityNames { get; } = ["Low", "Medium", "High"];

    /// <summary>The host the settings are forwarded to; never null (setting null installs a host that does nothing).</summary>
    public static IAppHost Host
    {
        get => host;
        set => host = value ?? NullAppHost.Instance;
    }

    /// <summary>Frames per second the host aims at; −1 lets it choose.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set { targetFrameRate = value; host.SetTargetFrameRate(value); }
    }

    /// <summary>Keep running while the window has no focus.</summary>
    public static bool RunInBackground
    {
        get => runInBackground;
        set { runInBackground = value; host.SetRunInBackground(value); }
    }

    /// <summary>Accept more than one touch at a time.</summary>
    public static bool MultiTouch
    {
        get => multiTouch;
        set { multiTouch = value; host.SetMultiTouch(value); }
    }

    public static SleepTimeout SleepTimeout
    {
        get => sleepTimeout;
        set { sleepTimeout = value; host.SetSleepTimeout(value); }
    }

    /// <summary>Index into <see cref="QualityNames"/>; values outside are clamped.</summary>
    public static int QualityLevel
    {
        get => qualityLevel;
        set { qualityLevel = Math.Clamp(value, 0, QualityNames.Count - 1); host.SetQualityLevel(qualityLevel); }
    }

    /// <summary>True once <see cref="Quit"/> was called; hosts stop after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Links handed to the system, in order (for tests and the simulation report).</summary>
    public static IReadOnlyList<string> OpenedUrls => openedUrls;

    private static string? persistentDataPath;

    /// <summary>
    /// The folder where the game keeps its files. The desktop host sets it from its data-dir option;
    /// unset, it is <see cref="DataFolder.Resolve(string?)"/> without an option (made on first use).
    /// </summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DataFolder.Resolve(null);
        set => persistentDataPath = value;
    }

    /// <summary>Asks the host to end the application.</summary>
    public static void Quit()
    {
        QuitRequested = true;
        host.Quit();
    }

    /// <summary>
    /// Hands an http or https link to the system. Anything else (a file, a program, a custom scheme)
    /// is refused and logged, because a link from data must never start a program or open a local file.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Link refused, only http and https links are opened: {url}");
            return false;
        }
        openedUrls.Add(uri.AbsoluteUri);
        host.OpenUrl(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Back to the start values and the null host (for tests).</summary>
    public static void Reset()
    {
        host = NullAppHost.Instance;
        targetFrameRate = -1;
        runInBackground = false;
        multiTouch = false;
        sleepTimeout = SleepTimeout.SystemSetting;
        qualityLevel = DefaultQualityLevel;
        QuitRequested = false;
        openedUrls.Clear();
        persistentDataPath = null;
    }
}
