/*
 * Checks how DesktopOptions.Parse turns command line arguments into settings. Good arguments give
 * an options object and a null error; bad ones give null and a reason in the out parameter. The
 * tests cover given values, defaults, refused values and options whose value is missing.
 */
namespace Ward.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Reads_the_window_and_screenshot_options()
    {
        var o = DesktopOptions.Parse(["--size", "1600x900", "--fullscreen", "--screenshot", "shot.png", "--frames", "45", "--autopilot", "--data-dir", "/tmp/w", "--reset"], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.Autopilot && o.Reset);
        Assert.True(o.SizeGiven); // so it wins over the remembered window size
        // A relative path comes back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.True(Path.IsPathRooted(o.ScreenshotPath));
        Assert.Equal(45, o.Frames);
        Assert.Equal("/tmp/w", o.DataDir);
    }

    [Fact]
    public void Defaults_are_a_1280x720_window_and_120_screenshot_frames()
    {
        var o = DesktopOptions.Parse([], out _)!;
        // SizeGiven stays false here although width and height are filled in, which tells a
        // default size from a requested one.
        Assert.Equal((1280, 720, 120, false, false), (o.Width, o.Height, o.Frames, o.Fullscreen, o.SizeGiven));
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void Reads_the_render_benchmark_options_and_leaves_the_render_scale_to_the_stored_setting_unless_given()
    {
        var o = DesktopOptions.Parse(["--bench-render", "--seconds", "2.5", "--patients", "200", "--render-scale", "75"], out var error)!;
        Assert.Null(error);
        // The cast makes the tuple's last element nullable, like RenderScalePercent, so both
        // tuples have the same type.
        Assert.Equal((true, 2.5, 200, (int?)75), (o.BenchRender, o.BenchSeconds, o.BenchPatients, o.RenderScalePercent));
        // Null means not given, which a default number could not express.
        Assert.Null(DesktopOptions.Parse([], out _)!.RenderScalePercent);
    }

    /// <summary>
    /// Covers values that are not numbers, out of range or malformed: a scale of 60 is refused
    /// though 75 is accepted above, and 0x720 fails on its zero width. Another option's name is not
    /// taken as a value either, so "--screenshot --frames" is an error and not a file called
    /// "--frames".
    /// </summary>
    [Theory]
    [InlineData("--render-scale", "60")]
    [InlineData("--render-scale", "full")]
    [InlineData("--patients", "-3")]
    [InlineData("--patients", "9999")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "0x720")]
    [InlineData("--size", "99999x720")]
    [InlineData("--size", "-5x-5")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--data-dir", "--reset")]
    [InlineData("--scene", "--reset")]
    [InlineData("--bogus", "")]
    public void Refuses_bad_values_with_a_reason(string option, string value)
    {
        // An empty value stands for an option passed alone, as with the unknown "--bogus".
        string[] args = value.Length == 0 ? [option] : [option, value];
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void An_option_missing_its_value_is_refused()
    {
        foreach (var option in new[] { "--size", "--screenshot", "--frames", "--seconds", "--scene", "--data-dir", "--patients", "--render-scale" })
        {
            Assert.Null(DesktopOptions.Parse([option], out var error));
            Assert.NotNull(error);
        }
    }
}
