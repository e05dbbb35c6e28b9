/*
 * Checks seed sweeps at three levels: parsing the options, gathering figures from hand-made
 * reports, and playing the game for real. The parsing and percentile tests call SimulateOptions
 * and SweepReport directly and play nothing. The corridor test plays one seed through
 * CommandLine.Run in this process, while the sweep test starts ward as a process and reads the
 * report, plot and seed folders it leaves. Files go to a temporary folder that Dispose removes.
 */
using System.Text.Json.Nodes;
using Ward.Desktop.Simulation;
using Ward.Desktop.Tests.Support;
using Ward.Game.Simulation;

namespace Ward.Desktop.Tests.Simulation;

/// <summary><c>ward simulate --seeds</c>: the seed lists it takes, the figures it gathers, and a real sweep on the small autopilot hospital.</summary>
[Collection("Static state")]
public sealed class SweepTests : IDisposable
{
    private static readonly string Scene = Path.Combine(AppContext.BaseDirectory, "Fixtures", "autopilot.scene.json");

    private readonly string folder = Directory.CreateTempSubdirectory("ward-sweep-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Seeds keep the order in which they first appear, so in "3,1-2,2,9" the second 2 is dropped
    /// and 3 stays in front. In "-2-1" the first minus is a sign and the second separates the ends,
    /// giving -2 to 1. The job count stays 3 even for a single seed, and 0 means one job per
    /// processor.
    /// </summary>
    [Theory]
    [InlineData("1-5", new[] { 1, 2, 3, 4, 5 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("3,1-2,2,9", new[] { 3, 1, 2, 9 })]
    [InlineData("-2-1", new[] { -2, -1, 0, 1 })]
    public void Seeds_are_ranges_and_single_seeds_each_played_once(string text, int[] seeds)
    {
        var o = SimulateOptions.Parse(["--seeds", text, "--jobs", "3"], out var error)!;
        Assert.Null(error);
        Assert.Equal(seeds, o.Seeds);
        Assert.Equal(3, o.EffectiveJobs);
        Assert.Equal(Environment.ProcessorCount, SimulateOptions.Parse(["--seeds", "1-2", "--jobs", "0"], out _)!.EffectiveJobs);
    }

    /// <summary>
    /// Covers a reversed range, an empty entry, text that is no number, a range of 200,000 seeds, a
    /// negative job count, and options that do not fit with or without --seeds. A refusal is a null
    /// result together with a message.
    /// </summary>
    [Theory]
    [InlineData("--seeds", "5-1")]
    [InlineData("--seeds", "1,,2")]
    [InlineData("--seeds", "a-b")]
    [InlineData("--seeds", "1-200000")]
    [InlineData("--jobs", "2")] // without --seeds
    [InlineData("--seeds", "1-3", "--jobs", "-1")]
    [InlineData("--seeds", "1-3", "--trace", "t.txt")]
    public void A_sweep_option_that_makes_no_sense_is_refused(params string[] args)
    {
        Assert.Null(SimulateOptions.Parse(args, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void Percentiles_interpolate_between_ranks_and_a_seed_without_a_payment_for_five_minutes_stalled()
    {
        var report = new SweepReport();
        for (var seed = 1; seed <= 10; seed++)
        {
            // Seed 4 sits exactly on the stall limit and the others one second below it, so the
            // test pins the limit as inclusive.
            var run = new SimulationReport
            {
                SimulatedSeconds = 600,
                PatientsPaid = seed * 10,
                TutorialCompletedAtSeconds = seed,
                LongestWithoutPaymentSeconds = seed == 4 ? SweepReport.StallSeconds : SweepReport.StallSeconds - 1,
            };
            // Only every other seed buys the room: its percentiles are over five seeds.
            if (seed % 2 == 0) run.RoomsUnlocked.Add(new RoomUnlock(3, "Radiology", seed * 60));
            if (seed == 7) run.Exceptions.Add("boom");
            report.Add(seed, run);
        }
        // Finish comes after the last Add and before the percentiles are read.
        report.Finish();

        // The values are 1 to 10, so p10 lies at rank 0.1 × 9 = 0.9, between 1 and 2, which gives
        // 1.9. The last figure is the number of seeds behind the percentiles.
        Assert.Equal(new Percentiles(1.9, 5.5, 9.1, 10), report.Percentiles["tutorialDone"]);
        Assert.Equal(new Percentiles(1.9, 5.5, 9.1, 10), report.Percentiles["paidPerMinute"]); // 10 to 100 paid in 10 minutes
        // The key joins the room's name and id. Seeds 2, 4, 6, 8 and 10 give 120, 240, 360, 480
        // and 600 seconds: p10 is at rank 0.4, so 120 + 0.4 × 120 = 168, and p90 at rank 3.6 is
        // 552.
        Assert.Equal(new Percentiles(168, 360, 552, 5), report.Percentiles["room.Radiology.3"]);
        Assert.Equal([4], report.StalledSeeds);
        Assert.Equal(1, report.Exceptions.Count);
        Assert.Equal([7], report.Exceptions.Seeds);
        Assert.False(report.IsClean);
        // Compares the keys as a sequence, so their order is part of the contract: tutorial,
        // rooms, then payments.
        Assert.Equal(["tutorialDone", "room.Radiology.3", "paidPerMinute"], report.Percentiles.Keys);
    }

    [Fact]
    public void The_autopilot_walks_the_long_corridor_to_the_far_room_and_never_goes_five_minutes_without_a_payment()
    {
        // The far room is the cheapest; aiming at it alone, an autopilot once left its money unspent for good.
        var far = Path.Combine(AppContext.BaseDirectory, "Fixtures", "far.scene.json");
        var reportPath = Path.Combine(folder, "far.json");
        var error = new StringWriter();
        var code = CommandLine.Run(["simulate", "--scene", far, "--minutes", "15", "--seed", "3", "--fresh", "--data-dir", Path.Combine(folder, "far"), "--report", reportPath],
            new StringWriter(), error);
        Assert.True(code == 0, $"exit {code}: {error}");
        var report = SimulationReport.FromJson(File.ReadAllText(reportPath));
        // Room 7 is the far one, and its unlocking proves the autopilot got there and paid.
        Assert.Contains(report.RoomsUnlocked, r => r.Id == 7);
        Assert.True(report.LongestWithoutPaymentSeconds < SweepReport.StallSeconds, $"{report.LongestWithoutPaymentSeconds} s without a payment");
    }

    [Fact]
    public void A_sweep_plays_every_seed_in_its_own_process_and_writes_one_report_and_plot()
    {
        var reportPath = Path.Combine(folder, "sweep.json");
        var plot = Path.Combine(folder, "sweep.png");
        // Two jobs for three seeds means the sweep has to start another seed after one ends. No
        // virtual display is requested.
        var run = WardProcess.Run(["simulate", "--seeds", "1-3", "--jobs", "2", "--scene", Scene, "--minutes", "1", "--report", reportPath, "--plot", plot,
            "--data-dir", Path.Combine(folder, "data")], underXvfb: false);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains("sweep: 3 of 3 seeds played", run.Stderr);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        Assert.Equal([1, 2, 3], report["seeds"]!.AsArray().Select(n => (int)n!));
        Assert.Empty(report["stalledSeeds"]!.AsArray());
        Assert.Equal(0, (int)report["exceptions"]!["count"]!);
        var tutorial = report["percentiles"]!["tutorialDone"]!;
        // Real play has no figures fixed here, so only the order of the percentiles is checked.
        Assert.True((double)tutorial["p10"]! <= (double)tutorial["p50"]! && (double)tutorial["p50"]! <= (double)tutorial["p90"]!);
        // A count of 3 means that every seed finished the tutorial within the simulated minute.
        Assert.Equal(3, (int)tutorial["seeds"]!);
        Assert.Contains("paidPerMinute", run.Stdout);
        // Each seed had a folder of its own, from a fresh start.
        Assert.All(new[] { 1, 2, 3 }, s => Assert.True(File.Exists(Path.Combine(folder, "data", $"seed-{s}", "prefs.db"))));
        // Only the first four bytes of the PNG signature are compared, not the picture.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(plot)[..4]);
    }
}
