/*
 * Runs the real program twice on the same scene, once with a British and once with a Turkish
 * locale, and compares the screenshots. Each must show the plaque in its place, judged by the
 * count and centre of its green and white pixels, and the two must differ where the word stands.
 */
using Ward.Desktop.Tests.Support;

namespace Ward.Desktop.Tests.Interface;

[Collection("Window")]
public sealed class LocalisedPictureTests
{
    [Fact]
    public void The_window_shows_the_picture_of_the_players_language()
    {
        var english = Shoot("en_GB.UTF-8");
        var turkish = Shoot("tr_TR.UTF-8");

        foreach (var (name, image) in new[] { ("English", english), ("Turkish", turkish) })
        {
            // The plaque: a white face inside a green frame, drawn where the image stands (128..1152 × 104..616).
            var green = ScreenshotJudge.Centroid(image, (r, g, b) => Near(r, 46) && Near(g, 157) && Near(b, 87));
            var white = ScreenshotJudge.Centroid(image, (r, g, b) => r > 240 && g > 240 && b > 240);
            Assert.True(green.Count > 20_000 && white.Count > 150_000, $"{name}: green {green.Count} px, white {white.Count} px");
            // The image's centre is (640, 360), halfway along 128..1152 and 104..616; 40 pixels of
            // slack each way allow for the lettering.
            Assert.InRange(white.X, 600, 680);
            Assert.InRange(white.Y, 320, 400);
        }

        // The word differs ("OPEN" against "AÇIK"): the right half of the plaque is not the same picture.
        var differing = 0;
        for (var y = 150; y < 400; y++)
            for (var x = 560; x < 1100; x++)
                if (english[x, y] != turkish[x, y]) differing++;
        // The area compared holds 540 × 250 = 135,000 pixels, so about 7% of them must differ.
        Assert.True(differing > 10_000, $"only {differing} pixels differ between the two languages");
    }

    /// <summary>
    /// Allows 23 levels either way, so a target of 46 accepts 23 to 69.
    /// </summary>
    private static bool Near(byte value, int target) => Math.Abs(value - target) < 24;

    private static PngImage Shoot(string locale)
    {
        var scene = Path.Combine(AppContext.BaseDirectory, "Fixtures", "picture.scene.json");
        var png = Path.Combine(Path.GetTempPath(), $"ward-picture-{Guid.NewGuid():N}.png");
        // A fresh data folder for each run keeps settings saved by one language from reaching the
        // other.
        var data = Path.Combine(Path.GetTempPath(), $"ward-data-{Guid.NewGuid():N}");
        try
        {
            var environment = new Dictionary<string, string?> { ["LC_ALL"] = locale, ["LC_MESSAGES"] = null, ["LANG"] = locale };
            var run = WardProcess.Run(["--scene", scene, "--screenshot", png, "--frames", "3", "--data-dir", data], underXvfb: true, environment);
            // Checked before the picture is read, so a failed start reports its error output and
            // not a missing file.
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            return PngImage.Read(png);
        }
        finally
        {
            File.Delete(png);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
