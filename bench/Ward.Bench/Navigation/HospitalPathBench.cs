/*
 * Times one path search over the hospital scene, loaded with an empty crowd. Setup fixes both
 * ends, the goal being the station farthest in a straight line, and the benchmark repeats that
 * search into one reused list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ward.Bench.Hospital;
using Ward.Engine.Navigation;
using Ward.Game.Hospital;

namespace Ward.Bench.Navigation;

/// <summary>A path query across the hospital scene: from the spawn point to the room station farthest from it. Must allocate nothing.</summary>
[MemoryDiagnoser]
[QuickJob]
public class HospitalPathBench
{
    private readonly List<Vector3> corners = new(64);
    private HospitalCrowd crowd = null!;
    private NavigationSystem nav = null!;
    private Vector3 from, to;

    [GlobalSetup]
    public void Setup()
    {
        crowd = HospitalCrowd.Create(0);
        nav = crowd.World.GetSystem<NavigationSystem>();
        from = PatientManager.Instance!.patientSpawnPoint.Position;
        // Already filled: the driver's OnStart gathers the stations in the frame Create steps
        // after adding it.
        var stations = crowd.World.FindFirst<CrowdDriver>()!.Stations;
        to = from;
        for (var i = 0; i < stations.Count; i++)
            if (Vector3.DistanceSquared(stations[i], from) > Vector3.DistanceSquared(to, from)) to = stations[i];
        // Has any bake still due happen here, not inside a measured query.
        _ = nav.Grid;
    }

    [GlobalCleanup]
    public void Cleanup() => crowd.Unload();

    [Benchmark]
    public int SpawnToFarthestStation()
    {
        nav.FindPath(from, to, corners);
        return corners.Count;
    }
}
