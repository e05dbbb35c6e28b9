/*
 * Runs a loaded hospital scene frame by frame and checks how patients enter it: when the spawner
 * makes one, what itinerary it gets, how it claims a desk slot, and how the entrance door reacts.
 * A test loads the scene with the tutorial done or not, may stop the automatic spawner to place
 * patients by hand, then advances game time with Step, RunFor or RunUntil and reads the live
 * objects. Preferences and managers such as LevelManager.Instance are static, so the class joins a
 * collection that keeps its tests from running in parallel, and the stored level must be set
 * before the scene loads.
 */
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

/// <summary>The spawner, the desk slots and the entrance door.</summary>
[Collection("Static state")]
public sealed class ArrivalTests : IDisposable
{
    /// <summary>
    /// Stays null until a test has loaded its scene, so Dispose can run even if loading failed.
    /// </summary>
    private HospitalScene? scene;

    public ArrivalTests() => Prefs.UseMemory();

    public void Dispose() => scene?.Unload();

    [Fact]
    public void Before_the_tutorial_is_over_only_the_first_patient_comes_however_long_the_level_runs()
    {
        scene = HospitalScene.Load(tutorialDone: false);
        scene.RunFor(30);
        Assert.Single(scene.Patients);
        Assert.False(scene.Spawner.canAutoSpawn);
    }

    [Fact]
    public void A_full_desk_stops_the_spawn_timer_which_resumes_where_it_stood_when_a_patient_is_taken()
    {
        scene = HospitalScene.Load(tutorialDone: true);
        var spawner = scene.Spawner;
        var desk = scene.Desk;
        scene.Step();
        Assert.Equal((3, 2f), (desk.capacity, spawner.autoSpawnTime));

        scene.RunUntil(() => scene.Patients.Count == 2, 5, "two patients come, 2 s apart");
        scene.RunFor(1);
        // The second patient reset the timer 1 s ago, so this reads about 1 of the 2 s.
        var stood = spawner.autoSpawnTimer;
        Assert.InRange(stood, 0.9f, 1.1f);

        spawner.SpawnPatient([RoomTypes.CashDesk]); // the desk queue fills up
        // Three full intervals pass, yet the count and the timer must not move while the desk
        // holds its capacity of 3.
        scene.RunFor(6);
        Assert.Equal(3, scene.Patients.Count);
        Assert.True(desk.IsFull());
        Assert.InRange(spawner.autoSpawnTimer, stood - 0.03f, stood + 0.03f);

        var waiting = desk.waitingPatients[0];
        scene.RunUntil(() => waiting.isStay, 10, "the first rests");
        Hands.PickUp(waiting);
        // With a timer frozen at 1.0 this runs 0.9 s, to 1.9, just short of a spawn; the 0.2 s
        // below then cross the 2 s mark.
        scene.RunFor(2 - stood - 0.1);
        Assert.Equal(3, scene.Patients.Count);
        scene.RunFor(0.2);
        Assert.Equal(4, scene.Patients.Count);
    }

    [Fact]
    public void Each_spawned_patient_gets_its_own_copy_of_the_itinerary()
    {
        scene = HospitalScene.Load(tutorialDone: true);
        scene.Step();
        scene.Spawner.canAutoSpawn = false;
        List<RoomTypes> itinerary = [RoomTypes.MedicalExamination, RoomTypes.CashDesk];
        scene.Spawner.SpawnPatient(itinerary);
        scene.Spawner.SpawnPatient(itinerary);
        scene.Step(2);

        // A list shared with the caller or the other patient would lose its first room here too.
        scene.Patients[0].roomsToGo.RemoveAt(0);
        Assert.Equal([RoomTypes.MedicalExamination, RoomTypes.CashDesk], itinerary);
        Assert.Equal([RoomTypes.MedicalExamination, RoomTypes.CashDesk], scene.Patients[1].roomsToGo);
        Assert.All(scene.Patients, p => Assert.Same(scene.World.Find("patients")!.Transform, p.Transform.Parent));
    }

    [Fact]
    public void A_patient_that_finds_no_free_desk_slot_waits_for_one_instead_of_failing()
    {
        scene = HospitalScene.Load(tutorialDone: true);
        scene.Step();
        var desk = scene.Desk;
        scene.Spawner.canAutoSpawn = false;
        // Copied before the removal, so the remaining slot can be identified after a patient has
        // taken it out of the desk's list.
        var slots = desk.patientEntrancePoints.ToList();
        desk.patientEntrancePoints.RemoveRange(1, 3); // three slots are out of use: one is left
        scene.Spawner.SpawnPatient([RoomTypes.CashDesk]);
        scene.Spawner.SpawnPatient([RoomTypes.CashDesk]);
        scene.Step(2);
        var (first, second) = (scene.Patients[0], scene.Patients[1]);

        scene.RunFor(3);
        Assert.Equal(0, scene.World.ExceptionCount);
        Assert.True(first.isStay);
        Assert.Equal(AIWorkState.GoToInformationDesk, second.workState);
        Assert.Null(second.informationDeskPoint);
        Assert.Contains(second, desk.waitingPatients);

        // Picking up hands the slot back shortly after, and the second patient, still heading for
        // the desk, can then claim it.
        Hands.PickUp(first);
        scene.RunUntil(() => second.isStay, 10, "the second takes the freed slot");
        Assert.Same(slots[0], second.informationDeskPoint);
    }

    [Fact]
    public void The_entrance_door_stays_open_while_patients_pass_and_closes_its_time_after_the_last()
    {
        scene = HospitalScene.Load(tutorialDone: true);
        scene.Step();
        scene.Spawner.canAutoSpawn = false;
        var door = scene.World.FindFirst<EntranceDoor>()!;
        scene.Spawner.SpawnPatient([RoomTypes.CashDesk]);
        scene.RunFor(0.6);
        scene.Spawner.SpawnPatient([RoomTypes.CashDesk]);

        double? opened = null, lastContact = null, closed = null;
        (float Left, float Right)? openLeaves = null;
        // The condition doubles as a probe: it samples the door as the scene runs and ends once
        // the door has shut after opening.
        scene.RunUntil(() =>
        {
            var now = scene.Host.Clock.Time;
            if (door.isDoorOpen && opened is null) opened = now;
            if (door.isDoorOpen && openLeaves is null && now - opened >= door.doorOpenAndCloseTime + 0.05)
                openLeaves = (door.leftDoor.LocalPosition.X, door.rightDoor.LocalPosition.X);
            // Contact puts the timer back to 0, so the latest low reading marks the last contact;
            // 0.02 allows for the frame's own step.
            if (door.isDoorOpen && door.doorCloseTimer <= 0.02f) lastContact = now;
            if (opened is not null && !door.isDoorOpen) closed = now;
            return closed is not null;
        }, 20, "the door closes");

        Assert.NotNull(lastContact);
        Assert.InRange(closed!.Value - lastContact!.Value, door.doorCloseTime - 0.03, door.doorCloseTime + 0.03);
        // The second patient came 0.6 s after the first, so a longer span shows that it held the
        // door open too.
        Assert.True(lastContact - opened > 0.6, "the door stayed open for both patients");
        Assert.NotNull(openLeaves); // the leaves slide apart to 1.6 either side
        Assert.Equal(1.6f, openLeaves.Value.Left, 3);
        Assert.Equal(-1.6f, openLeaves.Value.Right, 3);
        scene.RunFor(door.doorOpenAndCloseTime + 0.05);
        Assert.Equal(0.58f, door.leftDoor.LocalPosition.X, 3);
        Assert.Equal(-0.58f, door.rightDoor.LocalPosition.X, 3);
    }

    [Fact]
    public void The_first_patient_takes_the_levels_first_itinerary_and_later_arrivals_draw_among_all_of_them()
    {
        // Level 2 of the test hospital has two itineraries; whatever the game's random sequence, the guided patient takes the first.
        for (var seed = 1; seed <= 6; seed++)
        {
            Prefs.UseMemory();
            Prefs.SetInt(LevelManager.CurrentLevelKey, 2);
            scene = HospitalScene.Load(tutorialDone: false);
            // Seeded before the first frame, in which the guided patient is made; a fair draw
            // between two itineraries would hit the first six times in a row with a chance of 1 in
            // 64.
            scene.World.Random = new Random(seed);
            var itineraries = LevelManager.Instance!.patients.Select(p => p.roomsToGo).ToList();
            Assert.Equal(2, itineraries.Count);
            scene.Step(2);
            Assert.Equal(itineraries[0], Assert.Single(scene.Patients).roomsToGo);
            scene.Unload();
        }

        Prefs.UseMemory();
        Prefs.SetInt(LevelManager.CurrentLevelKey, 2);
        scene = HospitalScene.Load(tutorialDone: true);
        scene.Step();
        scene.Desk.capacity = 100; // the desk never fills: the spawner keeps going
        // Twelve arrivals 2 s apart need about 24 s, which fits the limit of 30.
        scene.RunUntil(() => scene.Patients.Count >= 12, 30, "twelve arrivals");
        var drawn = scene.Patients.Select(p => string.Join(",", p.roomsToGo)).Distinct().Order().ToList();
        Assert.Equal(["MedicalExamination,CashDesk", "MedicalExamination,Radiology,CashDesk"], drawn);
    }
}
