using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Core;
using Ward.Game.Hospital;

namespace Ward.Bench.Hospital;

/// <summary>
/// Keeps a crowd of patients walking and queuing without a player: every patient that stands (in the
/// game's own resting state, with no path left) is sent on to another station of the hospital, as the
/// player's drops and the rooms' queue moves would send it. Stations are the queue slots and spots that
/// the rooms own and the spawn point. Each frame at most <see cref="SendsPerFrame"/> patients set off, so
/// at any moment some walk and some wait.
/// </summary>
internal sealed class CrowdDriver : Behaviour
{
    public const int SendsPerFrame = 4;

    private readonly List<Vector3> stations = [];
    private readonly Random random = new(7);
    private int next;

    public IReadOnlyList<Vector3> Stations => stations;

    /// <summary>First frame: gathers the stations from the rooms of the scene.</summary>
    protected override void OnStart()
    {
        var rooms = World.FindAll<HospitalRoom>();
        for (var r = 0; r < rooms.Count; r++)
        {
            var t = rooms[r].Transform;
            for (var i = 0; i < t.ChildCount; i++) stations.Add(t.GetChild(i).Position);
        }
        var spawner = PatientManager.Instance!;
        stations.Add(spawner.patientSpawnPoint.Position);
    }

    /// <summary>Each frame: a few standing patients set off towards a random station.</summary>
    protected override void OnFrame()
    {
        var patients = PatientManager.Instance!.patients;
        if (patients.Count == 0 || stations.Count == 0) return;
        var sent = 0;
        for (var k = 0; k < patients.Count && sent < SendsPerFrame; k++)
        {
            next = (next + 1) % patients.Count;
            var p = patients[next];
            if (p.workState != AIWorkState.Stay || p.agent.HasPath) continue;
            var station = stations[random.Next(stations.Count)];
            p.movePoint = station;
            p.agent.SetDestination(station);
            p.animator.SetBool(PatientController.MoveParam, true);
            sent++;
        }
    }
}
