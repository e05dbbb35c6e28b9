using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.UI;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Presentation;
using Ward.Game.Simulation;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Autopilot;

/// <summary>
/// The autopilot plays the test hospital of Fixtures/autopilot.scene.json (the hospital fixture with a player, a
/// stick, drop and purchase zones, an upgrade panel with a close button, a wall in the way and the six tutorial
/// steps) through the pointer alone.
/// </summary>
[Collection("Static state")]
public sealed class AutopilotTests : IDisposable
{
    public const string Scene = "Fixtures/autopilot.scene.json";

    private HospitalScene? scene;

    public AutopilotTests()
    {
        Prefs.UseMemory();
        InputState.Reset();
    }

    public void Dispose()
    {
        scene?.Unload();
        InputState.Reset();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a press left over from before (a window that lost focus): the stick never saw it go down
    public void On_a_first_play_it_follows_the_six_tutorial_steps_in_order_and_collects_the_first_payment(bool pointerAlreadyHeld)
    {
        scene = HospitalScene.Load(tutorialDone: false, Scene);
        if (pointerAlreadyHeld)
        {
            InputState.SetPointer(new System.Numerics.Vector2(300, 200), true);
            InputState.BeginFrame();
        }
        var pilot = new Game.Autopilot.Autopilot();
        var checker = new InvariantChecker();

        Play(pilot, checker, until: () => Prefs.HasKey(TutorialManager.TutorialPlayKey), maxSeconds: 60);
        Assert.True(Prefs.HasKey(TutorialManager.TutorialPlayKey), "the tutorial did not end within a minute");
        Assert.Equal(
            [TutorialSteps.TakePatient, TutorialSteps.GoToMedExam, TutorialSteps.TakePatientFromMedExam,
             TutorialSteps.ShowCashDesk, TutorialSteps.DropThePatientCashDesk, TutorialSteps.LetsStart],
            GameManager.Instance!.gameData.completedTutorials);

        // The tutorial patient's money lies on the stack until the player walks off it.
        Play(pilot, checker, until: () => MoneyManager.Instance!.GetTotalMoney() >= 80, maxSeconds: 30);
        Assert.Equal(80f, MoneyManager.Instance!.GetTotalMoney());
        Assert.Empty(MoneyManager.Instance.moneys);
        Assert.Equal(0, pilot.Clicks);
        Assert.Equal(0, checker.Violations.Count);
    }

    [Fact]
    public void On_a_later_play_it_buys_the_locked_room_and_upgrades_through_the_panel_then_closes_it()
    {
        scene = HospitalScene.Load(tutorialDone: true, Scene);
        var pilot = new Game.Autopilot.Autopilot();
        var checker = new InvariantChecker();
        var observer = new SimulationObserver();
        observer.Begin(scene.World.Clock.Time);

        Play(pilot, checker, observer, until: () => scene.Radiology.isUnlocked && observer.UpgradesBought >= 2, maxSeconds: 240);

        Assert.Equal("Radiology", Assert.Single(observer.RoomsUnlocked).Type);
        Assert.True(observer.UpgradesBought >= 2, $"{observer.UpgradesBought} upgrades in four minutes");
        // Bought with money the patients paid: the total never went below 0 on the way.
        Assert.True(observer.PatientsPaid >= 1, "nobody paid");
        Assert.Equal(0, checker.Violations.Count);

        // A click on each step bought and one on the close button; the panel is shut again before it walks on.
        Play(pilot, checker, observer, until: () => UIManager.Instance!.UpgradePanel is { ActiveSelf: false }, maxSeconds: 5);
        Assert.False(UIManager.Instance!.UpgradePanel!.ActiveSelf);
        Assert.True(pilot.Clicks >= observer.UpgradesBought + 1, $"{pilot.Clicks} clicks for {observer.UpgradesBought} upgrades");
    }

    [Fact]
    public void It_finishes_the_hospital_and_presses_the_completion_panels_button_for_the_next_one()
    {
        // Money to spend from the start: the test is about finishing, not earning.
        Prefs.SetFloat(MoneyManager.TotalMoneyKey, 1000);
        scene = HospitalScene.Load(tutorialDone: true, Scene);
        var goal = scene.World.CreateObject("goal").AddComponent<LevelGoal>();
        var next = 0;
        AddCompletionPanel(scene, () =>
        {
            next++;
            GameManager.Instance!.NextLevel();
        });
        var first = scene.World;
        var pilot = new Game.Autopilot.Autopilot();
        var checker = new InvariantChecker();

        Play(pilot, checker, until: () => next > 0, maxSeconds: 300);

        Assert.True(next == 1, $"the next level was asked for {next} times; goal at {goal.Done}/{goal.Total}");
        Assert.Equal(1f, goal.Fraction);
        Assert.Equal(2, Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.NotSame(first, scene.World); // the button's frame ended with the reload
        Play(pilot, checker, until: () => false, maxSeconds: 2);
        Assert.False(GameManager.Instance!.isLevelComplete); // and it plays on there
        Assert.Equal(0, checker.Violations.Count);
    }

    [Fact]
    public void Patients_who_need_the_same_room_again_are_carried_off_its_full_exit_queue_so_it_never_locks()
    {
        // Everyone is examined twice: the examination room's exit queue fills with patients whose next room
        // is that same room, whose entrance queue is full too. Only carrying them off lets the room go on.
        scene = HospitalScene.Load(tutorialDone: true, Scene);
        scene.Step();
        LevelManager.Instance!.patients = [new PatientProperties { roomsToGo = [RoomTypes.MedicalExamination, RoomTypes.MedicalExamination, RoomTypes.CashDesk] }];
        var pilot = new Game.Autopilot.Autopilot();
        var checker = new InvariantChecker();
        var observer = new SimulationObserver();
        observer.Begin(scene.World.Clock.Time);

        Play(pilot, checker, observer, until: () => false, maxSeconds: 240);

        Assert.True(observer.PatientsPaid >= 20, $"{observer.PatientsPaid} paid in four minutes");
        Assert.True(observer.LongestWithoutPayment < 60, $"{observer.LongestWithoutPayment:0} s without a payment");
        Assert.Equal(0, checker.Violations.Count);
    }

    /// <summary>A completion panel over the interface, hidden until the level completes, with one button.</summary>
    private static void AddCompletionPanel(HospitalScene scene, Action onNext)
    {
        var world = scene.World;
        var panel = world.CreateObject("complete", world.FindById("hud")!.Transform);
        panel.SetActive(false);
        var rect = panel.AddComponent<UIRect>();
        (rect.anchorMin, rect.anchorMax, rect.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.AddComponent<Image>();
        var buttonObject = world.CreateObject("complete-next", panel.Transform);
        buttonObject.AddComponent<UIRect>().sizeDelta = new Vector2(300, 80);
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().Clicked += onNext;
        TestHost.SetSceneData(UIManager.Instance!, "levelCompletePanel", panel);
    }

    /// <summary>Frames with the autopilot's input, checking the invariants after each, until the condition holds.</summary>
    private void Play(Game.Autopilot.Autopilot pilot, InvariantChecker checker, SimulationObserver? observer = null,
        Func<bool>? until = null, double maxSeconds = 10)
    {
        var frames = (int)(maxSeconds / 0.02);
        for (var i = 0; i < frames && until?.Invoke() != true; i++)
        {
            pilot.Update();
            scene!.Step();
            checker.Check(scene.World.Clock.Time);
            observer?.Observe(scene.World.Clock.Time);
        }
    }

    private void Play(Game.Autopilot.Autopilot pilot, InvariantChecker checker, Func<bool> until, double maxSeconds) =>
        Play(pilot, checker, null, until, maxSeconds);
}
