using System.Numerics;
using Ward.Engine.Navigation;
using Ward.Engine.Scene;
using Ward.Game.Core;
using Ward.Game.Hospital;

namespace Ward.Bench.Hospital;

/// <summary>
/// Keeps a crowd of patients walking and queuing without a player: every patient that stands (in the game's own
/// resting state, with no path left) is sent on to a free standing spot elsewhere in the hospital, as the player's
/// drops and the rooms' queue moves would send it. Spots lie around the stations — the queue slots and spots
/// that the rooms own, and the spawn point — nine to a station, 0.9 m apart as the game's queue slots are, and on a
/// lattice over the whole walkable floor, fine enough that a quarter of the spots stay free at the crowd's
/// <see cref="capacity"/>. Each holds one patient at a time, so the crowd spreads over the hospital instead of
/// standing in one heap. Each frame at most <see cref="SendsPerFrame"/> patients (or one per hundred of the capacity, if more) set off,
/// so at any moment nearly all walk and a few wait, at every crowd size.
/// </summary>
internal sealed class CrowdDriver : Behaviour
{
    public const int SendsPerFrame = 4;
    private const float SpotSpacing = 0.9f;
    private const float MinFloorSpacing = 0.5f;
    private const float WallClearance = 0.4f;

    /// <summary>The crowd size the spots are laid out for.</summary>
    public int capacity = 500;

    private readonly List<Vector3> stations = [];
    private readonly List<Vector3> spots = [];
    private readonly List<int> freeSpots = [];
    private readonly Random random = new(7);
    private int[] spotOf = [];
    private int next;

    public IReadOnlyList<Vector3> Stations => stations;

    /// <summary>First frame: gathers the stations from the rooms of the scene and lays out their spots.</summary>
    protected override void OnStart()
    {
        var rooms = World.FindAll<HospitalRoom>();
        for (var r = 0; r < rooms.Count; r++)
        {
            var t = rooms[r].Transform;
            for (var i = 0; i < t.ChildCount; i++) stations.Add(t.GetChild(i).Position);
        }
        stations.Add(PatientManager.Instance!.patientSpawnPoint.Position);
        for (var s = 0; s < stations.Count; s++)
            for (var k = 0; k < 9; k++)
            {
                freeSpots.Add(spots.Count);
                spots.Add(stations[s] + new Vector3((k % 3 - 1) * SpotSpacing, 0, (k / 3 - 1) * SpotSpacing));
            }
        AddFloorSpots(capacity + capacity / 4);
    }

    /// <summary>Spots on a square lattice over the walkable floor, clear of walls, about <paramref name="wanted"/> of them.</summary>
    private void AddFloorSpots(int wanted)
    {
        var grid = World.GetSystem<NavigationSystem>().Grid;
        if (grid is null) return;
        var area = grid.WalkableCount * grid.CellSize * grid.CellSize;
        var spacing = MathF.Max(MinFloorSpacing, MathF.Min(SpotSpacing, MathF.Sqrt(area / Math.Max(1, wanted))));
        var min = grid.CellCenter(0, 0);
        var max = grid.CellCenter(grid.Width - 1, grid.Depth - 1);
        for (var z = min.Z + WallClearance; z <= max.Z - WallClearance; z += spacing)
            for (var x = min.X + WallClearance; x <= max.X - WallClearance; x += spacing)
            {
                var p = new Vector3(x, 0, z);
                if (!grid.IsWalkable(p) || !grid.IsWalkable(p + new Vector3(WallClearance, 0, 0)) ||
                    !grid.IsWalkable(p - new Vector3(WallClearance, 0, 0)) || !grid.IsWalkable(p + new Vector3(0, 0, WallClearance)) ||
                    !grid.IsWalkable(p - new Vector3(0, 0, WallClearance))) continue;
                freeSpots.Add(spots.Count);
                spots.Add(p);
            }
    }

    /// <summary>Number of standing spots laid out.</summary>
    public int SpotCount => spots.Count;

    /// <summary>
    /// Gives patient number <paramref name="patient"/> (its place in the spawner's list) a free spot, freeing the one
    /// it held; false, with the patient keeping its spot, when every spot is taken.
    /// </summary>
    public bool Claim(int patient, out Vector3 spotAt)
    {
        spotAt = default;
        if (freeSpots.Count == 0) return false;
        if (spotOf.Length <= patient)
        {
            var grown = new int[Math.Max(patient + 1, spotOf.Length * 2)];
            Array.Fill(grown, -1);
            spotOf.CopyTo(grown, 0);
            spotOf = grown;
        }
        var pick = random.Next(freeSpots.Count);
        var spot = freeSpots[pick];
        freeSpots[pick] = freeSpots[^1];
        freeSpots.RemoveAt(freeSpots.Count - 1);
        if (spotOf[patient] >= 0) freeSpots.Add(spotOf[patient]);
        spotOf[patient] = spot;
        spotAt = spots[spot];
        return true;
    }

    /// <summary>Each frame: a few standing patients set off towards a free spot.</summary>
    protected override void OnFrame()
    {
        var patients = PatientManager.Instance!.patients;
        if (patients.Count == 0 || spots.Count == 0) return;
        var sent = 0;
        var sends = Math.Max(SendsPerFrame, capacity / 100);
        for (var k = 0; k < patients.Count && sent < sends; k++)
        {
            next = (next + 1) % patients.Count;
            var p = patients[next];
            if (p.workState != AIWorkState.Stay || p.agent.HasPath || !Claim(next, out var target)) continue;
            p.movePoint = target;
            p.agent.SetDestination(target);
            p.animator.SetBool(PatientController.MoveParam, true);
            sent++;
        }
    }
}
