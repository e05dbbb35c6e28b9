/*
 * Breaks a running hospital scene in one chosen way and checks what InvariantChecker reports about
 * it. Each test loads its own scene, seeds the fault through public queues, flags or stored
 * preferences, and calls Check with the game time. The checker gathers its findings in Violations,
 * which holds a running count and a list of first descriptions. Preferences are switched to memory
 * before a scene loads, and the scene is unloaded afterwards.
 */
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Simulation;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Simulation;

/// <summary>The checker finds each kind of broken hospital state it watches for, and nothing in a sound one.</summary>
[Collection("Static state")]
public sealed class InvariantCheckerTests : IDisposable
{
    /// <summary>
    /// Filled by the test itself, so it is still null on dispose if loading failed.
    /// </summary>
    private HospitalScene? scene;

    public InvariantCheckerTests() => Prefs.UseMemory();

    public void Dispose() => scene?.Unload();

    [Theory]
    [InlineData("queue over capacity", "the entrance queue of MedicalExamination (id 2) holds 3 patients, its capacity is 2")]
    [InlineData("money below zero", "the money total is -5")]
    [InlineData("patient in two queues", "is in more than one queue or the stack")]
    [InlineData("destroyed patient registered", "is destroyed but still in the registry")]
    [InlineData("need count off", "the need panel of CashDesk (id 1) counts 2 for MedicalExamination, 1 patients rest there needing it")]
    public void A_seeded_violation_is_counted_and_described(string seed, string expected)
    {
        scene = HospitalScene.Load(tutorialDone: true);
        // Two resting patients are needed because some of the seeds use both of them. The wait
        // ends as soon as the condition holds, or fails at its limit of 20.
        scene.RunUntil(() => scene.Patients.Count >= 2 && scene.Patients[0].isStay && scene.Patients[1].isStay, 20, "two patients rest at the desk");
        var first = scene.Patients[0];
        var checker = new InvariantChecker();
        checker.Check(scene.World.Clock.Time);
        // The scene must be sound before the seed goes in; otherwise a violation found later could
        // come from somewhere else.
        Assert.Equal(0, checker.Violations.Count);

        switch (seed)
        {
            case "queue over capacity":
                // Two entries fill the capacity of 2 and the third goes over it. The same patients
                // also stand in the desk queue, so further violations arise, which is why the end
                // of the test asks for at least one and searches for the expected text.
                scene.Exam.waitingPatients.AddRange([first, scene.Patients[1]]);
                scene.Exam.waitingPatients.Add(first);
                break;
            case "money below zero":
                Prefs.SetFloat(MoneyManager.TotalMoneyKey, -5);
                break;
            case "patient in two queues":
                scene.Exam.exitPatients.Add(first); // it stands in the desk queue as well
                break;
            case "destroyed patient registered":
                scene.World.Destroy(first.SceneObject);
                // The frame lets the destruction take effect. Only then is the patient taken out
                // of the desk queue and put into the registry by hand, leaving a destroyed entry
                // there.
                scene.Step();
                scene.Desk.waitingPatients.Remove(first);
                scene.Patients.Add(first);
                break;
            case "need count off":
                // Both wait for the examination: the panel's entry counts one too many once one is taken away.
                RoomAndPatientCountToGoThatRoom.Find(scene.Desk.roomAndPatients, RoomTypes.MedicalExamination)!.patientsCountToGo = 2;
                scene.Patients[1].isMovingByPlayer = true;
                break;
        }
        checker.Check(scene.World.Clock.Time);

        Assert.True(checker.Violations.Count >= 1, $"no violation found for {seed}");
        Assert.Contains(checker.Violations.First, m => m.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_lasting_violation_is_counted_every_check_but_described_once()
    {
        scene = HospitalScene.Load(tutorialDone: true);
        scene.Step();
        Prefs.SetFloat(MoneyManager.TotalMoneyKey, -1);
        var checker = new InvariantChecker();
        for (var i = 0; i < 3; i++)
        {
            scene.Step();
            checker.Check(scene.World.Clock.Time);
        }
        // Three checks with the same negative total add one each, 3 in all, while the description
        // is kept only the first time.
        Assert.Equal(3, checker.Violations.Count);
        Assert.Single(checker.Violations.First);
    }
}
