using Ward.Engine.Storage;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Goals;
using Ward.Game.Hospital;
using Ward.Game.Services;
using Ward.Game.Tests.Content;

namespace Ward.Game.Tests.Goals;

/// <summary>The goal card of the shipped hospital: which goal wins in which state, and what the card shows.</summary>
[Collection("Static state")]
public sealed class GoalTrackerTests
{
    private static Goal Goal => GoalTracker.Instance!.Current;

    [Fact]
    public void The_tutorial_has_no_goal_and_no_card()
    {
        using var h = new ShippedHospital();
        h.Driver.Step(10);
        Assert.Equal(GoalKind.None, Goal.Kind);
        Assert.Null(GoalTracker.Instance!.CurrentTarget);
        Assert.False(h.Object("ui.hud.goal").ActiveSelf);
        Assert.False(h.Object("goal.arrow").ActiveSelf);
    }

    [Fact]
    public void Goals_follow_their_order_as_the_hospital_grows()
    {
        using var h = new ShippedHospital(firstPlay: false);
        h.Driver.Step(2);

        // Nothing waits yet: the cheapest locked room (radiology, $600) is what to save for, at its zone.
        Assert.Equal(GoalKind.BuyRoom, Goal.Kind);
        Assert.Equal(RoomTypes.Radiology, Goal.Room);
        Assert.Equal((0f, 600f, false), (Goal.Have, Goal.Need, Goal.IsAffordable));
        Assert.Same(h.Object("room.radiology.upgradeArea").Transform, Goal.Target);

        h.Money.SetMoney(450);
        h.Driver.Step(1);
        Assert.Equal(0.75f, Goal.Progress, 3);
        h.Money.SetMoney(300);
        h.Driver.Step(1);
        Assert.True(Goal.IsAffordable);
        Assert.Equal(1f, Goal.Progress);

        // Money lying on the counter comes before anything else.
        h.Money.CreateMoneyStack(160);
        h.Driver.Step(30);
        Assert.Equal(GoalKind.CollectMoney, Goal.Kind);
        Assert.Equal(160f, Goal.Have);
        h.Money.PlayerCollectMoneyStack();
        h.Driver.Step(1);

        // A patient at the reception, and the player's hands empty: fetch it.
        Assert.True(h.RunUntil(() => Goal.Kind == GoalKind.TakePatients, 30), "a patient arrives at the reception");
        Assert.Equal(1, Goal.Count);
        Assert.Same(InformationDesk.Instance!.waitAreaCollider.Transform, Goal.Target);
        h.Spawner.canAutoSpawn = false;
        foreach (var p in h.Spawner.patients.ToList()) h.World.Destroy(p.SceneObject);
        h.Hospital.CashDesk.waitingPatients.Clear();

        // Every room open: the cheapest upgrade step of an open room type (examination, treatment time, $100).
        foreach (var room in h.Hospital.hospitalRooms) room.UnlockRoom();
        h.Driver.Step(1);
        Assert.Equal(GoalKind.BuyUpgrade, Goal.Kind);
        Assert.Equal((RoomTypes.MedicalExamination, true, 100f), (Goal.Room, Goal.UpgradesSpeed, Goal.Need));
        Assert.Same(h.Object("room.exam.upgradeArea").Transform, Goal.Target);

        // Every line at its top: the hospital is complete.
        foreach (var t in UpgradeManager.Instance!.upgradeProperties)
        {
            t.speedLevel = t.speedLevelValues.Count;
            t.capacityLevel = t.capacityLevelValues.Count;
        }
        h.Driver.Step(1);
        Assert.Equal(GoalKind.HospitalComplete, Goal.Kind);
        Assert.Null(Goal.Target);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void The_card_speaks_the_language_chosen_at_once_and_its_arrow_shows_only_while_the_place_is_off_screen()
    {
        using var h = new ShippedHospital(firstPlay: false);
        Language.SwitchLanguage("en");
        h.Money.SetMoney(320);
        h.Driver.Step(2);
        var title = h.Object("ui.hud.goal.title").GetComponent<Text>()!;
        var figure = h.Object("ui.hud.goal.bar.figure").GetComponent<Text>()!;
        Assert.True(h.Object("ui.hud.goal").ActiveSelf);
        Assert.Equal("Save up for Radiology", title.text);
        Assert.Equal("$320 / $600", figure.text);
        Assert.Equal(320f / 600f, h.Object("ui.hud.goal.bar.fill").GetComponent<Image>()!.fillAmount, 3);

        Language.SwitchLanguage("tr");
        h.Driver.Step(1);
        Assert.Equal("Radyoloji için para biriktir", title.text);
        Language.SwitchLanguage("en");

        // The radiology zone lies beyond the top of the screen from the entrance: the arrow points there.
        var card = h.World.FindFirst<GoalCard>()!;
        Assert.False(GoalCard.IsOnScreen(Goal.Target!.Position));
        Assert.True(card.ArrowShown);
        Assert.True(h.WalkTo(Goal.Target.Position, 1f), "walk to the radiology zone");
        h.Driver.Step(60);
        Assert.True(GoalCard.IsOnScreen(Goal.Target.Position));
        Assert.False(card.ArrowShown);
    }

    /// <summary>A goal without a bar (its progress is NaN) still reads as unchanged: its text is not made again every frame.</summary>
    [Fact]
    public void An_unchanged_goal_without_a_bar_keeps_its_text_from_frame_to_frame()
    {
        using var h = new ShippedHospital(firstPlay: false);
        h.Money.CreateMoneyStack(160);
        h.Driver.Step(30);
        Assert.Equal(GoalKind.CollectMoney, Goal.Kind);
        Assert.False(Goal.HasProgress);
        var title = h.Object("ui.hud.goal.title").GetComponent<Text>()!;
        var shown = title.text;
        h.Driver.Step(5);
        Assert.Same(shown, title.text);
    }
}
