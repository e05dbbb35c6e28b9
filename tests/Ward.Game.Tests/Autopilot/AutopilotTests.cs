using Ward.Engine.Input;
using Ward.Engine.Storage;
using Ward.Game.Player;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Tutorial;
using Xunit.Abstractions;

namespace Ward.Game.Tests.Autopilot;

[Collection("Static state")]
public sealed class AutopilotTests : IDisposable
{
    public const string File = "Fixtures/autopilot.scene.json";
    private readonly ITestOutputHelper output;
    private HospitalScene? scene;

    public AutopilotTests(ITestOutputHelper output)
    {
        this.output = output;
        Prefs.UseMemory();
        InputState.Reset();
    }

    public void Dispose()
    {
        scene?.Unload();
        InputState.Reset();
    }

    [Fact]
    public void Completes_the_tutorial_through_input_alone()
    {
        scene = HospitalScene.Load(tutorialDone: false, File);
        var pilot = new Game.Autopilot.Autopilot { Trace = output.WriteLine };
        for (var i = 0; i < 50 * 60 && !Prefs.HasKey(TutorialManager.TutorialPlayKey); i++)
        {
            pilot.Update();
            scene.Step();
            if (i % 50 == 0) output.WriteLine($"{scene.World.Clock.Time:0.0} {PlayerController.Instance!.Transform.Position} {pilot.Doing} carried {PlayerController.Instance.carryingPatients.Count} step '{TutorialManager.Instance!.currentTutorialName}'");
        }
        Assert.True(Prefs.HasKey(TutorialManager.TutorialPlayKey));
    }
}
