/*
 * Forwards window queries and commands straight to raylib and caches nothing, so the window must
 * be open before any member is used.
 */
using Raylib_cs;

namespace Ward.Desktop.Platform;

/// <summary>The open raylib window as <see cref="IWindowControl"/>.</summary>
internal sealed class RaylibWindowControl : IWindowControl
{
    public bool IsFullscreen => Raylib.IsWindowFullscreen();

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public (int Width, int Height) MonitorSize
    {
        get
        {
            // Looked up on each read, so the size follows a window moved to another monitor.
            var monitor = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }

    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void ToggleFullscreen() => Raylib.ToggleFullscreen();
}
