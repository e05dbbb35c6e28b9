namespace Ward.Desktop.Platform;

/// <summary>The window operations the full-screen switch needs (raylib's in the game, a fake in tests).</summary>
internal interface IWindowControl
{
    bool IsFullscreen { get; }
    (int Width, int Height) Size { get; }
    (int Width, int Height) MonitorSize { get; }
    void SetSize(int width, int height);
    void ToggleFullscreen();
}

/// <summary>
/// Switches between a window and the whole monitor (F11, --fullscreen). It remembers the window's size
/// when it goes full screen and gives the window that size back when it leaves, so a window the
/// player had resized comes back as it was.
/// </summary>
internal sealed class FullscreenSwitch(IWindowControl window, (int Width, int Height) fallback)
{
    private (int Width, int Height)? windowed;

    public void Toggle()
    {
        if (window.IsFullscreen)
        {
            window.ToggleFullscreen();
            var (w, h) = windowed ?? fallback;
            window.SetSize(w, h);
            return;
        }
        windowed = window.Size;
        var monitor = window.MonitorSize;
        window.SetSize(monitor.Width, monitor.Height);
        window.ToggleFullscreen();
    }
}
