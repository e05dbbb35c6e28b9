/*
 * Plays patients through the examination room in a scene inherited from the base class, advancing
 * simulated time and checking state at chosen moments. Queued is the usual way in: it brings
 * patients to rest at the desk, lifts them and drops them on the room, so a test starts with a
 * filled entrance queue. From there the room calls the head in by itself as frames run. Timings
 * are measured on the scene's clock from the moment the bed starts moving, with margins of a few
 * hundredths of a second.
 */
using System.Numerics;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

/// <summary>
/// The examination room (bed, treatment time 3 s on later plays) from call-in to release: the queue moving up,
/// the bed ride, treatments ended only by the doctor's animation, and where the doctor goes afterwards.
/// </summary>
[Collection("Static state")]
public sealed class TreatmentTests : QuietHospitalTests
{
    /// <summary>Patients for the examination dropped into its entrance queue, in order.</summary>
    private List<PatientController> Queued(int count)
    {
        // Nobody can be picked up for the drop until all of them rest, hence the wait below. The
        // list is copied first, so its order stays the spawn order that the drops follow and the
        // tests index by.
        for (var i = 0; i < count; i++) scene.Spawner.SpawnPatient([RoomTypes.MedicalExamination, RoomTypes.CashDesk]);
        scene.Step(2);
        var patients = scene.Patients.ToList();
        scene.RunUntil(() => patients.All(p => p.isStay), 10, "the patients rest at the desk");
        foreach (var p in patients) Hands.PickUp(p);
        scene.RunFor(0.1);
        foreach (var p in patients) Hands.Drop(p, scene.Exam);
        return patients;
    }

    private static bool Moving(PatientController p) => p.animator.GetBool(PatientController.MoveParam);

    /// <summary>
    /// The moves are staggered by about 0.2 s: patient 1 starts at the call-in and patient 2 only
    /// when patient 1's turn is over, so at 0.21 s the flags have swapped and by 0.41 s both are
    /// down. The move points are compared by reference before and after, while the final positions
    /// show that each patient still ended one slot further up.
    /// </summary>
    [Fact]
    public void After_a_call_in_the_queue_moves_up_one_patient_after_the_other_without_new_targets()
    {
        var exam = scene.Exam;
        var patients = Queued(3);
        var targets = patients.Select(p => p.movePoint).ToList();
        scene.RunUntil(() => exam.thePatientIndside == patients[0], 1, "the head is called in");

        Assert.Equal([patients[1], patients[2]], exam.waitingPatients);
        Assert.True(Moving(patients[1]));
        Assert.False(Moving(patients[2]));
        scene.RunFor(0.21);
        Assert.False(Moving(patients[1]));
        Assert.True(Moving(patients[2]));
        scene.RunFor(0.2);
        Assert.False(Moving(patients[2]));
        Assert.Equal(targets.Skip(1), patients.Skip(1).Select(p => p.movePoint));
        scene.RunFor(1);
        for (var i = 0; i < 2; i++)
            Assert.InRange(Vector3.Distance(patients[i + 1].Transform.Position, exam.patientEntrancePoints[i].Position), 0, 0.3f);
    }

    [Fact]
    public void The_patient_rides_the_bed_out_and_back_in_two_thirds_of_the_treatment_then_leaves_it()
    {
        var exam = scene.Exam;
        var bed = exam.bed!;
        var start = bed.Position;
        // Read before the ride, because the marker is a child of the bed and would travel along
        // with it.
        var far = bed.GetChild(0).Position;
        var patient = Assert.Single(Queued(1));
        scene.RunUntil(() => exam.isBedMoving, 10, "the treatment begins");
        var began = scene.Host.Clock.Time;

        Assert.Same(bed, patient.Transform.Parent);
        Assert.Equal(start, exam.bedStartPos);
        scene.RunUntil(() => Vector3.Distance(bed.Position, far) < 1e-3f, 2, "the bed reaches its far position");
        // With a treatment of 3 s the bed is at the far end after 1 s and back after 2 s, and the
        // patient is released to the exit queue at 3 s.
        Assert.InRange(scene.Host.Clock.Time - began, exam.treatTime / 3 - 0.03, exam.treatTime / 3 + 0.03);
        Assert.Same(bed, patient.Transform.Parent);
        scene.RunUntil(() => patient.Transform.Parent is null, 2, "the bed is back and the patient leaves it");
        Assert.InRange(scene.Host.Clock.Time - began, 2 * exam.treatTime / 3 - 0.03, 2 * exam.treatTime / 3 + 0.03);
        Assert.Equal(start, bed.Position);
        // Leaving the bed does not free the room: the patient still counts as inside for the last
        // third of the treatment.
        Assert.Same(patient, exam.thePatientIndside);

        scene.RunUntil(() => exam.exitPatients.Contains(patient), 2, "the treatment ends");
        Assert.InRange(scene.Host.Clock.Time - began, exam.treatTime - 0.03, exam.treatTime + 0.05);
        // The room is held for about half a second after the treatment: still occupied at 0.45 s,
        // free at 0.55 s.
        scene.RunFor(0.45);
        Assert.False(patient.canExitRoom);
        Assert.Same(patient, exam.thePatientIndside);
        scene.RunFor(0.1);
        Assert.True(patient.canExitRoom);
        Assert.Null(exam.thePatientIndside);
        Assert.False(exam.isBedMoving);
    }

    [Fact]
    public void A_room_not_treating_on_time_waits_for_the_doctors_animation_and_never_moves_the_bed()
    {
        var exam = scene.Exam;
        exam.treatOnTimeEnd = false;
        var patient = Assert.Single(Queued(1));
        // All three conditions are needed: being inside is not enough until both the patient and
        // the room are ready, and only then does an idle timer prove anything.
        scene.RunUntil(() => exam.thePatientIndside == patient && patient.canTreatMe && exam.canTreat, 10, "the patient lies ready");
        scene.RunFor(exam.treatTime * 3);

        Assert.Equal(0f, exam.treatTimer);
        Assert.False(exam.isBedMoving);
        Assert.Empty(exam.exitPatients);

        // The animation event ends the treatment within the call itself, since the exit queue is
        // checked before another frame runs.
        exam.doctor!.animator.GetComponent<CharacterAnimationEventPasser>()!.TreatThePatient();
        Assert.Equal([patient], exam.exitPatients);
        RunUntilRested(patient);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_treatment_the_doctor_stays_standing_while_patients_wait_only_if_the_room_says_so(bool dontSit)
    {
        var exam = scene.Exam;
        var doctor = exam.doctor!;
        exam.dontSitTheDoctorWhenPatientsWaiting = dontSit;
        // Two patients, so that one is still waiting when the first treatment ends; that is the
        // case the flag decides.
        var patients = Queued(2);
        scene.RunUntil(() => doctor.animator.GetBool(Doctor.ExamineParam), 10, "the doctor examines the first");
        scene.RunUntil(() => exam.exitPatients.Count == 1, 10, "the first treatment ends");

        Assert.False(doctor.animator.GetBool(Doctor.ExamineParam));
        // With the flag set the doctor keeps the treating spot and does not walk; without it the
        // doctor sets off for the idle point, to sit on arrival.
        Assert.Equal(!dontSit, doctor.playSitAnim);
        Assert.Same(dontSit ? exam.doctorMovePoint : exam.doctorIdlePoint, doctor.movePoint);
        Assert.Equal(!dontSit, doctor.animator.GetBool(Doctor.MoveParam));
        RunUntilRested(patients[1]);

        // After the last one, with nobody waiting, the doctor goes to sit either way.
        Assert.Empty(exam.waitingPatients);
        Assert.Same(exam.doctorIdlePoint, doctor.movePoint);
        // Either the doctor is still on the way with the sitting pending, or already sits; both
        // are accepted because the moment of arrival is not fixed here.
        Assert.True(doctor.playSitAnim || doctor.animator.GetBool(Doctor.SitParam));
    }

    [Fact]
    public void Ending_a_treatment_with_nobody_inside_changes_nothing()
    {
        var exam = scene.Exam;
        exam.Treat();
        // A second of frames gives any delayed follow-up of the call time to show, as a queue
        // entry or a counted exception.
        scene.RunFor(1);
        Assert.Empty(exam.exitPatients);
        Assert.Null(exam.thePatientIndside);
        Assert.Equal(0, scene.World.ExceptionCount);
    }

    /// <summary>
    /// Resting alone would not do, as a patient also rests at the desk before any treatment; the
    /// one visited room tells the two apart.
    /// </summary>
    private void RunUntilRested(PatientController patient) =>
        scene.RunUntil(() => patient.isStay && patient.roomsVisited.Count == 1, 20, "the treated patient rests");
}
