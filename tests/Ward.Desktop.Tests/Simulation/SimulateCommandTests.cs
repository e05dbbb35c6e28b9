using System.Text.Json.Nodes;
using Ward.Desktop.Simulation;

namespace Ward.Desktop.Tests.Simulation;

/// <summary><c>ward simulate</c> on the small autopilot hospital: options, a repeatable report, a continued run, the plot.</summary>
[Collection("Static state")]
public sealed class SimulateCommandTests : IDisposable
{
    private static readonly string Scene = Path.Combine(AppContext.BaseDirectory, "Fixtures", "autopilot.scene.json");

    // The figures that depend on the machine, not on the seed.
    private static readonly string[] WallFigures = ["wallSeconds", "speedup", "processSeconds", "processSpeedup", "peakWorkingSetMB", "allocatedBytesPerFrame", "gcCollections"];

    private readonly string folder = Directory.CreateTempSubdirectory("ward-simulate-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Options_default_to_twenty_minutes_seed_one_and_the_stored_progress()
    {
        var o = SimulateOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((20.0, 1, false), (o.Minutes, o.Seed, o.Fresh));
        Assert.Null(o.ScenePath ?? o.DataDir ?? o.ReportPath ?? o.PlotPath);

        o = SimulateOptions.Parse(["--minutes", "0.5", "--seed", "-3", "--scene", "s.json", "--data-dir", "d", "--report", "r.json", "--plot", "p.png", "--fresh"], out error)!;
        Assert.Null(error);
        Assert.Equal((0.5, -3, true, "s.json", "d", "r.json", "p.png"), (o.Minutes, o.Seed, o.Fresh, o.ScenePath, o.DataDir, o.ReportPath, o.PlotPath));
    }

    [Theory]
    [InlineData("--minutes", "0")]
    [InlineData("--minutes", "lots")]
    [InlineData("--seed", "1.5")]
    [InlineData("--report")]
    [InlineData("--scene", "--fresh")]
    [InlineData("--speed", "2")]
    [InlineData("--frame-seconds", "0.5")]
    public void A_bad_option_is_refused_with_exit_2_before_anything_runs(params string[] option)
    {
        var error = new StringWriter();
        var data = Path.Combine(folder, "data");
        var code = CommandLine.Run(["simulate", .. option, "--data-dir", data], new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.StartsWith("ward simulate: ", error.ToString());
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void One_seed_gives_one_report_apart_from_the_wall_figures_and_a_second_run_continues_the_stored_progress()
    {
        var (first, output) = Simulate("first", "--fresh", "--seed", "7");
        var (second, _) = Simulate("second", "--fresh", "--seed", "7");
        foreach (var wall in WallFigures)
        {
            first.Remove(wall);
            second.Remove(wall);
        }
        Assert.Equal(first.ToJsonString(), second.ToJsonString());

        Assert.Equal((long)Math.Round(60 / SimulationRunner.FrameSeconds), (long)first["frames"]!);
        Assert.Equal(60.0, (double)first["simulatedSeconds"]!);
        Assert.True((bool)first["tutorialCompleted"]!);
        Assert.InRange((double)first["tutorialCompletedAtSeconds"]!, 5, 60);
        Assert.False((bool)first["continuedStoredProgress"]!);
        Assert.True((int)first["patientsPaid"]! >= 2);
        Assert.Equal(0, (int)first["exceptions"]!["count"]!);
        Assert.Equal(0, (int)first["invariantViolations"]!["count"]!);
        Assert.Equal(7, first["timeline"]!.AsArray().Count); // 0 s to 60 s, every 10 s
        Assert.Contains("Tutorial: completed at 0:", output);

        // The same folder again: no tutorial, and patients come from the start.
        var (again, summary) = Simulate("first", "--seed", "7", "--minutes", "0.25");
        Assert.True((bool)again["continuedStoredProgress"]!);
        Assert.True((bool)again["tutorialCompleted"]!);
        Assert.Null(again["tutorialCompletedAtSeconds"]);
        Assert.True((int)again["patientsSpawned"]! >= 3, $"{again["patientsSpawned"]} patients in 15 s");
        Assert.Contains("continuing stored progress", summary);
        Assert.Contains("Tutorial: done before", summary);
    }

    /// <summary>
    /// The game's rules run on game time, not on frames: the same seed played in frames of 0.02 s (the window's) and
    /// of 0.04 s (the simulation's) ends within a few patients and a few percent of money of each other. A timer that
    /// counted frames, or work done once per frame that should be once per step, would be off by half or double.
    /// </summary>
    [Fact]
    public void The_same_seed_at_either_frame_length_ends_in_the_same_ranges()
    {
        var (fine, _) = Simulate("fine", "--fresh", "--seed", "7", "--minutes", "3", "--frame-seconds", "0.02");
        var (coarse, output) = Simulate("coarse", "--fresh", "--seed", "7", "--minutes", "3", "--frame-seconds", "0.04");
        Assert.Equal((0.02, 9000L), ((double)fine["frameSeconds"]!, (long)fine["frames"]!));
        Assert.Equal((0.04, 4500L), ((double)coarse["frameSeconds"]!, (long)coarse["frames"]!));
        Assert.Contains("4500 frames of 0.04 s", output);
        foreach (var r in new[] { fine, coarse })
        {
            Assert.Equal(0, (int)r["exceptions"]!["count"]!);
            Assert.Equal(0, (int)r["invariantViolations"]!["count"]!);
            Assert.True((bool)r["tutorialCompleted"]!);
        }
        double Of(JsonObject r, string key) => (double)r[key]!;
        Assert.InRange(Of(coarse, "tutorialCompletedAtSeconds") - Of(fine, "tutorialCompletedAtSeconds"), -2, 2);
        Assert.InRange(Of(coarse, "patientsSpawned") - Of(fine, "patientsSpawned"), -2, 2);
        Assert.InRange(Of(coarse, "patientsPaid"), Of(fine, "patientsPaid") * 0.85, Of(fine, "patientsPaid") * 1.15);
        Assert.InRange(Of(coarse, "moneyEarned"), Of(fine, "moneyEarned") * 0.85, Of(fine, "moneyEarned") * 1.15);
        Assert.Equal(fine["roomsUnlocked"]!.AsArray().Count, coarse["roomsUnlocked"]!.AsArray().Count);
        Assert.Equal((int)fine["upgradesBought"]!, (int)coarse["upgradesBought"]!);
    }

    [Fact]
    public void The_plot_is_a_png()
    {
        var plot = Path.Combine(folder, "plot.png");
        Simulate("plotted", "--fresh", "--minutes", "0.2", "--plot", plot);
        var head = File.ReadAllBytes(plot)[..8];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, head);
    }

    /// <summary>Runs <c>ward simulate</c> on the fixture with its data in <paramref name="name"/>; returns the report and the summary.</summary>
    private (JsonObject Report, string Output) Simulate(string name, params string[] options)
    {
        var report = Path.Combine(folder, name + ".json");
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["simulate", "--scene", Scene, "--minutes", "1", "--data-dir", Path.Combine(folder, name), "--report", report, .. options];
        var code = CommandLine.Run(args, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        return (JsonNode.Parse(File.ReadAllText(report))!.AsObject(), output.ToString());
    }
}
