namespace Ward.Engine.Platform;

/// <summary>
/// What the application settings ask of the host (the desktop window). Every member has an empty
/// default, so a host implements only what it can do.
/// </summary>
public interface IAppHost
{
    void SetTargetFrameRate(int framesPerSecond) { }
    void SetRunInBackground(bool run) { }
    void SetMultiTouch(bool enabled) { }
    void SetSleepTimeout(SleepTimeout timeout) { }
    void SetQualityLevel(int level) { }
    void SetResolution(int width, int height, bool fullScreen) { }

    /// <summary>Ends the application after the current frame.</summary>
    void Quit() { }

    /// <summary>Opens an http or https link with the system's browser (already checked).</summary>
    void OpenUrl(string url) { }
}

/// <summary>A host that does nothing: headless runs and tests.</summary>
public sealed class NullAppHost : IAppHost
{
    public static readonly NullAppHost Instance = new();
}
