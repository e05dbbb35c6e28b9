using System.Numerics;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

/// <summary>
/// Steady frames of the test hospital allocate nothing on the managed heap: patients walking their paths, the
/// entrance door sliding open and shut as they pass (its tweens running), patients standing in the desk queue.
/// </summary>
[Collection("Static state")]
public sealed class SteadyFrameAllocationTests : QuietHospitalTests
{
    // One leg, desk slot to spawn point or back, is about 8 m at 4 m/s: 2 s, 100 frames of 0.02 s.
    private const int LegFrames = 150;

    private int doorOpenings;

    [Fact]
    public void Frames_of_patients_walking_through_the_door_and_resting_at_the_desk_allocate_nothing()
    {
        for (var i = 0; i < 4; i++) scene.Spawner.SpawnPatient([RoomTypes.MedicalExamination, RoomTypes.CashDesk]);
        scene.RunUntil(() => scene.Patients.Count == 4 && scene.Patients.TrueForAll(p => p.isStay), 10, "four patients rest at the desk");
        var patients = scene.Patients.ToArray();
        var slots = Array.ConvertAll(patients, p => p.Transform.Position);
        var spawn = scene.Spawner.patientSpawnPoint.Position;
        var outside = new Vector3[patients.Length];
        for (var i = 0; i < outside.Length; i++) outside[i] = spawn + new Vector3(i - 1.5f, 0, 0);
        var door = scene.World.FindFirst<EntranceDoor>()!;
        var walked = new Vector3[patients.Length];

        // Warm up: one round trip through the entrance, so pools, lists and lazily made parts reach their size.
        Walk(patients, outside, door);
        Walk(patients, slots, door);

        // A round trip and a rest, measured when the JIT compiled nothing during it (its own work is not the game's).
        var allocated = SteadyAllocation.Measure(() =>
        {
            doorOpenings = 0;
            Walk(patients, outside, door);
            for (var i = 0; i < patients.Length; i++) walked[i] = patients[i].Transform.Position;
            Walk(patients, slots, door);
            scene.Step(LegFrames); // resting in the desk queue
        }, maxStretches: 20);

        Assert.Equal(0, allocated);
        Assert.Equal(2, doorOpenings);
        Assert.False(door.isDoorOpen);
        for (var i = 0; i < patients.Length; i++)
        {
            Assert.True(Vector3.Distance(walked[i], outside[i]) < 0.5f, $"patient {i} walked out to the spawn point");
            Assert.True(Vector3.Distance(patients[i].Transform.Position, slots[i]) < 0.5f, $"patient {i} walked back to its slot");
        }
        Assert.Equal(0, scene.World.ExceptionCount);
    }

    [Fact]
    public void Frames_of_a_treatment_under_way_allocate_nothing()
    {
        var exam = scene.Exam;
        scene.Spawner.SpawnPatient([RoomTypes.MedicalExamination, RoomTypes.CashDesk]);
        scene.Step(2);
        var patient = scene.Patients[0];
        scene.RunUntil(() => patient.isStay, 10, "the patient rests at the desk");
        Hands.PickUp(patient);
        scene.RunFor(0.1);
        Hands.Drop(patient, exam);
        scene.RunUntil(() => exam.isBedMoving, 10, "the treatment begins");
        scene.Step(2); // the ride's tween has started
        var frames = (int)((exam.treatTime / 3 - 0.2) / 0.02); // within the bed's first leg
        Assert.True(frames > 20, $"a treatment of {exam.treatTime} s is too short to watch");
        var timer = exam.treatTimer;

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(frames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(exam.treatTimer > timer, "the treatment went on");
        Assert.Same(patient, exam.thePatientIndside);
    }

    /// <summary>Sends every patient to its target, as a queue move does, and runs the frames of one leg.</summary>
    private void Walk(PatientController[] patients, Vector3[] targets, EntranceDoor door)
    {
        for (var i = 0; i < patients.Length; i++)
        {
            patients[i].agent.SetDestination(targets[i]);
            patients[i].animator.SetBool(PatientController.MoveParam, true);
        }
        var wasOpen = door.isDoorOpen;
        for (var f = 0; f < LegFrames; f++)
        {
            scene.Step();
            if (door.isDoorOpen && !wasOpen) doorOpenings++;
            wasOpen = door.isDoorOpen;
        }
        for (var i = 0; i < patients.Length; i++) patients[i].animator.SetBool(PatientController.MoveParam, false);
    }
}
