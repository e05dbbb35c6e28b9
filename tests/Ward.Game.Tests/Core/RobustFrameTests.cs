using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Core;

/// <summary>A component that throws in every callback costs only its own callback: the rest of each frame and the game go on.</summary>
[Collection("Static state")]
public sealed class RobustFrameTests : IDisposable
{
    private HospitalScene? scene;

    public RobustFrameTests() => Prefs.UseMemory();

    public void Dispose()
    {
        scene?.Unload();
        Prefs.UseMemory();
    }

    private sealed class Faulty : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("frame fault");
        protected override void OnPhysicsStep() => throw new InvalidOperationException("step fault");
        protected override void OnLateFrame() => throw new InvalidOperationException("late fault");
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_and_the_hospital_plays_on_as_without_it()
    {
        const int frames = 500; // 10 s at one physics step per frame
        var undisturbed = Play(frames, faulty: false, out _, out _);

        using var log = new LogCapture();
        var disturbed = Play(frames, faulty: true, out var managers, out var exceptions);

        Assert.Equal(3 * frames, exceptions);
        Assert.Equal(3 * frames, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.StartsWith($"Frame of Faulty on {managers} threw InvalidOperationException: frame fault", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.StartsWith($"Physics step of Faulty on {managers} threw InvalidOperationException: step fault", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.StartsWith($"Late frame of Faulty on {managers} threw InvalidOperationException: late fault", StringComparison.Ordinal));
        // Patients arrived, walked and queued exactly as they did without the fault: every other callback ran.
        Assert.True(undisturbed.Count >= 3, $"{undisturbed.Count} patients");
        Assert.Equal(undisturbed, disturbed);
    }

    /// <summary>Plays the later-play hospital for <paramref name="frames"/>; returns each patient's state and place.</summary>
    private List<string> Play(int frames, bool faulty, out SceneObject managers, out int exceptions)
    {
        Prefs.UseMemory();
        scene = HospitalScene.Load(tutorialDone: true);
        scene.Step();
        // Beside the spawner, on the same object, so that even its neighbours' callbacks must still run.
        managers = scene.World.FindById("managers")!;
        if (faulty) managers.AddComponent<Faulty>();
        var before = scene.World.ExceptionCount;
        scene.Step(frames);
        exceptions = scene.World.ExceptionCount - before;
        var patients = scene.Patients.Select(p => $"{p.workState} {p.Transform.Position}").ToList();
        scene.Unload();
        scene = null;
        return patients;
    }
}
