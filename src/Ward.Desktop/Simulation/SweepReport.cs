using System.Text.Json;
using System.Text.Json.Serialization;
using Ward.Game.Simulation;

namespace Ward.Desktop.Simulation;

/// <summary>
/// What a balance sweep (<c>ward simulate --seeds</c>) reports: the seeds played, those that stalled, threw,
/// broke an invariant or could not run, and for every measure the 10th, 50th and 90th percentile over the seeds
/// that have it (a room that was never bought has no time in that seed). Written as camelCase JSON.
/// </summary>
public sealed class SweepReport
{
    /// <summary>A seed stalled when it went this long (game seconds) without a payment.</summary>
    public const double StallSeconds = 5 * 60;

    public List<int> Seeds { get; set; } = [];
    public string Scene { get; set; } = "";
    public double Minutes { get; set; }
    public int Jobs { get; set; }
    public double WallSeconds { get; set; }
    public List<int> StalledSeeds { get; set; } = [];
    public SeedTally Exceptions { get; set; } = new();
    public SeedTally InvariantViolations { get; set; } = new();
    public List<SeedFailure> FailedSeeds { get; set; } = [];

    /// <summary>Per measure: <c>p10</c>, <c>p50</c>, <c>p90</c> and how many seeds have it. Times in game seconds, the rest in counts or money.</summary>
    public Dictionary<string, Percentiles> Percentiles { get; set; } = [];

    /// <summary>Each measure's value per seed, for the plot (not written).</summary>
    [JsonIgnore] public Dictionary<string, List<double>> Values { get; } = [];

    /// <summary>Nothing stalled, threw, broke or failed to run.</summary>
    [JsonIgnore] public bool IsClean => StalledSeeds.Count == 0 && Exceptions.Count == 0 && InvariantViolations.Count == 0 && FailedSeeds.Count == 0;

    public string ToJson() => JsonSerializer.Serialize(this, SimulationReport.Options);

    /// <summary>Adds one seed's run: its measures, and whether it stalled, threw or broke an invariant.</summary>
    public void Add(int seed, SimulationReport r)
    {
        Measure("tutorialDone", r.TutorialCompletedAtSeconds);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var room in r.RoomsUnlocked)
        {
            // The first time a room opened; a later hospital's room of the same id is another hospital's.
            var key = $"room.{room.Type}.{room.Id}";
            if (seen.Add(key)) Measure(key, room.AtSeconds);
        }
        Measure("firstUpgrade", r.FirstUpgradeAtSeconds);
        Measure("levelCompleted", r.LevelsCompleted.Count > 0 ? r.LevelsCompleted[0].AtSeconds : null);
        Measure("moneyIdle", r.Timeline.Count > 0 ? r.Timeline.Average(s => s.Money) : null);
        Measure("patientsWaiting", r.Timeline.Count > 0 ? r.Timeline.Average(s => (double)s.PatientsWaiting) : null);
        Measure("paidPerMinute", r.SimulatedSeconds > 0 ? r.PatientsPaid / (r.SimulatedSeconds / 60) : null);
        if (r.LongestWithoutPaymentSeconds >= StallSeconds) StalledSeeds.Add(seed);
        Exceptions.Add(seed, r.Exceptions);
        InvariantViolations.Add(seed, r.InvariantViolations);
    }

    /// <summary>Orders the seed lists and works out the percentiles; call once every seed was added.</summary>
    public void Finish()
    {
        StalledSeeds.Sort();
        Exceptions.Seeds.Sort();
        InvariantViolations.Seeds.Sort();
        FailedSeeds.Sort((a, b) => a.Seed.CompareTo(b.Seed));
        Percentiles.Clear();
        foreach (var values in Values.Values) values.Sort();
        // Times in the order they come in a typical play (by median), then the rates.
        foreach (var (name, values) in Values.OrderBy(kv => IsTime(kv.Key) ? 0 : 1).ThenBy(kv => IsTime(kv.Key) ? At(kv.Value, 0.5) : 0).ThenBy(kv => kv.Key, StringComparer.Ordinal))
            Percentiles[name] = new Percentiles(Round(At(values, 0.1)), Round(At(values, 0.5)), Round(At(values, 0.9)), values.Count);
    }

    /// <summary>The <paramref name="q"/> quantile of sorted values, interpolated between the nearest ranks.</summary>
    public static double At(List<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        var position = q * (sorted.Count - 1);
        var below = (int)Math.Floor(position);
        var above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (position - below);
    }

    private void Measure(string name, double? value)
    {
        if (value is not { } v || double.IsNaN(v)) return;
        if (!Values.TryGetValue(name, out var list)) Values[name] = list = [];
        list.Add(v);
    }

    /// <summary>Whether a measure is a moment of the run (game seconds) rather than a rate or an amount.</summary>
    public static bool IsTime(string measure) =>
        measure is "tutorialDone" or "firstUpgrade" or "levelCompleted" || measure.StartsWith("room.", StringComparison.Ordinal);

    private static double Round(double v) => Math.Round(v, 2);
}

/// <summary>The 10th, 50th and 90th percentile of a measure over the seeds that have it.</summary>
public sealed record Percentiles(double P10, double P50, double P90, int Seeds);

/// <summary>Events of one kind over a sweep: how many, in which seeds, and the first messages.</summary>
public sealed class SeedTally
{
    public int Count { get; set; }
    public List<int> Seeds { get; set; } = [];
    public List<string> First { get; set; } = [];

    public void Add(int seed, Tally tally)
    {
        if (tally.Count == 0) return;
        Count += tally.Count;
        Seeds.Add(seed);
        foreach (var m in tally.First)
            if (First.Count < Tally.KeptMessages) First.Add($"seed {seed}: {m}");
    }
}

/// <summary>A seed whose simulation did not give a report, and why.</summary>
public sealed record SeedFailure(int Seed, string Reason);
