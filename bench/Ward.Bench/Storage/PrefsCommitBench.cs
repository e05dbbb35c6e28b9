using BenchmarkDotNet.Attributes;
using Ward.Engine.Storage;

namespace Ward.Bench.Storage;

/// <summary>
/// Committing one frame's preference changes to the SQLite store: what a frame with a payment writes (the money
/// total, a counter and the game's record as JSON of about 1 KB), in both durability modes. The window host uses
/// <see cref="PrefsDurability.PowerLoss"/>, the headless simulation <see cref="PrefsDurability.ProcessCrash"/>.
/// </summary>
[MemoryDiagnoser]
[QuickJob]
public class PrefsCommitBench
{
    private string folder = null!;
    private string[] records = null!;
    private int frame;

    [Params(PrefsDurability.PowerLoss, PrefsDurability.ProcessCrash)]
    public PrefsDurability Durability { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "ward-bench-prefs-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Prefs.Open(PrefsStore.OpenIn(folder, Durability));
        // Prepared outside the measured commit: the game builds its record when it changes, not when it is stored.
        records = new string[16];
        for (var i = 0; i < records.Length; i++)
            records[i] = "{\"upgrades\":[" + string.Join(",", Enumerable.Range(0, 40).Select(k => "{\"type\":" + k % 4 + ",\"speed\":" + (k + i) % 5 + ",\"capacity\":2}")) + "]}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Prefs.Close();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void CommitFrame()
    {
        frame++;
        Prefs.SetFloat("Money", frame * 0.5f);
        Prefs.SetInt("PatientsPaid", frame);
        Prefs.SetString("GameData", records[frame % records.Length]);
        Prefs.CommitFrame();
    }
}
