using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Tutorial;

[Collection("Static state")]
public sealed class FirstPlayTests
{
    public FirstPlayTests() => InputState.Reset();

    [Fact]
    public void A_first_play_is_played_from_the_first_patient_to_the_end_of_the_tutorial_with_the_stick_alone()
    {
        using var log = new LogCapture();
        using var scene = PlayScene.Create();
        var stick = scene.Driver;
        var player = scene.Player.Transform;
        stick.Run(0.1);
        var patient = Assert.Single(scene.Spawner.patients);
        Assert.True(scene.RunUntil(() => patient.isStay, 10));
        Assert.True(scene.StepMarkers[TutorialSteps.TakePatient].ActiveSelf, string.Join("\n", log.Lines) + scene.Tutorial.currentTutorialName + Prefs.HasKey(TutorialManager.TutorialPlayKey));

        Assert.True(stick.WalkTo(player, patient.Transform.Position, 0.5f));
        stick.Wait(0.2);
        Assert.Contains(patient, scene.Player.carryingPatients);

        Assert.True(stick.WalkTo(player, PlayScene.MedExamDropZone));
        stick.Wait(1);
        Assert.Empty(scene.Player.carryingPatients);

        Assert.True(scene.RunUntil(() => patient.isStay, 20));
        Assert.True(stick.WalkTo(player, patient.Transform.Position, 0.5f));
        stick.Wait(0.2);
        Assert.Contains(patient, scene.Player.carryingPatients);

        Assert.True(stick.WalkTo(player, PlayScene.CashDeskDropZone));
        stick.Wait(1);
        Assert.Empty(scene.Player.carryingPatients);
        stick.Wait(4);
        Assert.True(Prefs.HasKey(TutorialManager.TutorialPlayKey));
    }
}
