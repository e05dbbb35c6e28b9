/*
 * Runs FeedbackWatcher against live game state and checks which Feedback entries each look adds to
 * the caller's list. The watcher is told nothing directly: a test changes money, rooms, upgrades,
 * tutorials or the carried stack, then calls Update, which compares the state with the previous
 * look. The first Update on a world only records a baseline, so each test makes one before the
 * change it wants answered. Update appends to the list without clearing it, so tests use a fresh
 * list or clear it when older entries would get in the way.
 */
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Presentation;
using Ward.Engine.Storage;
using Ward.Game.Player;
using Ward.Game.Tests.Content;
using Ward.Game.Tests.Core;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Presentation;

/// <summary>What the screen and the speakers answer, noticed from the shipped hospital's state.</summary>
[Collection("Static state")]
public sealed class FeedbackWatcherTests
{
    [Fact]
    public void Each_change_is_answered_once_and_the_first_look_only_takes_the_state_in()
    {
        using var h = new ShippedHospital(firstPlay: false);
        // The 500 is added before the first look, so it belongs to the baseline and is not
        // answered, yet it is there to pay for the upgrades bought further down.
        h.Money.SetMoney(500);
        h.Driver.Step(2);
        var watcher = new FeedbackWatcher();
        var seen = new List<Feedback>();
        watcher.Update(h.World, seen);
        Assert.Empty(seen);

        // Makes one change and returns what the next look reports. The second look, with nothing
        // changed in between, must stay empty, which proves that an answer is given once and not
        // repeated on every Update.
        List<Feedback> After(Action change)
        {
            change();
            var events = new List<Feedback>();
            watcher.Update(h.World, events);
            var again = new List<Feedback>();
            watcher.Update(h.World, again);
            Assert.Empty(again);
            return events;
        }

        // SetMoney takes a signed difference, not a new total: 80 on top of the balance is
        // answered as 80 arrived, and -20 as Paid with the positive amount 20.
        Assert.Equal([new Feedback(FeedbackKind.MoneyArrived, Amount: 80)], After(() => h.Money.SetMoney(80)));
        Assert.Equal([new Feedback(FeedbackKind.Paid, Amount: 20)], After(() => h.Money.SetMoney(-20)));
        Assert.Contains(new Feedback(FeedbackKind.RoomOpened, RoomTypes.Radiology), After(() => h.Room(4).UnlockRoom()));

        var bought = After(() => UpgradeManager.Instance!.UpgradeRoomTreatTime((int)RoomTypes.MedicalExamination));
        // Both lines belong to the same room, so the Speed flag tells them apart: treat time goes
        // down from 5 to 4, while capacity goes up from 2 to 3. Contains is used because the
        // payment is reported in the same look.
        Assert.Contains(new Feedback(FeedbackKind.UpgradeBought, RoomTypes.MedicalExamination, 0, 5, 4, Speed: true), bought);
        Assert.Contains(bought, f => f.Kind == FeedbackKind.Paid);
        var wider = After(() => UpgradeManager.Instance!.UpgradeRoomCapacity((int)RoomTypes.MedicalExamination));
        Assert.Contains(new Feedback(FeedbackKind.UpgradeBought, RoomTypes.MedicalExamination, 0, 2, 3, Speed: false), wider);

        // The stack: every patient on and off is answered, a full stack once until it has room again.
        var stack = h.Player.carryingPatients;
        // No look is taken while this runs, so whatever the watcher would answer in that time
        // would turn up beside the first pickup below and break its exact comparison.
        Assert.True(h.RunUntil(() => h.Spawner.patients.Count > 0, 20), "a patient arrives");
        var someone = h.Spawner.patients[0];
        // Starting at 1 stops one short of the capacity: with room for 3, two adds give PickedUp
        // alone and the third, after the loop, also gives StackFull. The same patient is added
        // repeatedly, as the number of entries is what counts.
        for (var i = 1; i < h.Player.patientCarryCapacity; i++)
            Assert.Equal([new Feedback(FeedbackKind.PickedUp)], After(() => stack.Add(someone)));
        Assert.Equal([new Feedback(FeedbackKind.PickedUp), new Feedback(FeedbackKind.StackFull)], After(() => stack.Add(someone)));
        Assert.True(watcher.StackFull);
        Assert.Equal([new Feedback(FeedbackKind.Dropped)], After(() => stack.RemoveAt(0)));
        Assert.False(watcher.StackFull);
        stack.Clear();
    }

    [Fact]
    public void A_tutorial_step_done_is_answered()
    {
        using var h = new ShippedHospital();
        h.Driver.Step(2);
        var watcher = new FeedbackWatcher();
        var events = new List<Feedback>();
        watcher.Update(h.World, events);
        h.Game.gameData.completedTutorials.Add("take_patient");
        watcher.Update(h.World, events);
        // Both looks wrote into the same list, so this single entry also shows that the first look
        // added nothing.
        Assert.Equal([new Feedback(FeedbackKind.StepComplete)], events);
    }

    [Fact]
    public void A_line_bought_to_its_top_is_answered_and_a_reloaded_scene_is_taken_in_afresh()
    {
        Prefs.UseMemory();
        var scene = HospitalScene.LoadQuiet();
        try
        {
            var player = PlayerController.Instance!;
            // Patients on the stack before the first look are part of the state taken in: the first look says nothing,
            // even of a full stack, and the next one nothing of the patients already there.
            scene.Spawner.SpawnPatient([RoomTypes.CashDesk]);
            scene.Spawner.SpawnPatient([RoomTypes.CashDesk]);
            scene.Step();
            player.patientCarryCapacity = 2;
            player.carryingPatients.AddRange(scene.Patients);
            var watcher = new FeedbackWatcher();
            var events = new List<Feedback>();
            watcher.Update(scene.World, events);
            Assert.Empty(events);
            // Two carried with room for two was a full stack; room for three ends that without
            // anybody being picked up or dropped, so there is nothing to answer.
            player.patientCarryCapacity = 3;
            watcher.Update(scene.World, events);
            Assert.Empty(events);

            // The test hospital's lines have two levels: one step reaches the top.
            var upgrades = UpgradeManager.Instance!;
            var exam = upgrades.Find(UpgradeTypes.Room, RoomTypes.MedicalExamination)!;
            MoneyManager.Instance!.SetMoney(1000);
            // This look takes in the 1000 that has just arrived, and the list is then cleared, so
            // that what follows comes from the two purchases.
            watcher.Update(scene.World, events);
            events.Clear();
            upgrades.UpgradeRoomTreatTime((int)RoomTypes.MedicalExamination);
            upgrades.UpgradeRoomCapacity((int)RoomTypes.MedicalExamination);
            watcher.Update(scene.World, events);
            Assert.Contains(new Feedback(FeedbackKind.UpgradeBought, RoomTypes.MedicalExamination, 0, 3, 2, Speed: true), events);
            Assert.Contains(new Feedback(FeedbackKind.UpgradeBought, RoomTypes.MedicalExamination, 0, 2, 3, Speed: false), events);

            // A stack that holds nobody is never full.
            player.carryingPatients.Clear();
            // Two patients leave between looks, yet one Dropped is expected, not two. With 0
            // carried and a capacity of 0, a plain count-against-capacity comparison would call
            // the stack full, so the empty case has to be ruled out separately.
            player.patientCarryCapacity = 0;
            events.Clear();
            watcher.Update(scene.World, events);
            Assert.Equal([new Feedback(FeedbackKind.Dropped)], events);
            Assert.False(watcher.StackFull);

            // After a reload the old scene's lines are forgotten.
            scene.Reload();
            events.Clear();
            watcher.Update(scene.World, events);
            // The variable still holds the record from before the reload. It is set to 1, looked
            // at, then raised to 2, so a watcher that still followed it would see a rise and
            // report a purchase.
            exam.speedLevel = 1;
            exam.capacityLevel = 1;
            watcher.Update(scene.World, events);
            exam.speedLevel = 2;
            exam.capacityLevel = 2;
            watcher.Update(scene.World, events);
            Assert.DoesNotContain(events, e => e.Kind == FeedbackKind.UpgradeBought);
        }
        finally
        {
            scene.Unload();
        }
    }

    [Fact]
    public void A_scene_without_a_player_or_a_hospital_is_watched_for_money_alone()
    {
        Prefs.UseMemory();
        var host = GameFrameScene.Create();
        try
        {
            host.Step();
            var watcher = new FeedbackWatcher();
            var events = new List<Feedback>();
            // With no player and no hospital, Update must pass over the stack and the rooms and
            // still take in the money, so that the 30 added next is seen as a difference.
            watcher.Update(host.World, events);
            MoneyManager.Instance!.SetMoney(30);
            watcher.Update(host.World, events);
            Assert.Equal([new Feedback(FeedbackKind.MoneyArrived, Amount: 30)], events);
            Assert.False(watcher.StackFull);
        }
        finally
        {
            host.World.Unload();
        }
    }
}
