using System.Text.Json;
using System.Text.Json.Serialization;
using Ward.Game.Simulation;

namespace Ward.Desktop.Simulation;

/// <summary>What one headless run reports; written as camelCase JSON. Wall and memory figures vary between runs, the rest is a function of the seed.</summary>
public sealed class SimulationReport
{
    public int Seed { get; set; }
    public double SimulatedSeconds { get; set; }
    /// <summary>The frame loop's wall-clock time.</summary>
    public double WallSeconds { get; set; }
    /// <summary>The whole process's wall-clock time up to the report: start-up, scene load and the frame loop.</summary>
    public double ProcessSeconds { get; set; }
    /// <summary>Simulated seconds per wall-clock second of the whole process (<see cref="ProcessSeconds"/>).</summary>
    public double ProcessSpeedup { get; set; }
    /// <summary>Length of the simulation's frames in game seconds (physics always steps at its own fixed length).</summary>
    public double FrameSeconds { get; set; }
    public double Speedup { get; set; }
    public long Frames { get; set; }
    public bool TutorialCompleted { get; set; }
    public double? TutorialCompletedAtSeconds { get; set; }
    public int PatientsSpawned { get; set; }
    public int PatientsPaid { get; set; }
    public double MoneyEarned { get; set; }
    public double MoneySpent { get; set; }
    public double FinalMoney { get; set; }
    public List<RoomUnlock> RoomsUnlocked { get; set; } = [];
    public int UpgradesBought { get; set; }
    public double? FirstUpgradeAtSeconds { get; set; }
    /// <summary>The longest stretch of game time without a payment, the start and the end of the run included.</summary>
    public double LongestWithoutPaymentSeconds { get; set; }
    public List<LevelCompletion> LevelsCompleted { get; set; } = [];
    public Tally Exceptions { get; set; } = new();
    public Tally InvariantViolations { get; set; } = new();
    /// <summary>Frames after the warm-up in which nothing was made, destroyed, started or committed: the frames <see cref="AllocatedBytesPerFrame"/> averages over.</summary>
    public long SteadyFrames { get; set; }
    public double AllocatedBytesPerFrame { get; set; }
    public Dictionary<string, int> GcCollections { get; set; } = [];
    public double PeakWorkingSetMB { get; set; }
    public int LiveObjectsAtEnd { get; set; }
    public int PeakLiveObjects { get; set; }
    public bool ContinuedStoredProgress { get; set; }
    public List<TimelineSample> Timeline { get; set; } = [];

    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads a report written by <see cref="ToJson"/>.</summary>
    /// <exception cref="JsonException">The text is no such report.</exception>
    public static SimulationReport FromJson(string json) =>
        JsonSerializer.Deserialize<SimulationReport>(json, Options) ?? throw new JsonException("the report is null");
}
