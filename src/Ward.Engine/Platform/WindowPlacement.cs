using Ward.Engine.Storage;

namespace Ward.Engine.Platform;

/// <summary>
/// Where the window was and how big, whether it filled its monitor, and which monitor: kept in the
/// preference store between runs as a setting (a progress reset keeps it). Position and size are the
/// windowed ones, also while the window is full screen, so leaving full screen finds them again.
/// Desktop pixels, top-left origin.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen, int Monitor)
{
    public const string KeyPrefix = "Window.";
    private const string XKey = KeyPrefix + "X", YKey = KeyPrefix + "Y", WidthKey = KeyPrefix + "Width",
        HeightKey = KeyPrefix + "Height", FullscreenKey = KeyPrefix + "Fullscreen", MonitorKey = KeyPrefix + "Monitor";

    /// <summary>The smallest window kept (the window's own minimum size).</summary>
    public const int MinimumWidth = 480, MinimumHeight = 270;

    /// <summary>How much of the window's top strip (its title bar) must lie on a monitor for the player to grab it.</summary>
    public const int GrabWidth = 64, GrabHeight = 24;

    /// <summary>The stored placement, or null when none is stored or it is unusable (a size below the minimum).</summary>
    public static WindowPlacement? Load()
    {
        if (!Prefs.HasKey(WidthKey) || !Prefs.HasKey(HeightKey)) return null;
        var width = Prefs.GetInt(WidthKey);
        var height = Prefs.GetInt(HeightKey);
        if (width < MinimumWidth || height < MinimumHeight || width > 16384 || height > 16384) return null;
        return new WindowPlacement(Prefs.GetInt(XKey), Prefs.GetInt(YKey), width, height,
            Prefs.GetInt(FullscreenKey) == 1, Math.Max(0, Prefs.GetInt(MonitorKey)));
    }

    /// <summary>Stores this placement; the store commits it at the end of the frame.</summary>
    public void Save()
    {
        Prefs.SetInt(XKey, X);
        Prefs.SetInt(YKey, Y);
        Prefs.SetInt(WidthKey, Width);
        Prefs.SetInt(HeightKey, Height);
        Prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        Prefs.SetInt(MonitorKey, Monitor);
    }

    /// <summary>
    /// This placement made reachable on <paramref name="monitors"/>: a monitor that is gone becomes the
    /// first; a window larger than its monitor shrinks to it; a window whose title bar lies on no monitor
    /// (the monitor it was on was unplugged, or the desktop's layout changed) is centred on its monitor.
    /// </summary>
    public WindowPlacement OnScreen(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return this;
        var monitor = Monitor >= 0 && Monitor < monitors.Count ? Monitor : 0;
        var m = monitors[monitor];
        var width = Math.Clamp(Width, MinimumWidth, Math.Max(MinimumWidth, m.Width));
        var height = Math.Clamp(Height, MinimumHeight, Math.Max(MinimumHeight, m.Height));
        var placed = this with { Monitor = monitor, Width = width, Height = height };
        foreach (var area in monitors)
            if (Overlap(X, area.X, width, area.Width) >= Math.Min(GrabWidth, width) && Overlap(Y, area.Y, GrabHeight, area.Height) >= GrabHeight)
                return placed;
        return placed with { X = m.X + (m.Width - width) / 2, Y = m.Y + (m.Height - height) / 2 };
    }

    private static int Overlap(int start, int areaStart, int length, int areaLength) =>
        Math.Min(start + length, areaStart + areaLength) - Math.Max(start, areaStart);
}
