/*
 * Plays the shipped hospital as a player would, by walking to places and waiting for the game to
 * react. Each test builds its own ShippedHospital, asserts every wait and walk with a message, and
 * so stops at the stage that fails. The stages of the first test depend on each other: the patient
 * found at the desk is the one carried, treated and charged, and the money must be collected
 * before the tutorial's end is awaited. The shared test collection keeps classes that touch static
 * state such as Prefs and Language from running side by side.
 */
using System.Numerics;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Services;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Content;

/// <summary>The shipped hospital played through the stick: the guided first patient, and later plays.</summary>
[Collection("Static state")]
public sealed class ShippedHospitalPlayTests
{
    /// <summary>
    /// Names the steps that a finished first play must have recorded. The test sorts both lists
    /// before comparing, so a missing or doubled step fails but a changed order doesn't.
    /// </summary>
    internal static readonly string[] Steps =
    [
        TutorialSteps.TakePatient, TutorialSteps.GoToMedExam, TutorialSteps.TakePatientFromMedExam,
        TutorialSteps.ShowCashDesk, TutorialSteps.DropThePatientCashDesk, TutorialSteps.LetsStart,
    ];

    [Fact]
    public void First_play_follows_the_six_steps_and_ends_with_money_and_arriving_patients()
    {
        using var h = new ShippedHospital();
        var exam = h.Room(2);
        var desk = h.Hospital.CashDesk;

        // The count is tested first, so patients[0] is read only once a patient exists.
        Assert.True(h.RunUntil(() => h.Spawner.patients.Count == 1 && h.Spawner.patients[0].isStay, 20), "the tutorial patient reaches the desk");
        var patient = h.Spawner.patients[0];
        Assert.True(h.WalkTo(patient.Transform.Position), "walk to the patient");
        Assert.True(h.RunUntil(() => h.Player.carryingPatients.Count == 1, 2), "picked up");

        Assert.True(h.WalkTo(h.Object("room.exam.dropArea.zone").Transform.Position), "walk to the examination drop zone");
        Assert.True(h.RunUntil(() => h.Player.carryingPatients.Count == 0, 3), "dropped at the examination room");
        // Both conditions matter: isStay was already true at the reception, and the one visited
        // room shows that the treatment lies behind.
        Assert.True(h.RunUntil(() => patient.isStay && patient.roomsVisited.Count == 1, 30), "treated and waiting at the exit");

        Assert.True(h.WalkTo(patient.Transform.Position), "walk to the treated patient");
        Assert.True(h.RunUntil(() => h.Player.carryingPatients.Count == 1, 2), "picked up again");
        Assert.True(h.WalkTo(h.Object("room.cashDesk.dropArea.zone").Transform.Position), "walk to the cash desk");
        Assert.True(h.RunUntil(() => h.Player.carryingPatients.Count == 0, 3), "dropped at the cash desk");
        Assert.True(h.RunUntil(() => h.Money.moneys.Count == 8, 5), "paid with a stack of 8 pieces");

        // The position is read once, before the walk, because the step off the pile below is
        // measured from it: 2.5 along Z.
        var pile = h.Object("room.cashDesk.money.4").Transform.Position;
        Assert.True(h.WalkTo(pile), "onto the money");
        Assert.True(h.WalkTo(pile + new Vector3(0, 0, 2.5f)), "off the money");
        Assert.True(h.RunUntil(() => h.Money.GetTotalMoney() >= 80, 3), "the money reaches the counter");

        Assert.True(h.RunUntil(() => Prefs.HasKey(TutorialManager.TutorialPlayKey), 10), "the tutorial ends");
        // A quick player reaches the cash desk before the desk is shown: the steps then close out of order, all of them.
        Assert.Equal(Steps.Order(), h.Game.gameData.completedTutorials.Order());
        Assert.True(h.Spawner.canAutoSpawn);
        Assert.True(h.RunUntil(() => h.Spawner.patients.Count >= 2, 12), "patients arrive on their own");
        Assert.Equal(5f, exam.treatTime);
        Assert.Empty(h.Log.Errors);
    }

    [Theory]
    [InlineData("en", "Pick up the patient waiting at the reception")]
    [InlineData("tr", "Danışmada bekleyen hastayı al")]
    public void The_first_step_and_the_signs_speak_the_players_language(string code, string firstStep)
    {
        using var h = new ShippedHospital();
        Language.SwitchLanguage(code);
        Assert.True(h.RunUntil(() => h.Tutorial.currentTutorialName == TutorialSteps.TakePatient, 20), "the first step opens");
        // The panel gets 20 more steps after the step opens, as its height scale must by then be
        // 1, within 0.01.
        h.Driver.Step(20);
        Assert.Equal(firstStep, h.Tutorial.descText!.text);
        Assert.Equal(1f, h.Tutorial.descPanel!.Transform.LocalScale.Y, 0.01f);
        Assert.Equal(Language.Get("room_exam"), h.Object("room.exam.sign.text").GetComponent<Ward.Engine.UI.Text>()!.text);
    }
}
