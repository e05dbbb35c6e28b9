using Raylib_cs;
using Ward.Engine.Platform;

namespace Ward.Desktop.Platform;

/// <summary>
/// Gives the window the size, place, monitor and full-screen state it had when the player last
/// closed it (<see cref="WindowPlacement"/> in the preference store), brought back on screen when
/// that place is on no monitor now; <c>--size</c> and <c>--fullscreen</c> win over what is
/// remembered. While the game runs it notes every change and stores it once the window has been
/// still for half a second, and on close. Screenshots and the render benchmark use none of this, so
/// their pictures do not depend on the last game played.
/// </summary>
internal sealed class WindowMemory
{
    private const double SettleSeconds = 0.5;

    private WindowPlacement? saved;
    private WindowPlacement? noted;
    private double notedAt;

    private WindowMemory(WindowPlacement? saved) => this.saved = saved;

    /// <summary>The remembered placement, read from the open store.</summary>
    public static WindowMemory Load() => new(WindowPlacement.Load());

    /// <summary>The size to open the window at.</summary>
    public (int Width, int Height) OpeningSize(DesktopOptions options) =>
        options.SizeGiven || saved is null ? (options.Width, options.Height) : (saved.Width, saved.Height);

    /// <summary>Right after the window opened: its remembered place (on screen), then full screen if it was.</summary>
    public void Restore(DesktopOptions options, Action toggleFullscreen)
    {
        if (saved is not null)
        {
            var placed = (options.SizeGiven ? saved with { Width = options.Width, Height = options.Height } : saved).OnScreen(Monitors());
            if (!options.SizeGiven && (placed.Width != Raylib.GetScreenWidth() || placed.Height != Raylib.GetScreenHeight()))
                Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
            if (placed != saved) Store(placed); // a window brought back on screen is remembered there
        }
        if (options.Fullscreen || (!options.SizeGiven && saved is { Fullscreen: true })) toggleFullscreen();
    }

    /// <summary>Once a frame: notes the window's placement and stores it when it has settled.</summary>
    public void Track(double now)
    {
        if (Raylib.IsWindowMinimized()) return;
        var current = Current();
        if (current != noted)
        {
            noted = current;
            notedAt = now;
        }
        if (noted != saved && now - notedAt >= SettleSeconds) Store(noted);
    }

    /// <summary>On close: stores the placement if it changed since the last store.</summary>
    public void Close()
    {
        if (Raylib.IsWindowMinimized()) return;
        var current = Current();
        if (current != saved) Store(current);
    }

    private void Store(WindowPlacement placement)
    {
        placement.Save();
        saved = placement;
    }

    /// <summary>The window now: while full screen, its windowed place and size are the ones it had before.</summary>
    private WindowPlacement Current()
    {
        var monitor = Raylib.GetCurrentMonitor();
        if (Raylib.IsWindowFullscreen())
        {
            var before = saved ?? noted;
            return before is null
                ? new WindowPlacement(0, 0, DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, true, monitor)
                : before with { Fullscreen = true, Monitor = monitor };
        }
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false, monitor);
    }

    private static MonitorArea[] Monitors()
    {
        var count = Raylib.GetMonitorCount();
        var monitors = new MonitorArea[Math.Max(0, count)];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }
}
