/*
 * Checks that FullscreenSwitch remembers the window's size on entering full screen and restores it
 * on leaving, using a fake window in place of a real one.
 */
using Ward.Desktop.Platform;

namespace Ward.Desktop.Tests.Input;

public sealed class FullscreenSwitchTests
{
    private sealed class FakeWindow : IWindowControl
    {
        public bool IsFullscreen { get; private set; }
        public (int Width, int Height) Size { get; private set; } = (1000, 500);
        public (int Width, int Height) MonitorSize => (1920, 1080);
        public void SetSize(int width, int height) => Size = (width, height);
        /// <summary>
        /// Only flips the flag and leaves Size alone, so each size change seen below comes from
        /// FullscreenSwitch.
        /// </summary>
        public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    }

    [Fact]
    public void Leaving_full_screen_gives_the_window_back_the_size_it_had()
    {
        var window = new FakeWindow();
        var f11 = new FullscreenSwitch(window, (1280, 720));

        f11.Toggle();
        Assert.True(window.IsFullscreen);
        Assert.Equal((1920, 1080), window.Size);

        f11.Toggle();
        Assert.False(window.IsFullscreen);
        Assert.Equal((1000, 500), window.Size);

        // A second round with another size shows that the size is remembered anew at each entry.
        window.SetSize(800, 600);
        f11.Toggle();
        f11.Toggle();
        Assert.Equal((800, 600), window.Size);
    }
}
