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
        return o;
    }
}
