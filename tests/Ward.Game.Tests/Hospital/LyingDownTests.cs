/*
 * Follows a patient through two rooms in a row and checks pose, facing and position while it lies
 * in the first. The patient is spawned with both rooms on its itinerary, rests at the desk and is
 * carried by Hands; from then on the scene runs until the room has called it in, treated it and
 * put it in its exit queue. The second visit shows that nothing of the first release is left on
 * the patient. Preferences are static, hence the shared collection and the switch to memory before
 * a scene loads.
 */
using System.Numerics;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

/// <summary>The rooms where the patient lies down on arrival: the examination bed, the radiology scanner and the operating table.</summary>
[Collection("Static state")]
public sealed class LyingDownTests : IDisposable
{
    private HospitalScene? scene;

    public LyingDownTests() => Prefs.UseMemory();

    public void Dispose() => scene?.Unload();

    [Theory]
    [InlineData(HospitalScene.File, RoomTypes.MedicalExamination, 0f, false)]
    [InlineData(HospitalScene.File, RoomTypes.Radiology, 180f, false)]
    [InlineData(HospitalScene.SurgeryFile, RoomTypes.OperatingRoom, 180f, true)]
    public void The_patient_lies_down_facing_the_rooms_way_and_is_no_longer_ready_once_released(
        string file, RoomTypes type, float yaw, bool slidesOntoTheSpot)
    {
        scene = HospitalScene.LoadQuiet(file);
        var room = scene.Room(type);
        room.UnlockRoom();
        // The follow-up room has to differ from the first: the examination is followed by the
        // pharmacy, the other two by the examination.
        var second = type == RoomTypes.MedicalExamination ? RoomTypes.Pharmacy : RoomTypes.MedicalExamination;
        scene.Spawner.SpawnPatient([type, second, RoomTypes.CashDesk]);
        scene.Step(2);
        var patient = scene.Patients[0];
        scene.RunUntil(() => patient.isStay, 10, "the patient rests at the desk");
        Hands.PickUp(patient);
        scene.RunFor(0.1);
        Hands.Drop(patient, room);

        // The room names its patient as soon as it calls it in; the agent going off is what marks
        // the arrival.
        scene.RunUntil(() => room.thePatientIndside == patient && !patient.agent.Enabled, 15, "the patient reaches the treatment spot");
        var onBed = patient.animator.GetBool(PatientController.LayingToBedParam);
        var onScanner = patient.animator.GetBool(PatientController.LayToMrParam);
        // The tuple demands one pose and rules out the other: the bed for the examination, the
        // scanner pose for radiology and surgery.
        Assert.Equal((type == RoomTypes.MedicalExamination, type != RoomTypes.MedicalExamination), (onBed, onScanner));
        scene.RunFor(0.15); // the turn (and the slide) take 0.1 s
        var facing = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(facing, patient.Transform.Rotation)), 3);
        var offSpot = Vector3.Distance(patient.Transform.Position, room.patientRoomPoint.Position);
        if (slidesOntoTheSpot) Assert.InRange(offSpot, 0, 0.01f);
        else Assert.InRange(offSpot, 0.05f, 0.3f); // it lies where it stopped, within reach of the spot

        scene.RunUntil(() => patient.canTreatMe, 10, "the patient lies ready");
        scene.RunUntil(() => room.exitPatients.Contains(patient), 30, "the treatment ends");
        Assert.False(patient.canTreatMe);
        Assert.False(patient.animator.GetBool(PatientController.LayingToBedParam) || patient.animator.GetBool(PatientController.LayToMrParam));
        scene.RunUntil(() => patient.isStay, 10, "the treated patient rests at the exit");
        Assert.Equal([type], patient.roomsVisited);

        // In the next room it waits for its treatment there: leaving the first room does not carry over.
        var next = scene.Room(second);
        Hands.PickUp(patient);
        scene.RunFor(0.1);
        Hands.Drop(patient, next);
        scene.RunUntil(() => next.thePatientIndside == patient && !patient.agent.Enabled, 15, "the patient reaches the next spot");
        // If the first release still counted, the patient would be let go early, so after this
        // time it must still be inside with one room visited.
        scene.RunFor(0.5);
        Assert.Same(patient, next.thePatientIndside);
        Assert.Equal([type], patient.roomsVisited);
        scene.RunUntil(() => patient.isStay && patient.roomsVisited.Count == 2, 30, "the second treatment ends");
        Assert.Equal([type, second], patient.roomsVisited);
    }
}
