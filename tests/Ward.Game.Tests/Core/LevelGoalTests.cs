using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Simulation;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Core;

/// <summary>
/// The goal on the autopilot fixture: a desk, an open examination room and a locked radiology (3 rooms), and
/// three room types whose two lines have two levels each (6 steps), every line with a button.
/// </summary>
[Collection("Static state")]
public sealed class LevelGoalTests : IDisposable
{
    private HospitalScene? scene;

    public LevelGoalTests() => Prefs.UseMemory();

    public void Dispose() => scene?.Unload();

    [Fact]
    public void It_counts_rooms_and_steps_and_completes_once_when_the_last_one_is_bought()
    {
        scene = HospitalScene.Load(tutorialDone: true, Autopilot.AutopilotTests.Scene);
        scene.Spawner.canAutoSpawn = false;
        var goal = scene.World.CreateObject("goal").AddComponent<LevelGoal>();
        goal.completeDelay = 2f;
        scene.Step();
        Assert.Equal((2, 3, 0, 6), (goal.RoomsOpen, goal.RoomsTotal, goal.StepsDone, goal.StepsTotal));
        Assert.Equal(2f / 9f, goal.Fraction, 5);

        var money = MoneyManager.Instance!;
        var upgrades = UpgradeManager.Instance!;
        money.SetMoney(10_000);
        foreach (var type in new[] { RoomTypes.MedicalExamination, RoomTypes.Radiology, RoomTypes.CashDesk })
        {
            upgrades.UpgradeRoomTreatTime((int)type);
            upgrades.UpgradeRoomCapacity((int)type);
        }
        scene.Step();
        Assert.Equal(8, goal.Done);
        Assert.False(goal.CompletionStarted);

        var ui = Ward.Game.Presentation.UIManager.Instance!;
        ui.OpenRoomUpgradePanel();
        var radiology = scene.Radiology;
        while (!radiology.isUnlocked) radiology.BuyRoom();
        var before = money.GetTotalMoney();
        scene.Step();
        Assert.True(goal.IsReached);
        Assert.True(goal.CompletionStarted);
        Assert.False(ui.UpgradePanel!.ActiveSelf); // closed at once, so the finished hospital shows before the panel
        Assert.False(GameManager.Instance!.isLevelComplete); // the delay runs first

        scene.RunFor(2.1);
        Assert.True(GameManager.Instance.isLevelComplete);
        Assert.Equal(2, Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(2, Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
        Assert.Equal(before + 100f, money.GetTotalMoney());

        // Reached it stays, and it is not asked for again: the level advanced once.
        scene.RunFor(3);
        Assert.Equal(2, Prefs.GetInt(LevelManager.CurrentLevelKey));
    }

    [Fact]
    public void Lines_without_a_button_are_no_part_of_the_goal_and_a_hospital_with_nothing_to_buy_completes_at_once()
    {
        // The plain fixture's lines have no buttons and its radiology is the one locked room.
        scene = HospitalScene.Load(tutorialDone: true);
        scene.Spawner.canAutoSpawn = false;
        scene.Radiology.UnlockRoom();
        var goal = scene.World.CreateObject("goal").AddComponent<LevelGoal>();
        goal.completeDelay = 0f;
        var observer = new SimulationObserver();
        observer.Begin(scene.World.Clock.Time);
        for (var i = 0; i < 3; i++)
        {
            scene.Step();
            observer.Observe(scene.World.Clock.Time);
        }
        Assert.Equal((4, 4, 0, 0), (goal.RoomsOpen, goal.RoomsTotal, goal.StepsDone, goal.StepsTotal));
        Assert.Equal(1f, goal.Fraction);
        Assert.True(GameManager.Instance!.isLevelComplete);

        // A run's report names the level, the scene and the moment; nobody paid in the meantime.
        var completed = Assert.Single(observer.LevelsCompleted);
        Assert.Equal((1, scene.World.Name), (completed.Level, completed.Scene));
        Assert.InRange(completed.AtSeconds, 0.02, 0.06);
        scene.RunFor(10);
        observer.Observe(scene.World.Clock.Time);
        Assert.InRange(observer.LongestWithoutPayment, 10, 10.1);
        Assert.Single(observer.LevelsCompleted);
    }

    [Fact]
    public void Only_lines_of_room_types_the_hospital_has_count_each_within_its_table_and_a_room_gone_counts_no_more()
    {
        scene = HospitalScene.Load(tutorialDone: true, Autopilot.AutopilotTests.Scene);
        scene.Spawner.canAutoSpawn = false;
        var goal = scene.World.CreateObject("goal").AddComponent<LevelGoal>();
        scene.Step();
        Assert.Equal((2, 3, 0, 6), (goal.RoomsOpen, goal.RoomsTotal, goal.StepsDone, goal.StepsTotal));

        var tables = UpgradeManager.Instance!.upgradeProperties;
        var exam = tables.First(t => t.roomType == RoomTypes.MedicalExamination);
        // A line for a room type the hospital has no room of, with buttons: nothing of it can be bought here.
        tables.Add(new UpgradeProperties
        {
            roomType = RoomTypes.OperatingRoom,
            capacityLevelValues = [1, 2, 3], capacityLevel = 2, capacityUiProperties = exam.capacityUiProperties,
            speedLevelValues = [9, 6, 3], speedLevel = 3, speedUiProperties = exam.speedUiProperties,
        });
        // A level stored above its table counts as the top, not beyond it; a line without levels counts nothing.
        exam.speedLevel = 9;
        tables.First(t => t.roomType == RoomTypes.Radiology).capacityLevelValues = [];
        goal.Recount();
        Assert.Equal((2, 3, 1, 5), (goal.RoomsOpen, goal.RoomsTotal, goal.StepsDone, goal.StepsTotal));

        scene.World.Destroy(scene.Radiology.SceneObject);
        scene.Step();
        goal.Recount();
        Assert.Equal((2, 2), (goal.RoomsOpen, goal.RoomsTotal));
    }

    [Fact]
    public void Without_a_hospital_there_is_nothing_to_do_and_without_a_game_nothing_completes()
    {
        var host = Ward.Engine.Hosting.HeadlessHost.Create(w => w.CreateObject("goal").AddComponent<LevelGoal>());
        host.Step(3);
        var goal = host.World.Objects.Single().GetComponent<LevelGoal>()!;
        Assert.Equal((0, 1f, true), (goal.Total, goal.Fraction, goal.IsReached));
        Assert.False(goal.CompletionStarted);
        Assert.Equal(0, host.World.ExceptionCount);
        host.World.Unload();
    }
}
