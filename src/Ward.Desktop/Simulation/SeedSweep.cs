using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Ward.Desktop.Simulation;

/// <summary>
/// A balance sweep: plays every seed of <see cref="SimulateOptions.Seeds"/> as its own <c>ward simulate</c>
/// process (the game's stores and services are one per process, so worlds cannot share one), at most
/// <see cref="SimulateOptions.EffectiveJobs"/> at once, each from a fresh data folder of its own, and gathers
/// their reports into one <see cref="SweepReport"/>. A progress line on the error output while it runs.
/// </summary>
public sealed class SeedSweep(SimulateOptions options, TextWriter progress, bool progressOnTerminal)
{
    // What is kept of a child's error output to say why it failed.
    private const int KeptErrorLines = 3;

    /// <summary>How a child is started: the program and the arguments before "simulate" (the entry assembly under "dotnet").</summary>
    public (string Program, IReadOnlyList<string> Prefix) Self { get; init; } = CurrentProgram();

    public SweepReport Run()
    {
        var seeds = options.Seeds ?? [options.Seed];
        var jobs = options.EffectiveJobs;
        var ownFolder = options.DataDir is null;
        var root = options.DataDir is { } given ? Path.GetFullPath(given) : Directory.CreateTempSubdirectory("ward-sweep-").FullName;
        Directory.CreateDirectory(root);
        var report = new SweepReport
        {
            Seeds = [.. seeds],
            Scene = options.ScenePath is { } scene ? Path.GetFullPath(scene) : "shipped levels",
            Minutes = options.Minutes,
            Jobs = jobs,
        };
        var results = new (SimulationReport? Report, string? Failure)[seeds.Count];
        var clock = Stopwatch.StartNew();
        var done = 0;
        var stalled = 0;
        var troubled = 0;
        var gate = new object();
        try
        {
            Parallel.For(0, seeds.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                var result = RunSeed(seeds[i], Path.Combine(root, "seed-" + seeds[i].ToString(CultureInfo.InvariantCulture)));
                results[i] = result;
                lock (gate)
                {
                    done++;
                    if (result.Report is { } r && r.LongestWithoutPaymentSeconds >= SweepReport.StallSeconds) stalled++;
                    if (result.Report is not { } ok || ok.Exceptions.Count > 0 || ok.InvariantViolations.Count > 0) troubled++;
                    Show(done, seeds.Count, stalled, troubled, clock.Elapsed.TotalSeconds, final: false);
                }
            });
        }
        finally
        {
            if (ownFolder) TryDelete(root);
        }
        Show(done, seeds.Count, stalled, troubled, clock.Elapsed.TotalSeconds, final: true);

        for (var i = 0; i < seeds.Count; i++)
        {
            if (results[i].Report is { } r) report.Add(seeds[i], r);
            else report.FailedSeeds.Add(new SeedFailure(seeds[i], results[i].Failure ?? "no report"));
        }
        report.WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 2);
        report.Finish();
        return report;
    }

    private (SimulationReport? Report, string? Failure) RunSeed(int seed, string folder)
    {
        var reportPath = Path.Combine(folder, "report.json");
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo(Self.Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in Self.Prefix) start.ArgumentList.Add(a);
        foreach (var a in ChildArguments(seed, folder, reportPath)) start.ArgumentList.Add(a);
        try
        {
            using var child = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
            child.StandardInput.Close();
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            child.WaitForExit();
            var errorText = errors.Result;
            _ = output.Result;
            // Exit 1 is a run that found exceptions or broken invariants: its report says which.
            if (child.ExitCode is not (0 or 1) || !File.Exists(reportPath))
                return (null, $"exit {child.ExitCode}: {LastLines(errorText)}");
            return (SimulationReport.FromJson(File.ReadAllText(reportPath)), null);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or JsonException or System.ComponentModel.Win32Exception)
        {
            return (null, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The child's command line after the program: one run of this seed, fresh, in its own folder.</summary>
    public IReadOnlyList<string> ChildArguments(int seed, string folder, string reportPath)
    {
        var args = new List<string>
        {
            "simulate", "--fresh",
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--minutes", options.Minutes.ToString("R", CultureInfo.InvariantCulture),
            "--data-dir", folder,
            "--report", reportPath,
        };
        if (options.ScenePath is { } scene) args.AddRange(["--scene", Path.GetFullPath(scene)]);
        return args;
    }

    private void Show(int done, int total, int stalled, int troubled, double wall, bool final)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"sweep: {done} of {total} seeds played  stalled {stalled}  with exceptions or violations {troubled}  {wall:0.0} s   ");
        if (progressOnTerminal)
        {
            progress.Write('\r' + line);
            if (final) progress.WriteLine();
        }
        else if (final ? done % Math.Max(1, total / 10) != 0 : done % Math.Max(1, total / 10) == 0) progress.WriteLine(line.TrimEnd());
        progress.Flush();
    }

    private static string LastLines(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "no message" : string.Join(" / ", lines.TakeLast(KeptErrorLines));
    }

    private static (string, IReadOnlyList<string>) CurrentProgram()
    {
        var program = Environment.ProcessPath ?? "ward";
        // Started as "dotnet ward.dll": the children are too.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
            return (program, [entry]);
        return (program, []);
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
