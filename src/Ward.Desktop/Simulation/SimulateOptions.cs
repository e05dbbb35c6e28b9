using System.Globalization;

namespace Ward.Desktop.Simulation;

/// <summary>What <c>ward simulate</c> was asked to do.</summary>
public sealed class SimulateOptions
{
    public const double DefaultMinutes = 20;
    public const int DefaultSeed = 1;

    // A day of game time is already some hours of wall time at the slowest.
    private const double MaxMinutes = 24 * 60;

    public double Minutes { get; private set; } = DefaultMinutes;

    /// <summary>
    /// <c>--frame-seconds S</c> (for checking that the outcome does not depend on the frame rate): the length of a
    /// simulated frame, from 0.005 to 0.1 s; physics keeps its own fixed step whatever it is.
    /// </summary>
    public double FrameSeconds { get; private set; } = SimulationRunner.FrameSeconds;
    public int Seed { get; private set; } = DefaultSeed;

    /// <summary><c>--seeds 1-200</c> (ranges and single seeds, comma-separated): a balance sweep over these seeds; null for one run.</summary>
    public IReadOnlyList<int>? Seeds { get; private set; }

    /// <summary><c>--jobs N</c>: simulations of a sweep run at once; 0 (and the default) is one per processor.</summary>
    public int Jobs { get; private set; }

    /// <summary>The simulations a sweep runs at once.</summary>
    public int EffectiveJobs => Jobs > 0 ? Jobs : Environment.ProcessorCount;

    /// <summary>The scene file, or null for the shipped hospital.</summary>
    public string? ScenePath { get; private set; }

    /// <summary>The data folder option, or null for the normal one.</summary>
    public string? DataDir { get; private set; }

    public string? ReportPath { get; private set; }
    public string? PlotPath { get; private set; }

    /// <summary>A text file that receives the autopilot's errands as it takes them up (for finding out why a run went as it did).</summary>
    public string? TracePath { get; private set; }

    /// <summary>Start from no stored progress (first play, with the tutorial).</summary>
    public bool Fresh { get; private set; }

    /// <summary>
    /// <c>--commit-log</c> (for the durability test, not in the usage): a line on the output before and after every
    /// commit of the store, naming the money total, the bought rooms and the tutorial key that commit holds.
    /// </summary>
    public bool CommitLog { get; private set; }

    /// <summary>Reads the options after <c>simulate</c>; on a bad one returns null and sets <paramref name="error"/> to a one-line reason.</summary>
    public static SimulateOptions? Parse(ReadOnlySpan<string> args, out string? error)
    {
        var o = new SimulateOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            var value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
            switch (a)
            {
                case "--fresh" or "--reset":
                    o.Fresh = true;
                    continue;
                case "--commit-log":
                    o.CommitLog = true;
                    continue;
                case "--minutes":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !(m > 0) || m > MaxMinutes)
                    {
                        error = $"--minutes needs a number of minutes above 0 and at most {MaxMinutes.ToString(CultureInfo.InvariantCulture)}";
                        return null;
                    }
                    o.Minutes = m;
                    break;
                case "--frame-seconds":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var fs) || !(fs >= 0.005) || fs > 0.1)
                    {
                        error = "--frame-seconds needs a frame length in seconds from 0.005 to 0.1";
                        return null;
                    }
                    o.FrameSeconds = fs;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    o.Seed = s;
                    break;
                case "--seeds":
                    if (ParseSeeds(value) is not { } seeds)
                    {
                        error = $"--seeds needs seeds and ranges such as 1-200 or 1,5,9-12 (at most {MaxSeeds} seeds)";
                        return null;
                    }
                    o.Seeds = seeds;
                    break;
                case "--jobs":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var jobs))
                    {
                        error = "--jobs needs a number of simulations at once (0: one per processor)";
                        return null;
                    }
                    o.Jobs = jobs;
                    break;
                case "--scene": o.ScenePath = value; break;
                case "--data-dir": o.DataDir = value; break;
                case "--report": o.ReportPath = value; break;
                case "--plot": o.PlotPath = value; break;
                case "--trace": o.TracePath = value; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"{a} needs a value";
                return null;
            }
            i++;
        }
        if (o.Seeds is not null && (o.CommitLog || o.TracePath is not null))
        {
            error = "--seeds runs many simulations: --trace and --commit-log belong to a single run";
            return null;
        }
        if (o.Seeds is null && o.Jobs != 0)
        {
            error = "--jobs goes with --seeds";
            return null;
        }
        return o;
    }

    private const int MaxSeeds = 100_000;

    /// <summary>"1-200", "7", "1,5,9-12": the seeds in the order given, each once; null when the text is not such a list.</summary>
    private static List<int>? ParseSeeds(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var seeds = new List<int>();
        var seen = new HashSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (part.Length == 0) return null;
            // A leading minus is a negative seed, not a range: "-3-2" is -3 to 2.
            var dash = part.IndexOf('-', 1);
            int from, to;
            if (dash < 0)
            {
                if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out from)) return null;
                to = from;
            }
            else if (!int.TryParse(part[..dash], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out from)
                || !int.TryParse(part[(dash + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out to) || to < from)
                return null;
            if ((long)to - from + seeds.Count >= MaxSeeds) return null;
            for (var s = from; ; s++)
            {
                if (seen.Add(s)) seeds.Add(s);
                if (s == to) break;
            }
        }
        return seeds;
    }
}
