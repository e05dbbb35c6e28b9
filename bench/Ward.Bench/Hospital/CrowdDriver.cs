using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Core;
using Ward.Game.Hospital;

namespace Ward.Bench.Hospital;

/// <summary>
/// Keeps a crowd of patients walking and queuing without a player: every patient that stands (in the game's own
/// resting state, with no path left) is sent on to a free standing spot elsewhere in the hospital, as the player's
/// drops and the rooms' queue moves would send it. Spots lie around the stations — the queue slots and spots
/// that the rooms own, and the spawn point — nine to a station, 0.9 m apart as the game's queue slots are, and
/// each holds one patient at a time, so a crowd larger than the queues stands in rows instead of in one heap.
/// Each frame at most <see cref="SendsPerFrame"/> patients set off, so at any moment some walk and some wait.
/// </summary>
internal sealed class CrowdDriver : Behaviour
{
    public const int SendsPerFrame = 4;
    private const float SpotSpacing = 0.9f;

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
    }

    /// <summary>Gives patient number <paramref name="patient"/> (its place in the spawner's list) a free spot, freeing the one it held.</summary>
    public Vector3 Claim(int patient)
    {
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
        return spots[spot];
    }

    /// <summary>Each frame: a few standing patients set off towards a free spot.</summary>
    protected override void OnFrame()
    {
        var patients = PatientManager.Instance!.patients;
        if (patients.Count == 0 || spots.Count == 0) return;
        var sent = 0;
        for (var k = 0; k < patients.Count && sent < SendsPerFrame; k++)
        {
            next = (next + 1) % patients.Count;
            var p = patients[next];
            if (p.workState != AIWorkState.Stay || p.agent.HasPath || freeSpots.Count == 0) continue;
            var target = Claim(next);
            p.movePoint = target;
            p.agent.SetDestination(target);
            p.animator.SetBool(PatientController.MoveParam, true);
            sent++;
        }
    }
}
