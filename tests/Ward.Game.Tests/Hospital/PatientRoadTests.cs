using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

[Collection("Static state")]
public sealed class PatientRoadTests : IDisposable
{
    private readonly HospitalScene scene;

    public PatientRoadTests()
    {
        Prefs.UseMemory();
        scene = HospitalScene.Load(tutorialDone: false);
    }

    public void Dispose() => scene.Unload();

    [Fact]
    public void The_first_play_patient_goes_from_spawn_through_the_examination_and_the_cash_desk_back_to_the_spawn_point()
    {
        var desk = scene.Desk;
        var exam = scene.Exam;

        // The first play makes exactly one patient, at the end of the first frame, with level 1's first itinerary.
        scene.Step();
        var patient = Assert.Single(scene.World.FindAll<PatientController>());
        scene.Step();
        Assert.Equal([patient], scene.Patients);
        Assert.Equal(AIWorkState.GoToInformationDesk, patient.workState);
        Assert.Equal([RoomTypes.MedicalExamination, RoomTypes.CashDesk], patient.roomsToGo);
        Assert.NotSame(LevelManager.Instance!.patients[0].roomsToGo, patient.roomsToGo);

        // It takes a desk slot and rests there; the desk's need panel counts it under its next room.
        scene.RunUntil(() => patient.isStay, 10, "the patient rests at a desk slot");
        Assert.Same(desk, patient.lastEnteredRoom);
        Assert.Contains(patient, desk.waitingPatients);
        Assert.NotNull(patient.informationDeskPoint);
        Assert.DoesNotContain(patient.informationDeskPoint, desk.patientEntrancePoints);
        Assert.Equal(1, NeedCount(desk, RoomTypes.MedicalExamination));

        // Carried to the examination room: the slot goes back to the pool and the count to 0.
        Hands.PickUp(patient);
        scene.RunFor(0.1);
        Assert.Equal(4, desk.patientEntrancePoints.Count);
        Assert.Equal(0, NeedCount(desk, RoomTypes.MedicalExamination));
        Hands.Drop(patient, exam);

        // Called in, treated for 1 s (tutorial), then released to the exit queue where it rests again.
        scene.RunUntil(() => exam.thePatientIndside == patient, 2, "the room calls the patient in");
        scene.RunUntil(() => patient.isStay, 20, "the treated patient rests at the exit slot");
        Assert.Equal(1f, exam.treatTime);
        Assert.True(exam.canTreat);
        Assert.Equal([RoomTypes.MedicalExamination], patient.roomsVisited);
        Assert.Equal([RoomTypes.CashDesk], patient.roomsToGo);
        Assert.Same(exam, patient.lastEnteredRoom);
        Assert.Equal([patient], exam.exitPatients);
        Assert.Null(exam.thePatientIndside);
        Assert.Equal(1, NeedCount(exam, RoomTypes.CashDesk));

        // Paid at the cash desk one second later: a stack of 1 s × 1 room × 80 = 80, eight pieces of 10.
        Hands.PickUp(patient);
        scene.RunFor(0.1);
        Hands.Drop(patient, desk);
        scene.RunFor(0.96);
        Assert.Contains(patient, desk.exitPatients);
        scene.RunFor(0.06);
        Assert.DoesNotContain(patient, desk.exitPatients);
        scene.RunFor(0.5);
        var stack = MoneyManager.Instance!.moneys;
        Assert.Equal(8, stack.Count);
        Assert.Equal(80f, stack.Sum(m => m.amount));

        // It walks out to the spawn point and is removed there.
        scene.RunUntil(() => patient.IsDestroyed, 20, "the paid patient leaves at the spawn point");
        Assert.Empty(scene.Patients);
        Assert.Equal(AIWorkState.Exit, patient.workState);
    }

    private static int NeedCount(HospitalRoom room, RoomTypes type) =>
        RoomAndPatientCountToGoThatRoom.Find(room.roomAndPatients, type)!.patientsCountToGo;
}
