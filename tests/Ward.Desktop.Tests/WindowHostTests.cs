/*
 * Starts the built ward as a separate process through WardProcess.Run and judges it by what it
 * leaves behind: exit code, output lines, screenshot and folders. Runs that need a window get a
 * virtual X server; the refusal tests remove the display variables instead and expect exit code 2.
 * Pictures are read with PngImage and measured by ScreenshotJudge against thresholds rather than
 * compared with a stored image. Runs that may write a data folder are given a fresh path under the
 * temporary folder, cleared in a finally block.
 */
using Ward.Desktop.Platform;
using Ward.Desktop.Tests.Support;

namespace Ward.Desktop.Tests;

/// <summary>
/// Shares the "Window" collection with the first-play test, so the two classes never run at the
/// same time.
/// </summary>
[Collection("Window")]
public sealed class WindowHostTests
{
    [Fact]
    public void A_screenshot_under_Xvfb_shows_a_real_frame_with_the_interface_text()
    {
        var png = Path.Combine(Path.GetTempPath(), $"ward-shot-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"ward-data-{Guid.NewGuid():N}");
        try
        {
            var run = WardProcess.Run(["--screenshot", png, "--frames", "30", "--autopilot", "--data-dir", data, "--reset"], underXvfb: true);

            // Assert.True rather than Equal, so that a failure carries ward's own error output.
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            var image = PngImage.Read(png);
            Assert.Equal((1280, 720), (image.Width, image.Height));

            // A blank or barely drawn window would show few colours, or one colour over nearly the
            // whole frame.
            var (distinct, topShare) = ScreenshotJudge.Colours(image);
            Assert.True(distinct >= 150, $"only {distinct} distinct colours");
            Assert.True(topShare < 0.9, $"one colour covers {topShare:P0} of the frame");

            // Only the top 15 percent is searched: 108 of the 720 rows.
            var strokes = ScreenshotJudge.TextStrokes(image, 0, 0, image.Width, image.Height * 15 / 100);
            Assert.True(strokes >= 200, $"the interface band holds only {strokes} text-like strokes");

            // The comparison is case-sensitive, hence both spellings of "error:".
            Assert.DoesNotContain(Lines(run.Stderr), l => l.StartsWith("error:", StringComparison.Ordinal)
                || l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("ERROR:", StringComparison.Ordinal));
            Assert.False(File.Exists(png + ".tmp.png"));
        }
        finally
        {
            // File.Delete accepts a missing file, but Directory.Delete throws on a missing folder;
            // without the check, that exception would hide the real failure when ward ended early.
            File.Delete(png);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>At a lower render scale the scene still fills the window in the same places, and the labels stay sharp.</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(50)]
    public void A_scene_file_is_drawn_as_placed_right_on_the_right_with_its_labels(int renderScale)
    {
        var scene = Path.Combine(AppContext.BaseDirectory, "Fixtures", "sides.scene.json");
        var png = Path.Combine(Path.GetTempPath(), $"ward-sides-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"ward-data-{Guid.NewGuid():N}");
        try
        {
            // Both scales face the same pixel limits below, so at 50 the scene must still fill the
            // full window coordinates.
            var run = WardProcess.Run(["--scene", scene, "--screenshot", png, "--frames", "3", "--data-dir", data,
                "--render-scale", renderScale.ToString(System.Globalization.CultureInfo.InvariantCulture)], underXvfb: true);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            var image = PngImage.Read(png);

            // The red box stands at x = +3 and the blue ball at x = -3 in front of the camera.
            var red = ScreenshotJudge.Centroid(image, (r, g, b) => r > 120 && g < 60 && b < 60);
            var blue = ScreenshotJudge.Centroid(image, (r, g, b) => b > 120 && r < 60 && g < 60);
            // Checked before the positions: a centre worked out from a few stray pixels would mean
            // nothing.
            Assert.True(red.Count > 5000 && blue.Count > 5000, $"red {red.Count} px, blue {blue.Count} px");
            // The middle of the 1280-pixel picture is x = 640; each shape must lie at least 100
            // pixels to its own side.
            Assert.True(red.X > 740 && blue.X < 540, $"red at x {red.X:F0}, blue at x {blue.X:F0}");
            Assert.True(Math.Abs(red.Y - blue.Y) < 60, "both stand on the same floor line");

            // The overlay label in the top-left corner, the world label over the red box, and nothing written elsewhere at the top right.
            Assert.True(ScreenshotJudge.TextStrokes(image, 0, 0, 500, 100) >= 100, "overlay label");
            // The search area follows the box: with its centre at (800, 400) it covers x 650 to
            // 949 and y 180 to 319, ending 80 pixels above the centre.
            var sign = ScreenshotJudge.TextStrokes(image, (int)red.X - 150, (int)red.Y - 220, 300, 140, widestStroke: 12);
            Assert.True(sign >= 60, $"world label over the red box: {sign} strokes");
            // Covers the bottom 300 rows over the full width; a few edges in the scene may pass
            // for strokes, so the limit is not zero.
            Assert.True(ScreenshotJudge.TextStrokes(image, 0, 420, 1280, 300) < 20, "no text on the floor");
        }
        finally
        {
            File.Delete(png);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_render_benchmark_times_the_floor_and_the_parts_and_ends_with_its_summary_line()
    {
        var data = Path.Combine(Path.GetTempPath(), $"ward-data-{Guid.NewGuid():N}");
        try
        {
            var run = WardProcess.Run(["--bench-render", "--seconds", "0.5", "--patients", "30", "--data-dir", data], underXvfb: true);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            var lines = Lines(run.Stdout);
            Assert.Contains(lines, l => l.StartsWith("floor (clear + present at 1280x720): ", StringComparison.Ordinal));
            foreach (var part in new[] { "game tick and gathering", "3D pass", "interface", "present" })
                Assert.Contains(lines, l => l.TrimStart().StartsWith(part, StringComparison.Ordinal));
            // The groups are, in order, fps, frame time, floor time, ratio and patients; Figure
            // reads them by these numbers, so a changed pattern must keep the order.
            var last = System.Text.RegularExpressions.Regex.Match(lines[^1],
                @"^render fps=([\d.]+) frame_ms=([\d.]+) floor_ms=([\d.]+) ratio_to_floor=([\d.]+) size=1280x720 patients=(\d+)$");
            Assert.True(last.Success, lines[^1]);
            double Figure(int g) => double.Parse(last.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
            // Each figure is printed rounded (the floor to 0.01 ms), so their quotient matches the ratio within that rounding.
            Assert.InRange(Figure(2) / Figure(3), Figure(4) * 0.98 - 0.01, Figure(4) * 1.02 + 0.01);
            // Frame rate and frame time must agree within one percent: 10 ms a frame goes with
            // about 100 fps.
            Assert.InRange(1000 / Figure(2), Figure(1) * 0.99, Figure(1) * 1.01);
            Assert.True(Figure(5) >= 30, $"{Figure(5)} patients");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_2()
    {
        var png = Path.Combine(Path.GetTempPath(), $"ward-nodisplay-{Guid.NewGuid():N}.png");
        // A null value removes the variable from the child's environment, so a desktop session on
        // the test machine cannot supply a display.
        var run = WardProcess.Run(["--screenshot", png, "--frames", "2"], underXvfb: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.ExitCode);
        Assert.Equal([NativeDisplay.NoDisplayMessage], Lines(run.Stderr));
        Assert.False(File.Exists(png));
    }

    /// <summary>Refused before the data folder is touched or the window opens: no display is needed to be told.</summary>
    [Theory]
    [InlineData("missing folder", "does not exist")]
    [InlineData("a folder", "is a folder, not a file")]
    [InlineData("not png", "must be a .png file")]
    [InlineData("bad scene", "malformed JSON")]
    [InlineData("data dir without a value", "--data-dir needs a DIR")]
    public void A_start_that_cannot_work_is_refused_before_the_data_folder_or_the_window(string fault, string message)
    {
        var folder = Directory.CreateTempSubdirectory("ward-refuse-").FullName;
        // Named but not created, so that finding it afterwards proves ward made it.
        var data = Path.Combine(folder, "data");
        try
        {
            var scene = Path.Combine(folder, "broken.scene.json");
            File.WriteAllText(scene, "{ \"objects\": [");
            // Each start has one fault only. The folder "shots.png" has the right extension, so
            // just its being a folder is wrong; in the last case another option stands where the
            // folder name belongs.
            string[] args = fault switch
            {
                "missing folder" => ["--screenshot", Path.Combine(folder, "missing", "shot.png"), "--data-dir", data],
                "a folder" => ["--screenshot", Directory.CreateDirectory(Path.Combine(folder, "shots.png")).FullName, "--data-dir", data],
                "not png" => ["--screenshot", Path.Combine(folder, "shot.bmp"), "--data-dir", data],
                "bad scene" => ["--scene", scene, "--data-dir", data],
                _ => ["--data-dir", "--reset"],
            };
            // With no display, a start that got as far as the window would report that instead;
            // the absence of that message below shows the fault was caught earlier.
            var run = WardProcess.Run(args, underXvfb: false, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

            Assert.Equal(2, run.ExitCode);
            Assert.Contains(message, run.Stderr);
            // Stack trace lines begin this way: the refusal must be a message, not an unhandled
            // exception.
            Assert.DoesNotContain("   at ", run.Stderr);
            Assert.DoesNotContain(NativeDisplay.NoDisplayMessage, run.Stderr);
            Assert.False(Directory.Exists(data), "the data folder was made");
            // The child works in the temporary folder, so "--reset" taken as a relative data
            // folder would appear there.
            Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "--reset")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Trimming also removes a carriage return and drops lines of spaces only, so the last entry is
    /// the last line with text.
    /// </summary>
    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
