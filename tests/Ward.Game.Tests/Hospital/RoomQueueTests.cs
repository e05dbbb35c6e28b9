/*
 * Plays patients through the hospital's rooms and checks the queues they pass: resting at the
 * desk, called in one at a time, treated, resting in the exit queue, then paying at the cash desk
 * and leaving. RestingAtDesk, Carry and RunUntilTreated cover the common path, so a test starts
 * from a known state and measures what differs, such as a full exit queue, a short treatment or a
 * queue that moves up. The scene field comes from the base class; one test unloads it and loads a
 * tutorial scene instead. The seconds given to RunUntil are upper limits, not expected times.
 */
using System.Numerics;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

/// <summary>Queues, treatment and payment of the rooms, on later plays (real treatment times, spawner stopped).</summary>
[Collection("Static state")]
public sealed class RoomQueueTests : QuietHospitalTests
{
    /// <summary>Spawns patients with <paramref name="roomsToGo"/> and waits until each rests at the desk.</summary>
    private List<PatientController> RestingAtDesk(int count, params RoomTypes[] roomsToGo)
    {
        for (var i = 0; i < count; i++) scene.Spawner.SpawnPatient([.. roomsToGo]);
        // Two frames let the spawned patients enter scene.Patients before the list is copied.
        scene.Step(2);
        var patients = scene.Patients.ToList();
        scene.RunUntil(() => patients.All(p => p.isStay), 10, "the patients rest at the desk");
        return patients;
    }

    /// <summary>Runs until the patient rests after its <paramref name="treatments"/>-th treatment.</summary>
    private void RunUntilTreated(PatientController patient, int treatments, double maxSeconds) =>
        scene.RunUntil(() => patient.isStay && patient.roomsVisited.Count == treatments, maxSeconds, "the treated patient rests");

    private void Carry(PatientController patient, HospitalRoom room)
    {
        Hands.PickUp(patient);
        // Longer than the 0.05 s after which a picked-up patient gives back its desk slot.
        scene.RunFor(0.1);
        Hands.Drop(patient, room);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_room_is_kept_at_the_desk_and_dropped_after_the_first_treatment_unless_bought_meanwhile(bool buyItMeanwhile)
    {
        var patient = Assert.Single(RestingAtDesk(1, RoomTypes.MedicalExamination, RoomTypes.Radiology, RoomTypes.CashDesk));
        Assert.Equal([RoomTypes.MedicalExamination, RoomTypes.Radiology, RoomTypes.CashDesk], patient.roomsToGo);
        Assert.True(patient.canEditRoomsToGo);

        Carry(patient, scene.Exam);
        // Comes after the pick-up but before the treatment ends, when the itinerary is cut down to
        // unlocked rooms.
        if (buyItMeanwhile) scene.Radiology.UnlockRoom();
        RunUntilTreated(patient, 1, 20);

        Assert.Equal(buyItMeanwhile
            ? [RoomTypes.Radiology, RoomTypes.CashDesk]
            : [RoomTypes.CashDesk], patient.roomsToGo);
    }

    [Fact]
    public void A_full_exit_queue_holds_the_treatment_timer_until_a_patient_is_taken_out()
    {
        var exam = scene.Exam;
        Assert.Equal((2, 3f), (exam.capacity, exam.treatTime));
        var patients = RestingAtDesk(3, RoomTypes.MedicalExamination, RoomTypes.CashDesk);

        Carry(patients[0], exam);
        Carry(patients[1], exam);
        scene.RunUntil(() => exam.thePatientIndside == patients[0], 2, "the first is called in");
        Assert.False(patients[1].canGoInRoom);
        // Held back until the first was called in: the examination has a capacity of two, and one
        // waiting place is free now.
        Carry(patients[2], exam);

        // Both exit places are taken by the first two, so the third is ready with nowhere to go
        // afterwards.
        scene.RunUntil(() => exam.thePatientIndside == patients[2] && patients[2].canTreatMe, 30, "the third lies ready");
        Assert.Equal(2, exam.exitPatients.Count);
        // Longer than the treatment time of 3 s, which would have ended by now if the timer ran.
        scene.RunFor(5);
        Assert.Equal(0f, exam.treatTimer);
        Assert.False(exam.isBedMoving);
        Assert.Same(patients[2], exam.thePatientIndside);

        RunUntilTreated(patients[0], 1, 5);
        Hands.PickUp(patients[0]);
        // The timer starts from 0 when the place is freed: 2.9 s are just short of the 3 s, and
        // the 0.2 s below pass them.
        scene.RunFor(2.9);
        Assert.True(exam.isBedMoving);
        Assert.Same(patients[2], exam.thePatientIndside);
        scene.RunFor(0.2);
        Assert.Contains(patients[2], exam.exitPatients);
    }

    [Fact]
    public void The_cash_desk_pays_one_patient_per_second_of_gathered_time_with_stacks_of_treat_time_rooms_and_80()
    {
        var desk = scene.Desk;
        Assert.Equal(2f, desk.treatTime);
        var patients = RestingAtDesk(3, RoomTypes.CashDesk);
        // Visits are entered by hand to set the price without real treatments: 2 × 3 × 80 = 480
        // here, 2 × 1 × 80 = 160 for the third patient, and 0 for the first, which visited no
        // room.
        patients[1].roomsVisited.AddRange([RoomTypes.MedicalExamination, RoomTypes.Radiology, RoomTypes.Pharmacy]);
        patients[2].roomsVisited.Add(RoomTypes.MedicalExamination);

        scene.RunFor(1.5); // nobody waits to pay: no time gathers
        // Had the idle 1.5 s counted, the first payment would follow the drop at once instead of a
        // second later.
        foreach (var p in patients) Hands.PickUp(p);
        scene.RunFor(0.1);
        foreach (var p in patients) Hands.Drop(p, desk);
        var dropped = scene.Host.Clock.Time;
        // Seconds from the drop to the check that first finds the patient gone from the pay queue;
        // null while it still has to pay.
        var paidAt = new double?[3];
        scene.RunUntil(() =>
        {
            for (var i = 0; i < 3; i++)
                if (paidAt[i] is null && !desk.exitPatients.Contains(patients[i])) paidAt[i] = scene.Host.Clock.Time - dropped;
            return paidAt.All(t => t is not null);
        }, 5, "all three are paid");

        // Each payment waits for a full second of summed frame steps, so rounding may add up to a frame each.
        for (var i = 0; i < 3; i++) Assert.InRange(paidAt[i]!.Value, i + 1 - 0.01, (i + 1) * 1.025);
        // Leaves the last stack time to be laid out in full before it is summed.
        scene.RunFor(2);
        Assert.Equal(0 + 480 + 160, Ward.Game.Economy.MoneyManager.Instance!.moneys.Sum(m => m.amount));
        scene.RunUntil(() => patients.All(p => p.IsDestroyed), 20, "the paid patients leave");
    }

    [Fact]
    public void In_the_pharmacy_the_patient_stands_ready_and_the_pharmacists_medicine_ends_the_treatment()
    {
        var pharmacy = scene.Room(RoomTypes.Pharmacy);
        Assert.Equal(2f, pharmacy.treatTime);
        var patient = Assert.Single(RestingAtDesk(1, RoomTypes.Pharmacy, RoomTypes.CashDesk));
        Carry(patient, pharmacy);
        scene.RunUntil(() => pharmacy.thePatientIndside == patient && !patient.agent.Enabled, 10, "the patient reaches the counter");
        Assert.True(patient.canTreatMe);
        Assert.False(patient.animator.GetBool(PatientController.LayingToBedParam) || patient.animator.GetBool(PatientController.LayToMrParam));

        var passer = pharmacy.doctor!.animator.GetComponent<CharacterAnimationEventPasser>()!;
        scene.RunUntil(() => passer.medicine is not null, 10, "the pharmacist takes a medicine");
        // Held here, since the object has to be checked after the treatment has ended.
        var medicine = passer.medicine!;
        Assert.Contains(patient, scene.World.FindAll<PatientController>());
        RunUntilTreated(patient, 1, 10);
        Assert.True(medicine.IsDestroyed);
        Assert.Equal([RoomTypes.CashDesk], patient.roomsToGo);
        Assert.Equal([patient], pharmacy.exitPatients);
    }

    [Fact]
    public void A_pharmacy_treatment_shorter_than_the_medicine_animation_hands_out_one_medicine_only()
    {
        // The quiet scene is unloaded first because the managers and preferences are static.
        scene.Unload();
        Prefs.UseMemory();
        var tutorial = HospitalScene.Load(tutorialDone: false); // every room treats in 1 s, the clip takes longer
        try
        {
            tutorial.Step();
            var pharmacy = tutorial.Room(RoomTypes.Pharmacy);
            Assert.Equal(1f, pharmacy.treatTime);
            tutorial.Spawner.SpawnPatient([RoomTypes.Pharmacy, RoomTypes.CashDesk]);
            tutorial.Step(2);
            // The tutorial's own first patient is in the list as well, so the spawned one is the
            // last.
            var patient = tutorial.Patients.Last();
            tutorial.RunUntil(() => patient.isStay, 10, "the patient rests");
            Hands.PickUp(patient);
            tutorial.RunFor(0.1);
            Hands.Drop(patient, pharmacy);
            tutorial.RunUntil(() => patient.isStay && patient.roomsVisited.Count == 1, 20, "the patient is treated");
            // Time for a late event of the longer animation to create a second medicine, if it
            // could.
            tutorial.RunFor(5);

            Assert.Equal(0, tutorial.World.ExceptionCount);
            Assert.Null(tutorial.World.Find("Medicine"));
        }
        finally { tutorial.Unload(); }
    }

    [Fact]
    public void Entrance_points_are_drawn_from_all_but_the_last_free_slot_unless_it_is_the_only_one()
    {
        var desk = scene.Desk;
        var slots = desk.patientEntrancePoints.ToList();
        var drawn = new HashSet<System.Numerics.Vector3>();
        // Drawing takes no slot away, so the list stays at four and 200 draws among three slots
        // practically reach all of them.
        for (var i = 0; i < 200; i++) drawn.Add(desk.GetAIEntrancePoint(true));
        Assert.Equal(slots.Take(3).Select(s => s.Position).ToHashSet(), drawn);

        // Leaves the last slot, the one that was not drawn before.
        desk.patientEntrancePoints.RemoveRange(0, 3);
        Assert.Equal(slots[3].Position, desk.GetAIEntrancePoint(true));
    }

    [Fact]
    public void A_standing_patient_walks_up_the_exit_queue_while_a_walking_one_has_its_target_moved()
    {
        var exam = scene.Exam;
        var patients = RestingAtDesk(2, RoomTypes.MedicalExamination, RoomTypes.CashDesk);
        Carry(patients[0], exam);
        Carry(patients[1], exam);
        RunUntilTreated(patients[0], 1, 20);

        // The second is released and walks to exit slot 1; taking the first out sends it to slot 0.
        scene.RunUntil(() => patients[1].canExitRoom, 20, "the second is released");
        // Guards the premise: the patient has to be still on its way when its slot changes.
        Assert.NotEqual(AIWorkState.Stay, patients[1].workState);
        Hands.PickUp(patients[0]);
        // Read with no frame in between, so the pick-up itself must have moved the target.
        Assert.Equal(exam.patientExitPoints[0].Position, patients[1].movePoint);
        RunUntilTreated(patients[1], 1, 5);
        Assert.InRange(System.Numerics.Vector3.Distance(patients[1].Transform.Position, exam.patientExitPoints[0].Position), 0, 0.3);
    }

    [Theory]
    [InlineData(0.45f, true)] // within 0.5 of the spawn point: the leaving patient is gone
    [InlineData(0.7f, false)] // farther: it walks on
    public void A_leaving_patient_is_removed_once_within_05_of_the_spawn_point(float away, bool goneInItsNextFrame)
    {
        var patient = Assert.Single(RestingAtDesk(1, RoomTypes.CashDesk));
        // Set by hand to skip the carrying and the payment.
        patient.workState = AIWorkState.Exit;
        scene.Step(); // it turns for the spawn point
        // One frame of walking does not bring 0.7 under 0.5, while 0.45 is within reach at once.
        patient.agent.Warp(scene.Spawner.patientSpawnPoint.Position + new Vector3(away, 0, 0));
        scene.Step();
        Assert.Equal(goneInItsNextFrame, patient.IsDestroyed);
    }

    [Fact]
    public void After_each_payment_the_pay_queue_moves_up_to_the_first_slots()
    {
        var desk = scene.Desk;
        var patients = RestingAtDesk(3, RoomTypes.CashDesk);
        foreach (var p in patients) Hands.PickUp(p);
        scene.RunFor(0.1);
        foreach (var p in patients) Hands.Drop(p, desk);
        // Enough to walk up to the pay slots, but short of the first payment at about 1 s.
        scene.RunFor(0.5);
        var slots = desk.patientExitPoints.Select(t => t.Position).ToList();

        scene.RunUntil(() => !desk.exitPatients.Contains(patients[0]), 2, "the first is paid");
        Assert.Equal([patients[1], patients[2]], desk.exitPatients);
        Assert.Equal(slots[0], patients[1].agent.Destination);
        Assert.Equal(slots[1], patients[2].agent.Destination);
        // The next payment is due 1 s after the first; 0.8 s end before it, so the queue does not
        // shift again.
        scene.RunFor(0.8);
        for (var i = 0; i < 2; i++)
            Assert.InRange(Vector3.Distance(patients[i + 1].Transform.Position, slots[i]), 0, 0.3f);
    }

    [Fact]
    public void The_walk_pose_shows_while_a_patient_walks_to_the_desk_into_a_room_and_out_and_not_while_it_rests()
    {
        var exam = scene.Exam;
        scene.Spawner.SpawnPatient([RoomTypes.MedicalExamination, RoomTypes.CashDesk]);
        scene.Step(2);
        var patient = scene.Patients[0];
        bool Walking() => patient.animator.GetBool(PatientController.MoveParam);
        // Filled once per frame and judged at the end, so a wrong pose in a single frame is
        // caught.
        var seen = new List<(AIWorkState State, bool Moved, bool Pose, bool Resting)>();
        var last = patient.Transform.Position;
        void Record()
        {
            if (patient.IsDestroyed) return;
            var now = patient.Transform.Position;
            // A shift above 0.03 in a frame counts as moving, which leaves small corrections out.
            seen.Add((patient.workState, Vector3.Distance(now, last) > 0.03f, Walking(), patient.isStay));
            last = now;
        }
        scene.Host.Loop.FrameEnded += Record;

        scene.RunUntil(() => patient.isStay, 10, "the patient rests at the desk");
        scene.Step();
        Assert.False(Walking());
        Carry(patient, exam);
        scene.RunUntil(() => exam.thePatientIndside == patient, 2, "called in");
        Assert.True(Walking()); // it walks from its queue place to the treatment spot
        RunUntilTreated(patient, 1, 15);
        scene.Step();
        Assert.False(Walking());
        Carry(patient, scene.Desk);
        scene.RunUntil(() => patient.workState == AIWorkState.Exit, 5, "paid");
        scene.Step(2);
        Assert.True(Walking()); // on its way out
        scene.RunUntil(() => patient.IsDestroyed, 20, "gone");
        scene.Host.Loop.FrameEnded -= Record;

        // Walking to the desk and out, every frame that moved it shows the walk; resting never does.
        Assert.All(seen.Where(s => s.Moved && s.State is AIWorkState.GoToInformationDesk or AIWorkState.Exit), s => Assert.True(s.Pose));
        // Fails for a resting patient that shows the walk while standing still; a resting frame
        // that still moved it is let through.
        Assert.All(seen.Where(s => s.Resting), s => Assert.False(s.Pose && !s.Moved));
    }
}
