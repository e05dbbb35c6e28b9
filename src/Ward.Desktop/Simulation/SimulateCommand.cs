using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Ward.Engine.Scene.Files;

namespace Ward.Desktop.Simulation;

/// <summary>
/// <c>ward simulate [--minutes M] [--seed S] [--scene FILE] [--data-dir DIR] [--report FILE.json] [--plot FILE.png] [--fresh] [--trace FILE]</c>:
/// plays the hospital headless at full speed with the autopilot, shows progress on the error output, prints a
/// summary and writes the report. With <c>--seeds 1-200 [--jobs N]</c> it sweeps: see <see cref="SeedSweep"/>.
/// Exit 0 after a run, 1 when the run found exceptions or broken invariants or its progress could not all be
/// saved, or the data folder cannot be used; 2 when it could not run (bad options, a scene with problems, an
/// output path that cannot be written, a data folder another instance holds).
/// </summary>
public static class SimulateCommand
{
    public static int Run(ReadOnlySpan<string> args, TextWriter output, TextWriter error, bool progressOnTerminal)
    {
        var options = SimulateOptions.Parse(args, out var problem);
        if (options is null)
        {
            error.WriteLine($"ward simulate: {problem}. See 'ward --help'.");
            return 2;
        }

        // Files written at the end are checked now: a bad path must not cost a whole run.
        foreach (var (option, path) in (ReadOnlySpan<(string, string?)>)[("--report", options.ReportPath), ("--plot", options.PlotPath), ("--trace", options.TracePath)])
        {
            if (path is null || OutputFile.Problem(option, path) is not { } bad) continue;
            error.WriteLine($"ward simulate: {bad}.");
            return 2;
        }
        if (options.Seeds is not null) return Sweep(options, output, error, progressOnTerminal);

        SimulationReport report;
        var runner = new SimulationRunner(options, error, progressOnTerminal, output);
        try
        {
            report = runner.Run();
        }
        catch (SceneLoadException e)
        {
            error.WriteLine($"ward simulate: the game cannot start:");
            foreach (var p in e.Problems) error.WriteLine("  " + p.ToString().ReplaceLineEndings(" "));
            return 2;
        }
        catch (RunRefusedException e)
        {
            error.WriteLine($"ward simulate: {e.Message}.");
            return e.ExitCode;
        }

        try
        {
            if (options.ReportPath is { } reportPath) Write(reportPath, report.ToJson());
            if (options.PlotPath is { } plotPath) SavePlot(report, plotPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"ward simulate: {e.Message}");
            return 2;
        }

        output.Write(Summary(report, options));
        if (runner.UnsavedValues > 0)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ward simulate: progress could not be saved ({runner.SaveProblem}): {runner.UnsavedValues} changed values were not saved; the store holds the progress up to {SimulationRunner.Clock(runner.SavedUpToSeconds)} of game time."));
            return 1;
        }
        return report.Exceptions.Count > 0 || report.InvariantViolations.Count > 0 ? 1 : 0;
    }

    /// <summary>
    /// A balance sweep over <see cref="SimulateOptions.Seeds"/>: the scene is checked once, then every seed is
    /// played; exit 1 when a seed stalled, threw, broke an invariant or could not run.
    /// </summary>
    private static int Sweep(SimulateOptions options, TextWriter output, TextWriter error, bool progressOnTerminal)
    {
        if (SimulationRunner.Check(options) is { Count: > 0 } problems)
        {
            error.WriteLine($"ward simulate: the game cannot start:");
            foreach (var p in problems) error.WriteLine("  " + p.ToString().ReplaceLineEndings(" "));
            return 2;
        }
        var report = new SeedSweep(options, error, progressOnTerminal).Run();
        try
        {
            if (options.ReportPath is { } reportPath) Write(reportPath, report.ToJson());
            if (options.PlotPath is { } plotPath) SaveSweepPlot(report, plotPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"ward simulate: {e.Message}");
            return 2;
        }
        output.Write(SweepSummary(report, options));
        return report.IsClean ? 0 : 1;
    }

    /// <summary>The closing summary of a sweep: the seeds, what went wrong where, and the percentiles.</summary>
    public static string SweepSummary(SweepReport r, SimulateOptions options)
    {
        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.AppendLine(c, $"Swept {r.Seeds.Count} seeds of {r.Minutes:0.##} min in {r.WallSeconds:0.0} s, {r.Jobs} at once ({r.Scene})");
        s.AppendLine(c, $"Stalled (no payment for {SweepReport.StallSeconds / 60:0} min): {(r.StalledSeeds.Count == 0 ? "none" : string.Join(", ", r.StalledSeeds))}");
        s.AppendLine(c, $"Exceptions: {r.Exceptions.Count} in {r.Exceptions.Seeds.Count} seeds, invariant violations: {r.InvariantViolations.Count} in {r.InvariantViolations.Seeds.Count} seeds");
        foreach (var m in r.Exceptions.First) s.AppendLine("  exception: " + m);
        foreach (var m in r.InvariantViolations.First) s.AppendLine("  violation: " + m);
        foreach (var f in r.FailedSeeds) s.AppendLine(c, $"  seed {f.Seed} did not run: {f.Reason}");
        s.AppendLine("Percentiles (10th / 50th / 90th, times as minutes:seconds):");
        foreach (var (name, p) in r.Percentiles)
        {
            var time = SweepReport.IsTime(name);
            string F(double v) => time ? SimulationRunner.Clock(v) : v.ToString("0.##", c);
            s.AppendLine(c, $"  {name,-34} {F(p.P10),8} {F(p.P50),8} {F(p.P90),8}   ({p.Seeds} seeds)");
        }
        if (options.ReportPath is { } report) s.AppendLine("Report: " + Path.GetFullPath(report));
        if (options.PlotPath is { } plot) s.AppendLine("Plot: " + Path.GetFullPath(plot));
        return s.ToString();
    }

    /// <summary>The closing summary: a few lines a person reads after the run.</summary>
    public static string Summary(SimulationReport r, SimulateOptions options)
    {
        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.AppendLine(c, $"Simulated {SimulationRunner.Clock(r.SimulatedSeconds)} in {r.WallSeconds:0.00} s ({r.Speedup:0}x real time), seed {r.Seed}, {r.Frames} frames of {r.FrameSeconds:0.###} s{(r.ContinuedStoredProgress ? ", continuing stored progress" : "")}");
        s.AppendLine(c, $"Whole process: {r.ProcessSeconds:0.00} s with start-up ({r.ProcessSpeedup:0}x real time)");
        s.AppendLine(c, $"Tutorial: {(r.TutorialCompleted ? r.TutorialCompletedAtSeconds is { } at ? $"completed at {SimulationRunner.Clock(at)}" : "done before" : "not completed")}");
        s.AppendLine(c, $"Patients: {r.PatientsSpawned} arrived, {r.PatientsPaid} paid");
        s.AppendLine(c, $"Money: {r.MoneyEarned:0.##} earned, {r.MoneySpent:0.##} spent, {r.FinalMoney:0.##} left");
        s.Append(c, $"Rooms bought: {r.RoomsUnlocked.Count}");
        foreach (var room in r.RoomsUnlocked) s.Append(c, $"  {room.Type} (id {room.Id}) at {SimulationRunner.Clock(room.AtSeconds)}");
        s.AppendLine();
        s.AppendLine(c, $"Upgrades bought: {r.UpgradesBought}");
        s.Append(c, $"Levels completed: {r.LevelsCompleted.Count}");
        foreach (var level in r.LevelsCompleted) s.Append(c, $"  level {level.Level} ({level.Scene}) at {SimulationRunner.Clock(level.AtSeconds)}");
        s.AppendLine();
        s.AppendLine(c, $"Exceptions: {r.Exceptions.Count}, invariant violations: {r.InvariantViolations.Count}");
        foreach (var m in r.Exceptions.First) s.AppendLine("  exception: " + m);
        foreach (var m in r.InvariantViolations.First) s.AppendLine("  violation: " + m);
        s.AppendLine(c, $"Memory: {r.AllocatedBytesPerFrame:0.##} bytes allocated per steady frame ({r.SteadyFrames} steady frames), GC {r.GcCollections.GetValueOrDefault("gen0")}/{r.GcCollections.GetValueOrDefault("gen1")}/{r.GcCollections.GetValueOrDefault("gen2")}, peak working set {r.PeakWorkingSetMB:0.#} MB");
        if (options.ReportPath is { } report) s.AppendLine("Report: " + Path.GetFullPath(report));
        if (options.PlotPath is { } plot) s.AppendLine("Plot: " + Path.GetFullPath(plot));
        return s.ToString();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SaveSweepPlot(SweepReport report, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        SweepPlot.Save(report, full);
    }

    private static void Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(full, text);
    }

    // Kept apart so that the plotting library is loaded only when a plot is asked for.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SavePlot(SimulationReport report, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        ReportPlot.Save(report, full);
    }
}
