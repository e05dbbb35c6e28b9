namespace Ward.Engine.Platform;

/// <summary>
/// The screen (the window on the desktop) the game draws into. The host keeps the size up to date
/// with <see cref="SetSize"/>; game code asks for a new one with <see cref="SetResolution"/>, which the
/// host carries out. Pixels; points on it have their origin at the bottom-left corner.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display.</summary>
    public static float Dpi { get; set; } = DefaultDpi;

    /// <summary>Whether the game fills the whole display.</summary>
    public static bool FullScreen { get; private set; }

    /// <summary>Records the size the host has now (window resized, tests); nothing is forwarded.</summary>
    public static void SetSize(int width, int height, bool? fullScreen = null)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        if (fullScreen is { } f) FullScreen = f;
    }

    /// <summary>
    /// Asks for a new resolution. The size is taken at once (so code that reads it next sees the new
    /// values) and handed to the host through <see cref="AppSettings.Host"/>. Non-positive sizes are refused.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"Screen resolution {width} x {height} refused: sizes must be positive.");
            return;
        }
        SetSize(width, height, fullScreen);
        AppSettings.Host.SetResolution(width, height, fullScreen);
    }

    /// <summary>Back to the defaults (for tests).</summary>
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = DefaultDpi;
        FullScreen = false;
    }
}
