/*
 * Plays the tutorial in a headless scene and checks which steps open, when, and what is stored at
 * the end. Guide moves the player with the driver and waits for the hospital to react, while
 * StepLog looks at the step markers at every frame end and records changes. Guide's moves depend
 * on each other: a patient must rest before it is taken, and be carried before it is dropped.
 * Other tests cover a second play, a reload in mid-tutorial, the tutorial switched off, and direct
 * calls to open and close steps.
 */
using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.Tweening;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Tutorial;

/// <summary>
/// The guided first play, played through the stick alone: the player takes the one patient of the first
/// play to the examination, back from it to the cash desk, and the six steps run in their chain.
/// </summary>
[Collection("Static state")]
public sealed class FirstPlayTests
{
    /// <summary>
    /// The order in which the steps must open, close and be recorded as completed. Tests compare
    /// the log with a leading slice, so Chain[..2] means that the first two steps have opened and
    /// nothing else has.
    /// </summary>
    private static readonly string[] Chain =
    [
        TutorialSteps.TakePatient, TutorialSteps.GoToMedExam, TutorialSteps.TakePatientFromMedExam,
        TutorialSteps.ShowCashDesk, TutorialSteps.DropThePatientCashDesk, TutorialSteps.LetsStart,
    ];

    /// <summary>Watches the steps' marker objects at every frame end: which opened and closed, in order.</summary>
    private sealed class StepLog
    {
        public readonly List<string> Opened = [], Closed = [];
        public readonly Dictionary<string, CamTypes> CameraWhileOpen = [];

        /// <summary>Game time at which each step opened, and at which each pickup of the guided patient happened.</summary>
        public readonly Dictionary<string, double> OpenedAt = [];
        public readonly List<double> PickedUpAt = [], DroppedAt = [];

        private readonly PlayScene scene;
        /// <summary>
        /// Whether the player carried anyone at the last frame end. Comparing it with the current
        /// frame turns a lasting state into single pickup and drop events.
        /// </summary>
        private bool carrying;
        /// <summary>
        /// Names of the steps whose marker was active at the last look.
        /// </summary>
        private readonly HashSet<string> open = [];

        public StepLog(PlayScene scene)
        {
            this.scene = scene;
            // Looking at the frame end means that a step is noted with the time of the frame in
            // which it appeared. A marker that opens and closes within one frame goes unseen.
            scene.Host.Loop.FrameEnded += Look;
        }

        private void Look()
        {
            var now = scene.Host.Clock.Time;
            var carries = scene.Player.carryingPatients.Count > 0;
            if (carries && !carrying) PickedUpAt.Add(now);
            if (!carries && carrying) DroppedAt.Add(now);
            carrying = carries;
            foreach (var (name, marker) in scene.StepMarkers)
            {
                // Markers can be destroyed when the scene is reloaded while this log is still
                // subscribed.
                if (!marker.Exists()) continue;
                // Add returns true only when the name was not in the set yet, so a marker that
                // stays active for many frames is logged once. Remove below does the same for
                // closing.
                if (marker.ActiveSelf && open.Add(name))
                {
                    Opened.Add(name);
                    OpenedAt[name] = now;
                    // The camera is read at the end of the opening frame, so it shows what the
                    // step switched to. Without a current camera, None is stored.
                    CameraWhileOpen[name] = scene.Cameras.CurrentCam?.camType ?? CamTypes.None;
                }
                else if (!marker.ActiveSelf && open.Remove(name)) Closed.Add(name);
            }
        }
    }

    /// <summary>The moves of the guided play, each by the stick.</summary>
    private sealed class Guide(PlayScene scene)
    {
        /// <summary>
        /// Has to be set before the first move, either by WaitForDeskPatient or in an initialiser
        /// when the test picks the patient itself.
        /// </summary>
        public PatientController Patient = null!;

        private bool Walk(Vector3 target, float reach) => scene.Driver.WalkTo(scene.Player.Transform, target, reach);

        public void WaitForDeskPatient()
        {
            // Gives the spawner a moment to create the tutorial patient. Assert.Single then fails
            // on an empty list as well as on a second patient.
            scene.Driver.Run(0.1);
            Patient = Assert.Single(scene.Spawner.patients);
            Assert.True(scene.RunUntil(() => Patient.isStay, 10), "the tutorial patient reaches the desk");
        }

        public void TakePatient()
        {
            // There is no button for taking a patient: walking to within 0.4 of it is enough, and
            // the short wait lets the pickup happen.
            Assert.True(Walk(Patient.Transform.Position, 0.4f));
            scene.Driver.Wait(0.1);
            Assert.Contains(Patient, scene.Player.carryingPatients);
        }

        public void DropAtMedExam()
        {
            Assert.True(Walk(PlayScene.MedExamDropZone, 0.25f));
            // The drop is not immediate; the player has to stand in the zone for a while before
            // the hands are empty.
            scene.Driver.Wait(0.7);
            Assert.Empty(scene.Player.carryingPatients);
        }

        /// <summary>
        /// Resting alone is not enough, since the patient also rested at the desk. The one visited
        /// room tells the wait after treatment from the earlier one.
        /// </summary>
        public void WaitForTreatment() =>
            Assert.True(scene.RunUntil(() => Patient.isStay && Patient.roomsVisited.Count == 1, 20), "the patient is treated and waits at the exit");

        public void DropAtCashDesk()
        {
            Assert.True(Walk(PlayScene.CashDeskDropZone, 0.25f));
            scene.Driver.Wait(0.7);
            Assert.Empty(scene.Player.carryingPatients);
        }
    }

    [Fact]
    public void A_first_play_is_played_from_the_first_patient_to_the_end_of_the_tutorial_with_the_stick_alone()
    {
        using var scene = PlayScene.Create(o => o.AutoSpawnTime = 3);
        var steps = new StepLog(scene);
        var guide = new Guide(scene);

        guide.WaitForDeskPatient();
        // One more frame lets the first step open and the log see it.
        scene.Driver.Step();
        Assert.Equal([TutorialSteps.TakePatient], steps.Opened);
        Assert.Equal(1f, scene.MedExam.treatTime); // tutorial rooms treat in a second

        guide.TakePatient();
        // The wait of 1.5 s is a little longer than the 1.3 s delay, but too short for a third
        // step to be opened by mistake without being noticed in the slice below.
        scene.Driver.Wait(1.5); // the next step drops in 1.3 s after the pickup
        Assert.Equal(Chain[..2], steps.Opened);
        Assert.True(scene.Player.showArrow);

        guide.DropAtMedExam();
        Assert.False(scene.Player.showArrow); // the step that showed it closed
        guide.WaitForTreatment();
        scene.Driver.Step();
        Assert.Equal(Chain[..3], steps.Opened);
        Assert.False(scene.Player.showArrow); // this step names a target but shows no arrow

        guide.TakePatient();
        scene.Driver.Wait(1.5);
        Assert.Equal(Chain[..4], steps.Opened);
        // This object is hidden only while the cash desk is being shown, and is back once the next
        // step has opened.
        Assert.False(scene.HiddenByCashDeskStep.ActiveSelf);
        // The drop step comes 1.3 + 4 = 5.3 s after the pickup. The two waits add up to 5.5 s, so
        // it has opened by now.
        scene.Driver.Wait(4);
        Assert.Equal(Chain[..5], steps.Opened);
        Assert.True(scene.HiddenByCashDeskStep.ActiveSelf);
        Assert.Equal(CamTypes.Standart, scene.Cameras.CurrentCam!.camType);

        guide.DropAtCashDesk();
        // Covers the 1.3 s until the last step opens and leaves time for it to close again, so
        // that the opened, closed and completed lists can all be compared with the whole chain.
        scene.Driver.Wait(3);

        Assert.Equal(Chain, steps.Opened);
        Assert.Equal(Chain, steps.Closed);
        Assert.Equal(Chain, scene.Game.gameData.completedTutorials);
        Assert.Equal(CamTypes.CashDesk, steps.CameraWhileOpen[TutorialSteps.ShowCashDesk]);
        // A step opened by a pickup drops in 1.3 s after it; the cash desk is shown for 4 s before the drop there is asked for.
        Assert.Equal(2, steps.PickedUpAt.Count);
        // The times are taken at frame ends, so they can be off by a frame or so; the tolerance of
        // 0.03 s allows for that.
        Assert.Equal(1.3, steps.OpenedAt[TutorialSteps.GoToMedExam] - steps.PickedUpAt[0], 0.03);
        Assert.Equal(1.3, steps.OpenedAt[TutorialSteps.ShowCashDesk] - steps.PickedUpAt[1], 0.03);
        Assert.Equal(4, steps.OpenedAt[TutorialSteps.DropThePatientCashDesk] - steps.OpenedAt[TutorialSteps.ShowCashDesk], 0.03);
        Assert.Equal(2, steps.DroppedAt.Count);
        // Counted from the second drop, the one at the cash desk. The first drop was at the
        // examination and opens no step by itself.
        Assert.Equal(1.3, steps.OpenedAt[TutorialSteps.LetsStart] - steps.DroppedAt[1], 0.03);
        Assert.Equal(CamTypes.Standart, steps.CameraWhileOpen[TutorialSteps.GoToMedExam]);
        Assert.False(scene.Player.showArrow);

        // The end of the tutorial: stored for good, patients arrive, the tutorial room treats in its real time.
        Assert.True(Prefs.HasKey(TutorialManager.TutorialPlayKey));
        Assert.True(scene.Spawner.canAutoSpawn);
        Assert.Equal(5f, scene.MedExam.treatTime);
        // Only the examination goes back to its real time; the cash desk keeps the 1 s of the
        // first play, while a second play starts it at 2 s.
        Assert.Equal(1f, scene.CashDesk.treatTime);
        Assert.True(scene.RunUntil(() => scene.Spawner.patients.Count >= 2, 5), "a patient arrives by itself");

        // The payment: 1 s × 1 room × 80 = 8 pieces of 10; walking off them counts them all.
        Assert.Equal(8, scene.Money.moneys.Count);
        // Walks onto the stack of money to collect it and then well away from it, since the total
        // is compared only after the player has left and the count has had time to finish.
        Assert.True(scene.Driver.WalkTo(scene.Player.Transform, PlayScene.MoneyStackCorner + new Vector3(0.2f, 0, -0.2f)));
        Assert.True(scene.Driver.WalkTo(scene.Player.Transform, PlayScene.MoneyStackCorner + new Vector3(0, 0, 3)));
        scene.Driver.Wait(1.5);
        Assert.Equal(80f, scene.Money.GetTotalMoney());
        Assert.Equal("$80", scene.MoneyText.text);
        Assert.Equal(Chain, steps.Opened); // nothing shown again
    }

    [Fact]
    public void A_second_play_shows_no_step_and_runs_as_a_normal_hospital()
    {
        using var scene = PlayScene.Create(o => { o.FirstPlay = false; o.AutoSpawnTime = 2; });
        var steps = new StepLog(scene);
        scene.Driver.Step();
        // No patient stands ready as in the first play. The first one comes from automatic
        // spawning, which is already on.
        Assert.Empty(scene.Spawner.patients);
        Assert.True(scene.Spawner.canAutoSpawn);
        Assert.Equal(5f, scene.MedExam.treatTime);
        Assert.Equal(2f, scene.CashDesk.treatTime);

        Assert.True(scene.RunUntil(() => scene.Spawner.patients.Count > 0 && scene.Spawner.patients[0].isStay, 10));
        // The patient is set here because WaitForDeskPatient insists on exactly one, which
        // automatic spawning does not promise.
        var guide = new Guide(scene) { Patient = scene.Spawner.patients[0] };
        guide.TakePatient();
        guide.DropAtMedExam();
        // Longer than the 1.3 s after which a first play would have opened its next step, so an
        // empty log means that none is coming.
        scene.Driver.Wait(2);
        Assert.Empty(steps.Opened);
        Assert.Empty(scene.Game.gameData.completedTutorials);
        // The panel is folded away by a vertical scale of 0, so this shows that no description was
        // dropped in.
        Assert.Equal(0f, scene.DescPanel.Transform.LocalScale.Y);
    }

    [Fact]
    public void Leaving_the_scene_during_the_third_step_ends_the_tutorial_for_good()
    {
        using var scene = PlayScene.Create(o => o.AutoSpawnTime = 2);
        var guide = new Guide(scene);
        guide.WaitForDeskPatient();
        guide.TakePatient();
        guide.DropAtMedExam();
        guide.WaitForTreatment();
        scene.Driver.Step();
        Assert.True(scene.StepMarkers[TutorialSteps.TakePatientFromMedExam].ActiveSelf);
        // Two finished steps do not end the tutorial: the key that marks it as played is still
        // missing while the third step is open.
        Assert.False(Prefs.HasKey(TutorialManager.TutorialPlayKey));

        scene.World.ReloadScene();
        // The reload is carried out by the loop, so frames must pass before the new scene can be
        // examined.
        scene.Driver.Step(2);
        // Created only after the reload; a log made earlier would also hold the steps of the first
        // scene.
        var steps = new StepLog(scene);

        Assert.True(Prefs.HasKey(TutorialManager.TutorialPlayKey));
        // The step that was open when the scene was left is not added to the completed ones, yet
        // the tutorial does not resume with it.
        Assert.Equal([TutorialSteps.TakePatient, TutorialSteps.GoToMedExam], scene.Game.gameData.completedTutorials);
        Assert.True(scene.Spawner.canAutoSpawn);
        Assert.Equal(5f, scene.MedExam.treatTime);
        Assert.True(scene.RunUntil(() => scene.Spawner.patients.Count > 0 && scene.Spawner.patients[0].isStay, 10));
        scene.Driver.Wait(2);
        Assert.Empty(steps.Opened);
    }

    [Fact]
    public void With_the_tutorial_switched_off_nothing_is_shown_or_recorded_but_the_first_play_still_runs_in_tutorial_mode()
    {
        using var scene = PlayScene.Create(o => { o.EnableTutorial = false; o.AutoSpawnTime = 1; });
        var steps = new StepLog(scene);
        var most = 0;
        // Keeps the highest number of patients seen at any frame end. With a spawn time of 1 s, a
        // second patient would have shown up long before the test ends if automatic spawning were
        // on.
        scene.Host.Loop.FrameEnded += () => most = Math.Max(most, scene.Spawner.patients.Count);
        var guide = new Guide(scene);
        guide.WaitForDeskPatient();
        guide.TakePatient();
        guide.DropAtMedExam();
        guide.WaitForTreatment();
        guide.TakePatient();
        guide.DropAtCashDesk();
        scene.Driver.Wait(3);

        Assert.Empty(steps.Opened);
        Assert.Empty(scene.Game.gameData.completedTutorials);
        Assert.Equal(1, most); // the one tutorial patient, nobody else
        Assert.False(scene.Spawner.canAutoSpawn);
        Assert.Equal(1f, scene.MedExam.treatTime);
        // No step ran, so nothing stored the key during play. It appears only once the scene has
        // been left, as the check after the reload shows.
        Assert.False(Prefs.HasKey(TutorialManager.TutorialPlayKey));

        scene.World.ReloadScene();
        scene.Driver.Step(2);
        Assert.True(Prefs.HasKey(TutorialManager.TutorialPlayKey));
    }

    [Fact]
    public void Closing_a_done_step_or_any_step_after_the_end_changes_nothing()
    {
        using var scene = PlayScene.Create();
        scene.Driver.Step();
        var tutorial = scene.Tutorial;
        var panel = scene.DescPanel.Transform;

        // Closing works even for a step that was never opened: it is recorded and the panel is
        // animated.
        tutorial.CloseTutorial(TutorialSteps.GoToMedExam);
        Assert.Equal([TutorialSteps.GoToMedExam], scene.Game.gameData.completedTutorials);
        Assert.True(Tweens.IsTweening(panel));
        // Ends the animations of the first call, so that any found later must have been started by
        // the calls below.
        Tweens.Kill(panel);
        Tweens.Kill(scene.DescText.Transform);
        var stored = Prefs.GetString(GameData.Key);

        // First case: the step is already among the completed ones, so closing it again must not
        // add it twice or start a tween.
        tutorial.CloseTutorial(TutorialSteps.GoToMedExam);
        Prefs.SetString(TutorialManager.TutorialPlayKey, TutorialManager.TutorialPlayValue);
        // Second case: this step is not completed, so only the stored key can stop the call. The
        // marker is switched on by hand because a close that took effect would switch it off.
        scene.StepMarkers[TutorialSteps.TakePatient].SetActive(true);
        tutorial.CloseTutorial(TutorialSteps.TakePatient);

        Assert.Equal([TutorialSteps.GoToMedExam], scene.Game.gameData.completedTutorials);
        Assert.Equal(stored, Prefs.GetString(GameData.Key));
        Assert.False(Tweens.IsTweening(panel));
        Assert.False(Tweens.IsTweening(scene.DescText.Transform));
        Assert.True(scene.StepMarkers[TutorialSteps.TakePatient].ActiveSelf);
    }

    [Fact]
    public void A_step_without_description_leaves_the_panel_alone_when_it_opens_but_closing_still_animates_it()
    {
        using var scene = PlayScene.Create();
        scene.Driver.Step();
        var tutorial = scene.Tutorial;
        var image = scene.DescPanel.GetComponent<Ward.Engine.UI.Image>()!;
        var panel = scene.DescPanel.Transform;
        Assert.Equal("", tutorial.currentTutorialName); // no step shown yet

        // A described step drops the panel in with its text and normal colour.
        tutorial.OpenTutorial(TutorialSteps.ShowCashDesk, false);
        Assert.Equal("Step " + TutorialSteps.ShowCashDesk, scene.DescText.text);
        Assert.Equal(tutorial.descPanelNormalColor, image.color);
        scene.Driver.Run(0.3);
        Assert.Equal(1f, panel.LocalScale.Y, 4);
        Assert.Equal(TutorialSteps.ShowCashDesk, tutorial.currentTutorialName);
        tutorial.CloseTutorial(TutorialSteps.ShowCashDesk);
        // After a close the name is a single space, not the empty string it had before any step
        // was shown, so code that tests for "no step" has to expect both.
        Assert.Equal(" ", tutorial.currentTutorialName);
        // The panel shrinks only after a delay, so the wait is much longer than the 0.3 s that was
        // enough to drop it in.
        scene.Driver.Run(1.3);
        Assert.Equal(0f, panel.LocalScale.Y, 4);

        // A step whose record gives no description.
        var index = tutorial.tutorialProperties.FindIndex(t => t.tutorialName == TutorialSteps.TakePatientFromMedExam);
        // Keeps the name and the marker objects but leaves the description unset. It takes the old
        // record's place in the list, so that OpenTutorial finds it under the same name.
        var step = new TutorialProperties { tutorialName = TutorialSteps.TakePatientFromMedExam, objectsToOpen = tutorial.tutorialProperties[index].objectsToOpen };
        tutorial.tutorialProperties[index] = step;
        // Grey and "kept" are values that no step sets, so any write to the panel on opening would
        // show. The scale is still 0 from the shrink before.
        image.color = new Ward.Engine.Rendering.Color(0.5f, 0.5f, 0.5f);
        scene.DescText.text = "kept";
        tutorial.OpenTutorial(step.tutorialName, false);
        scene.Driver.Run(0.3);
        Assert.Equal("kept", scene.DescText.text);
        Assert.Equal(new Ward.Engine.Rendering.Color(0.5f, 0.5f, 0.5f), image.color);
        Assert.Equal(0f, panel.LocalScale.Y);
        Assert.True(scene.StepMarkers[step.tutorialName].ActiveSelf);

        tutorial.CloseTutorial(step.tutorialName);
        // Closing does not look at whether there was a description: the colour changes and both
        // animations start although the panel was never dropped in for this step.
        Assert.Equal(tutorial.descPanelCompleteColor, image.color);
        Assert.True(Tweens.IsTweening(scene.DescText.Transform)); // the punch
        Assert.True(Tweens.IsTweening(panel)); // the delayed shrink
        Assert.False(scene.StepMarkers[step.tutorialName].ActiveSelf);
    }
}
