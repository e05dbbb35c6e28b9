using Ward.Desktop.Tests.Support;

namespace Ward.Desktop.Tests.Rendering;

/// <summary>
/// The solid shapes placed on the CPU draw the picture the GPU instances drew: the same crowd of 200 patients (three
/// big meshes of parts, coarse and fine figures, the hall around them), shot both ways in the real window.
/// </summary>
[Collection("Window")]
public sealed class PlacedOnCpuPictureTests
{
    [Fact]
    public void A_crowd_placed_on_the_cpu_looks_as_it_does_drawn_as_instances()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"ward-placed-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            PngImage Shoot(string name, params string[] extra)
            {
                var png = Path.Combine(folder, name + ".png");
                var run = WardProcess.Run(
                    ["--screenshot", png, "--patients", "200", "--data-dir", Path.Combine(folder, name), "--reset", .. extra],
                    underXvfb: true);
                Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.Stderr}");
                return PngImage.Read(png);
            }
            var placed = Shoot("placed");
            var instanced = Shoot("instanced", "--instanced");
            var again = Shoot("placed-again");

            // The same run twice is the same picture, so any difference below comes from the way it is drawn. (At the
            // default 120 frames: earlier, the toast of the player's full stack is still fading by the wall clock.)
            Assert.Equal(placed.Pixels, again.Pixels);
            var (changed, far) = Differences(placed, instanced);
            var pixels = placed.Width * placed.Height;
            // Colours pass through bytes per vertex (a level at most), and where two parts meet at the same depth
            // rounding may let the other one win a pixel at their seam.
            Assert.True(changed < pixels * 0.05, $"{changed} of {pixels} pixels changed");
            Assert.True(far < pixels * 0.0005, $"{far} of {pixels} pixels changed by more than 16 levels");
            Assert.True(ScreenshotJudge.Colours(placed).Distinct >= 150, "a real frame");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int Changed, int Far) Differences(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0, far = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                if (d > 2) changed++;
                if (d > 16) far++;
            }
        return (changed, far);
    }
}
