using BenchmarkDotNet.Attributes;

namespace Ward.Bench.Hospital;

/// <summary>
/// One headless frame of the hospital scene with a crowd of walking and queuing patients (see
/// <see cref="HospitalCrowd"/>). Budgets: 0 B allocated per frame; 500 patients under 2 ms; the cost per
/// patient at 500 at most 1.5 times that at 50.
/// </summary>
[MemoryDiagnoser]
[QuickJob]
public class HospitalFrameBench
{
    private HospitalCrowd crowd = null!;

    [Params(10, 50, 200, 500)]
    public int Patients { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        crowd = HospitalCrowd.Create(Patients);
        crowd.Step(600); // every patient has left the spawn point and the pools and lists have their size
    }

    [GlobalCleanup]
    public void Cleanup() => crowd.Unload();

    [Benchmark]
    public void Frame() => crowd.Host.Step();
}
