using Ward.Desktop.Tests.Support;
using Ward.Engine.Storage;

namespace Ward.Desktop.Tests.Interface;

/// <summary>
/// The window says so while progress cannot be saved: a red notice under the top row of the interface, with
/// its text, on a disk that fills as soon as the store is open; none on a disk with room.
/// </summary>
[Collection("Window")]
public sealed class SaveNoticeTests
{
    [SkippableFact]
    public void A_full_disk_shows_the_notice_and_a_disk_with_room_does_not()
    {
        using var disk = SmallDisk.TryMount(1024, out var why);
        Skip.If(disk is null, why);

        var full = Shoot(disk!, fill: true, out var fullRun);
        Assert.True(fullRun.ExitCode == 1, $"exit {fullRun.ExitCode}: {fullRun.Stderr}");
        Assert.Contains("progress could not be saved (the disk is full)", fullRun.Stderr);
        var red = Notice(full);
        Assert.True(red > 4000, $"only {red} px of the notice");
        Assert.True(ScreenshotJudge.TextStrokes(full, 440, 128, 400, 44) >= 40, "the notice holds no text");

        File.Delete(Path.Combine(disk.Path, "filler"));
        var roomy = Shoot(disk, fill: false, out var roomyRun);
        Assert.True(roomyRun.ExitCode == 0, $"exit {roomyRun.ExitCode}: {roomyRun.Stderr}");
        Assert.True(Notice(roomy) < 200, $"{Notice(roomy)} px of a notice with room on the disk");
    }

    /// <summary>Pixels of the notice's red in the band under the top row.</summary>
    private static int Notice(PngImage image)
    {
        var n = 0;
        for (var y = 124; y < 180; y++)
            for (var x = 300; x < 980; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 170 && g is > 30 and < 80 && b is > 25 and < 70) n++;
            }
        return n;
    }

    private static PngImage Shoot(SmallDisk disk, bool fill, out WardProcess.Result run)
    {
        var data = Path.Combine(disk.Path, "data");
        var png = Path.Combine(Path.GetTempPath(), $"ward-notice-{Guid.NewGuid():N}.png");
        using var stop = new CancellationTokenSource();
        var filling = fill ? Task.Run(async () =>
        {
            // Once the first frame is saved: the game has started, every later save fails.
            var log = new FileInfo(PrefsStore.PathIn(data) + "-wal");
            while (!log.Exists || log.Length == 0)
            {
                await Task.Delay(5, stop.Token);
                log.Refresh();
            }
            disk.Fill();
        }, stop.Token) : Task.CompletedTask;
        try
        {
            run = WardProcess.Run(["--screenshot", png, "--frames", "90", "--autopilot", "--data-dir", data, "--reset"], underXvfb: true,
                new Dictionary<string, string?> { ["LC_ALL"] = "en_GB.UTF-8", ["LANG"] = "en_GB.UTF-8" });
            stop.Cancel();
            Assert.True(File.Exists(png), run.Stderr);
            return PngImage.Read(png);
        }
        finally
        {
            File.Delete(png);
        }
    }
}
