/*
 * Checks how a window placement is stored in Prefs, brought back on screen for the monitors at
 * hand, and kept through a progress reset. Most of it works on the in-memory Prefs opened by the
 * constructor; the reset test runs GameSession three times on one folder, so the values have to
 * carry over from session to session. Prefs is static, so Dispose closes it after a test.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Platform;

[Collection("Static state")]
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 2560, 1440);

    public WindowPlacementTests() => Prefs.UseMemory();

    public void Dispose() => Prefs.Close();

    [Fact]
    public void The_placement_is_stored_and_read_back_and_a_missing_or_unusable_one_reads_as_none()
    {
        Assert.Null(WindowPlacement.Load());
        var placement = new WindowPlacement(2000, 100, 1600, 900, true, 1);
        placement.Save();
        Assert.Equal(placement, WindowPlacement.Load());

        // A width of 10 is too small to use, and the text stored further down is not a number;
        // either one spoils the whole placement rather than a single field.
        Prefs.SetInt("Window.Width", 10);
        Assert.Null(WindowPlacement.Load());
        Prefs.SetString("Window.Width", "wide");
        Assert.Null(WindowPlacement.Load());
    }

    /// <summary>
    /// Values are x, y, width, height, full screen and monitor index. Centring a 1600 by 900 window
    /// on the first monitor gives ((1920 - 1600) / 2, (1080 - 900) / 2) = (160, 90). The half-off
    /// window at (1800, 900) still shows 120 by 180 pixels, so it stays.
    /// </summary>
    public static TheoryData<string, WindowPlacement, MonitorArea[], WindowPlacement> Cases => new()
    {
        { "on its monitor: kept", new(100, 80, 1280, 720, false, 0), [Left, Right], new(100, 80, 1280, 720, false, 0) },
        { "on the second monitor: kept", new(2200, 300, 1600, 900, false, 1), [Left, Right], new(2200, 300, 1600, 900, false, 1) },
        { "half off the edge, title bar still grabbable: kept", new(1800, 900, 1280, 720, false, 0), [Left], new(1800, 900, 1280, 720, false, 0) },
        { "second monitor unplugged: centred on the first", new(2200, 300, 1600, 900, false, 1), [Left], new(160, 90, 1600, 900, false, 0) },
        { "title bar above every monitor: centred", new(100, -700, 1280, 720, false, 0), [Left, Right], new(320, 180, 1280, 720, false, 0) },
        { "far off to the left: centred", new(-5000, 200, 800, 600, false, 0), [Left], new(560, 240, 800, 600, false, 0) },
        { "larger than its monitor: shrunk to it", new(0, 0, 3000, 2000, false, 0), [Left], new(0, 0, 1920, 1080, false, 0) },
        { "full screen on a monitor that is gone: the first", new(2000, 0, 1280, 720, true, 3), [Left], new(320, 180, 1280, 720, true, 0) },
        { "no monitor known: as it was", new(-5000, -5000, 1280, 720, false, 0), [], new(-5000, -5000, 1280, 720, false, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_is_brought_back_on_screen_only_when_it_cannot_be_reached(string what, WindowPlacement stored, MonitorArea[] monitors, WindowPlacement expected)
    {
        // Compares with == inside Assert.True so that a failure names its case through what.
        Assert.True(expected == stored.OnScreen(monitors), what);
    }

    [Fact]
    public void A_progress_reset_keeps_the_window_where_it_was()
    {
        using var folder = new TempFolder();
        var placement = new WindowPlacement(40, 50, 1440, 810, false, 0);
        using (GameSession.Start(folder.Path, consoleLevel: null))
        {
            placement.Save();
            Prefs.SetInt("TotalMoney", 500);
        }
        using (GameSession.Start(folder.Path, reset: true, consoleLevel: null))
        {
            Assert.False(Prefs.HasKey("TotalMoney"));
            Assert.Equal(placement, WindowPlacement.Load());
        }
        // A third start, without the reset, shows that the spared placement outlives the session
        // that did the resetting.
        using (GameSession.Start(folder.Path, consoleLevel: null)) Assert.Equal(placement, WindowPlacement.Load());
    }
}
