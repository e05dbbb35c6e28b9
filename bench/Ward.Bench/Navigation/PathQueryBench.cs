using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ward.Engine.Navigation;

namespace Ward.Bench.Navigation;

/// <summary>Path queries on the hospital-sized grid (240 × 160 cells of 0.25 m): budget well under 1 ms each.</summary>
[MemoryDiagnoser]
[QuickJob]
public class PathQueryBench
{
    private readonly List<Vector3> corners = new(64);
    private NavigationSystem nav = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = HospitalLayout.Build();
        nav = world.GetSystem<NavigationSystem>();
        _ = nav.Grid;
    }

    /// <summary>From the far corner of one end room to the far corner of the room diagonally opposite.</summary>
    [Benchmark]
    public int RoomToOppositeRoom()
    {
        nav.FindPath(new Vector3(-28, 0, -18), new Vector3(28, 0, 18), corners);
        return corners.Count;
    }

    /// <summary>Along the open hall: one straight segment.</summary>
    [Benchmark]
    public int AlongTheHall()
    {
        nav.FindPath(new Vector3(-28, 0, 3), new Vector3(28, 0, 3), corners);
        return corners.Count;
    }

    /// <summary>Baking the whole grid (on first use after load and after walls change).</summary>
    [Benchmark]
    public int Bake()
    {
        nav.Rebake();
        return nav.Grid!.Width;
    }
}
