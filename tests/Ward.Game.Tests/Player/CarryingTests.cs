/*
 * Walks the player through a fresh scene per test and watches the carried stack, the queues and
 * the drop timer. Nothing is picked up or dropped by a direct call: coming within reach of a
 * resting patient takes it, and standing in a room's drop zone hands patients over one at a time
 * as the timer runs out. Later builds the scene, and each test disposes of it at its end. Where
 * the order or spacing of events matters, a handler on the loop's FrameEnded samples the state
 * frame by frame and is removed once the stretch is over.
 */
using System.Numerics;
using Ward.Engine.Physics;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Player;

/// <summary>Picking patients up and handing them over, played with the stick in the test hospital.</summary>
[Collection("Static state")]
public sealed class CarryingTests
{
    /// <summary>
    /// FirstPlay is set before the test's own options run, so a test can still override it.
    /// </summary>
    private static PlayScene Later(Action<PlaySceneOptions>? more = null) => PlayScene.Create(o =>
    {
        o.FirstPlay = false;
        more?.Invoke(o);
    });

    /// <summary>
    /// The entry must exist for the type asked for; the null-forgiving operator only moves a
    /// missing one to a failure at the caller.
    /// </summary>
    private static RoomAndPatientCountToGoThatRoom Need(PlayScene scene, RoomTypes type) =>
        RoomAndPatientCountToGoThatRoom.Find(scene.Player.roomAndPatients, type)!;

    [Fact]
    public void A_walking_patient_is_not_taken_even_when_touched_and_is_taken_once_it_rests()
    {
        using var scene = Later();
        var player = scene.Player.Transform;
        Assert.True(scene.Driver.WalkTo(player, new Vector3(-0.4f, 0, -5)));

        // Spawned at the entrance and not with SpawnAtDesk, because the walk past the waiting
        // player is what is under test.
        scene.Spawner.SpawnPatient([RoomTypes.MedicalExamination, RoomTypes.CashDesk]);
        scene.Driver.Step();
        var patient = scene.Spawner.patients[^1];
        var physics = scene.World.GetSystem<PhysicsWorld>();
        var body = scene.Player.GetComponent<CharacterController>()!;
        var touched = false;
        // The condition doubles as a probe: each time it is evaluated it latches any contact, so
        // one brief touch on the way is remembered when the patient comes to rest.
        Assert.True(scene.RunUntil(() =>
        {
            touched |= physics.AreTouching(body, patient.GetComponent<Collider>()!);
            return patient.isStay;
        }, 10));
        // Guards the next check: without contact, an empty stack would say nothing about walking
        // patients being refused.
        Assert.True(touched, "the patient's walk to the desk should pass through the player");
        Assert.Empty(scene.Player.carryingPatients);

        Assert.True(scene.Driver.WalkTo(player, patient.Transform.Position, 0.4f));
        scene.Driver.Step();
        Assert.Equal([patient], scene.Player.carryingPatients);
        // Being taken also removes the patient from the desk's queue, and the need panel counts it
        // under its next room.
        Assert.DoesNotContain(patient, scene.CashDesk.waitingPatients);
        Assert.Equal(1, Need(scene, RoomTypes.MedicalExamination).patientsCountToGo);
        Assert.Equal("1x", Need(scene, RoomTypes.MedicalExamination).countText.text);
        Assert.True(scene.Player.needPanel!.SceneObject.ActiveSelf);
        Assert.True(scene.PlayerAnimator.GetBool(PlayerController.CarryingParam));
    }

    [Fact]
    public void A_full_stack_takes_no_more_patients_and_they_stay_in_their_queue()
    {
        // With room for one, the first patient fills the stack, and the second is then approached
        // just as closely.
        using var scene = Later(o => o.CarryCapacity = 1);
        var first = scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk);
        var second = scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk);
        var player = scene.Player.Transform;

        Assert.True(scene.Driver.WalkTo(player, first.Transform.Position, 0.4f));
        Assert.True(scene.Driver.WalkTo(player, second.Transform.Position, 0.4f));
        // Half a second beside the second patient, so that a late pick-up would show as well.
        scene.Driver.Wait(0.5);

        Assert.Equal([first], scene.Player.carryingPatients);
        Assert.Equal(AIWorkState.Stay, second.workState);
        Assert.True(second.canPlayerMoveMe);
        Assert.Contains(second, scene.CashDesk.waitingPatients);
    }

    [Fact]
    public void Two_patients_for_one_room_are_handed_over_lower_first_half_a_second_apart()
    {
        using var scene = Later();
        var lower = scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk);
        var upper = scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk);
        var player = scene.Player.Transform;
        Assert.True(scene.Driver.WalkTo(player, lower.Transform.Position, 0.4f));
        Assert.True(scene.Driver.WalkTo(player, upper.Transform.Position, 0.4f));
        Assert.Equal([lower, upper], scene.Player.carryingPatients);
        Assert.Equal("2x", Need(scene, RoomTypes.MedicalExamination).countText.text);
        Assert.Equal("bg1", scene.Player.needPanel!.sprite);

        // Walking, the upper patient lags behind its place above the lower one and eases towards it.
        var lags = new List<float>();
        // Measures how far the upper patient is from its ideal place, which is the lower one's
        // position raised by distBetweenPatients; zero would mean it is rigidly attached.
        void Lag() => lags.Add(Vector3.Distance(lower.Transform.Position + new Vector3(0, scene.Player.distBetweenPatients, 0), upper.Transform.Position));
        scene.Host.Loop.FrameEnded += Lag;
        Assert.True(scene.Driver.WalkTo(player, player.Position + new Vector3(3, 0, 0)));
        scene.Host.Loop.FrameEnded -= Lag;
        Assert.True(lags.Max() > 0.02f, "the upper patient eases, it does not stick to its place");

        // Standing still, the stack settles above the carry point.
        scene.Driver.Wait(1);
        var carry = scene.Player.patientCarryPoint.Position;
        // The lower patient sits on the carry point almost exactly, while the upper one gets a
        // looser limit because it only eases towards its place.
        Assert.True(Vector3.Distance(carry, lower.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(carry + new Vector3(0, scene.Player.distBetweenPatients, 0), upper.Transform.Position) < 1e-3f);

        Assert.True(scene.Driver.WalkTo(player, PlayScene.MedExamDropZone));
        var drops = new List<(PatientController Patient, double Time, bool Carrying)>();
        // Notes each patient once, in the first frame that ends without it in the stack, together
        // with the time and the carrying flag of that frame.
        void Record()
        {
            foreach (var p in new[] { lower, upper })
                if (!scene.Player.carryingPatients.Contains(p) && !drops.Exists(d => d.Patient == p))
                    drops.Add((p, scene.Host.Clock.Time, scene.PlayerAnimator.GetBool(PlayerController.CarryingParam)));
        }
        scene.Host.Loop.FrameEnded += Record;
        scene.Driver.Wait(2);
        scene.Host.Loop.FrameEnded -= Record;

        Assert.Equal([lower, upper], drops.ConvertAll(d => d.Patient));
        // The gap is taken between the two recorded frames, so the time spent walking to the zone
        // does not enter into it.
        Assert.Equal(0.5, drops[1].Time - drops[0].Time, 0.021);
        // The carrying pose lasts as long as anyone is left in the stack: still on after the first
        // drop, off in the very frame the second patient is gone.
        Assert.True(drops[0].Carrying);
        Assert.False(drops[1].Carrying);
        Assert.Equal(AIWorkState.GoToMedicalExamination, lower.workState);
        Assert.Equal(0, Need(scene, RoomTypes.MedicalExamination).patientsCountToGo);
        Assert.False(scene.Player.needPanel.SceneObject.ActiveSelf);
        // The first one dropped is the first one called in, which is why the order of handing over
        // matters.
        Assert.Same(lower, scene.MedExam.thePatientIndside);
    }

    [Fact]
    public void The_cash_desk_takes_no_drop_while_its_pay_queue_is_full()
    {
        // One place in the pay queue and an itinerary of the desk alone, so both carried patients
        // compete for that single place.
        using var scene = Later(o => { o.CashDeskCapacity = 1; o.Itineraries = [[RoomTypes.CashDesk]]; });
        var a = scene.SpawnAtDesk(RoomTypes.CashDesk);
        var b = scene.SpawnAtDesk(RoomTypes.CashDesk);
        var player = scene.Player.Transform;
        Assert.True(scene.Driver.WalkTo(player, a.Transform.Position, 0.4f));
        Assert.True(scene.Driver.WalkTo(player, b.Transform.Position, 0.4f));
        Assert.Equal(2, scene.Player.carryingPatients.Count);

        // A room that none of them needs: the timer runs out and starts again, nobody is dropped.
        Assert.True(scene.Driver.WalkTo(player, PlayScene.MedExamDropZone));
        scene.Driver.Wait(1.5);
        Assert.Equal(2, scene.Player.carryingPatients.Count);
        // The timer is still running within its range after 1.5 s, three times the half second
        // between drops, so a room with no takers neither stops it nor lets it run past its
        // bounds.
        Assert.InRange(scene.Player.patientDropTimer, 0f, scene.Player.patientDropTime);

        Assert.True(scene.Driver.WalkTo(player, PlayScene.CashDeskDropZone));
        double? firstDrop = null, paid = null, secondDrop = null;
        var fullSeen = false;
        // Stamps three moments, each once. Payment is looked for only after the first drop, and
        // either the exit permission or the Exit state counts, since the patient may already be
        // leaving when the frame ends.
        void Record()
        {
            var now = scene.Host.Clock.Time;
            if (firstDrop is null && scene.Player.carryingPatients.Count == 1) firstDrop = now;
            if (firstDrop is not null && paid is null && a.canExitRoom | a.workState == AIWorkState.Exit) paid = now;
            if (secondDrop is null && scene.Player.carryingPatients.Count == 0) secondDrop = now;
            // Latches the situation under test: one patient in the pay queue while the other is
            // still carried. Without it, the later timing could pass with the queue never having
            // been full.
            fullSeen |= scene.CashDesk.exitPatients.Count == 1 && scene.Player.carryingPatients.Count == 1;
        }
        scene.Host.Loop.FrameEnded += Record;
        scene.Driver.Wait(4);
        scene.Host.Loop.FrameEnded -= Record;

        Assert.True(fullSeen);
        Assert.NotNull(firstDrop);
        Assert.NotNull(paid);
        Assert.NotNull(secondDrop);
        Assert.Equal(1.0, paid!.Value - firstDrop!.Value, 0.05);
        Assert.True(secondDrop > paid, "the second drop waits for the pay queue to clear");
        // If the first drop is at time t, payment comes at about t + 1.0 and the second drop at
        // about t + 1.5, where a queue with room would have taken it at t + 0.5.
        Assert.Equal(0.5, secondDrop!.Value - paid.Value, 0.05);
    }

    [Fact]
    public void Taking_the_head_of_a_rooms_exit_queue_moves_the_others_up()
    {
        using var scene = Later(o => o.CarryCapacity = 2);
        var first = scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk);
        var second = scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk);
        var player = scene.Player.Transform;
        Assert.True(scene.Driver.WalkTo(player, first.Transform.Position, 0.4f));
        Assert.True(scene.Driver.WalkTo(player, second.Transform.Position, 0.4f));
        Assert.True(scene.Driver.WalkTo(player, PlayScene.MedExamDropZone));
        scene.Driver.Wait(1);
        // Both are handed over before the player leaves the zone; otherwise the second would still
        // be in the stack and never reach the exit queue.
        Assert.Empty(scene.Player.carryingPatients);
        Assert.True(scene.Driver.WalkTo(player, new Vector3(-3, 0, 4))); // out of the way of the queues
        var exam = scene.MedExam;
        // Waits for both treatments, and for the second patient to stand still, so that its later
        // move can only come from the head being taken.
        Assert.True(scene.RunUntil(() => exam.exitPatients.Count == 2 && second.isStay, 30));
        // The positions are taken as values here, to compare with after the queue has moved.
        var slots = exam.patientExitPoints.Select(t => t.Position).ToList();

        // From the side of the first slot, so only the head is touched.
        Assert.True(scene.Driver.WalkTo(player, slots[0] + new Vector3(0, 0, -1.5f)));
        scene.Player.patientCarryCapacity = 1; // the one taken fills the stack: the other stays in its queue
        Assert.True(scene.Driver.WalkTo(player, first.Transform.Position, 0.4f));
        scene.Driver.Step();
        Assert.Equal([first], scene.Player.carryingPatients);
        Assert.Equal([second], exam.exitPatients);
        // The new destination is set as soon as the head is gone, and half a second later the
        // follower stands there. It is then close to the player and still not taken, because the
        // stack is full.
        Assert.Equal(slots[0], second.agent.Destination);
        scene.Driver.Wait(0.5);
        Assert.Equal([first], scene.Player.carryingPatients);
        Assert.InRange(Vector3.Distance(second.Transform.Position, slots[0]), 0, 0.3f);
    }

    [Fact]
    public void A_dropped_patient_slides_onto_its_queue_slot_in_a_tenth_of_a_second()
    {
        using var scene = Later(o => o.Itineraries = [[RoomTypes.CashDesk]]);
        var patient = scene.SpawnAtDesk(RoomTypes.CashDesk);
        var player = scene.Player.Transform;
        Assert.True(scene.Driver.WalkTo(player, patient.Transform.Position, 0.4f));
        Assert.True(scene.Driver.WalkTo(player, PlayScene.CashDeskDropZone));
        // Stops as soon as the stack is empty, so the distance checked next is from the start of
        // the slide.
        Assert.True(scene.RunUntil(() => scene.Player.carryingPatients.Count == 0, 2));
        var slot = scene.CashDesk.patientExitPoints[0].Position;
        // Rules out a jump straight onto the slot, which the final check alone would accept.
        Assert.True(Vector3.Distance(patient.Transform.Position, slot) > 0.5f, "it starts from the stack");
        // Slightly longer than the slide's tenth of a second, leaving a little slack for whole
        // frames.
        scene.Driver.Wait(0.12);
        Assert.InRange(Vector3.Distance(patient.Transform.Position, slot), 0, 0.05f);
    }

    [Fact]
    public void With_nothing_carried_a_drop_zone_runs_no_drop_timer()
    {
        using var scene = Later();
        Assert.True(scene.Driver.WalkTo(scene.Player.Transform, PlayScene.MedExamDropZone));
        // Cleared only after arriving, so that any other value at the end must come from standing
        // in the zone with an empty stack. The 1.2 s that follow would cover two drops half a
        // second apart.
        scene.Player.patientDropTimer = 0;
        scene.Driver.Wait(1.2);
        Assert.Equal(0f, scene.Player.patientDropTimer);
    }

    [Fact]
    public void Patients_dropped_behind_a_busy_room_slide_to_the_slots_of_their_queue_places()
    {
        using var scene = Later();
        var patients = new[]
        {
            scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk),
            scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk),
            scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk),
        };
        var player = scene.Player.Transform;
        foreach (var p in patients) Assert.True(scene.Driver.WalkTo(player, p.Transform.Position, 0.4f));
        Assert.Equal(3, scene.Player.carryingPatients.Count);
        // Raised so that the room accepts all three in one visit; the first goes straight in and
        // the other two have to queue.
        scene.MedExam.capacity = 3;
        Assert.True(scene.Driver.WalkTo(player, PlayScene.MedExamDropZone));
        var slots = scene.MedExam.patientEntrancePoints.Select(t => t.Position).ToList();
        Assert.True(scene.RunUntil(() => scene.Player.carryingPatients.Count == 0, 3));
        Assert.Same(patients[0], scene.MedExam.thePatientIndside);
        Assert.Equal([patients[1], patients[2]], scene.MedExam.waitingPatients);
        scene.Driver.Wait(0.12);
        // The queue places lag the drop order by one, because patient 0 is inside: patient 1
        // belongs on slot 0 and patient 2 on slot 1.
        for (var i = 1; i < 3; i++)
            Assert.InRange(Vector3.Distance(patients[i].Transform.Position, slots[i - 1]), 0, 0.1f);
    }

    [Fact]
    public void A_locked_room_takes_no_drop_and_holds_the_timer_until_it_opens()
    {
        using var scene = Later();
        var patient = scene.SpawnAtDesk(RoomTypes.Radiology, RoomTypes.CashDesk);
        var player = scene.Player.Transform;
        Assert.True(scene.Driver.WalkTo(player, patient.Transform.Position, 0.4f));
        Assert.True(scene.Driver.WalkTo(player, new Vector3(10, 0, -3))); // the locked radiology's drop zone
        // Starts the timer from a known zero while the room is locked, so the check after 1.5 s
        // shows that it has not moved at all.
        scene.Player.patientDropTimer = 0;
        scene.Driver.Wait(1.5);
        Assert.Equal([patient], scene.Player.carryingPatients);
        Assert.Equal(0f, scene.Player.patientDropTimer);

        scene.Radiology.UnlockRoom();
        var opened = scene.Host.Clock.Time;
        Assert.True(scene.RunUntil(() => scene.Player.carryingPatients.Count == 0, 2));
        // The full drop time is counted from the unlocking: the 1.5 s already spent in the zone
        // earn no credit.
        Assert.Equal(scene.Player.patientDropTime, scene.Host.Clock.Time - opened, 0.05);
        // The patient may be waiting or already called in when this is checked, so the one inside
        // is added to the queue before searching; a null there does no harm to the search.
        Assert.Contains(patient, scene.Radiology.waitingPatients.Append(scene.Radiology.thePatientIndside!));
    }
}
