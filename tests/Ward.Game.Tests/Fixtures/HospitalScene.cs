using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Fixtures;

/// <summary>
/// The small test hospital of Fixtures/hospital.scene.json: a cash desk that is also the information
/// desk (4 slots), an open examination room (id 2) with a bed, a locked radiology (id 3, price 100),
/// an open pharmacy (id 4) whose pharmacist hands out medicine,
/// a doctor each, a spawner every 2 s, and a level table of three levels.
/// </summary>
internal sealed class HospitalScene
{
    public const string File = "Fixtures/hospital.scene.json";

    /// <summary>The same hospital with an operating room (id 3, locked, price 100) where the radiology room stands.</summary>
    public const string SurgeryFile = "Fixtures/surgery.scene.json";

    private HospitalScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public HospitalRoom Desk => Room(RoomTypes.CashDesk);
    public HospitalRoom Exam => Room(RoomTypes.MedicalExamination);
    public HospitalRoom Radiology => Room(RoomTypes.Radiology);
    public PatientManager Spawner => PatientManager.Instance!;
    public List<PatientController> Patients => Spawner.patients;

    /// <summary>
    /// Loads the scene (or another fixture <paramref name="file"/>); with <paramref name="tutorialDone"/> it plays as a
    /// later play (spawner on, real treatment times).
    /// </summary>
    public static HospitalScene Load(bool tutorialDone, string file = File)
    {
        if (tutorialDone) Prefs.SetString(TutorialManager.TutorialPlayKey, "yes");
        // Loaded as the game loads a level: the file must meet the scene requirements too.
        var catalog = SceneRequirements.Catalog(Path.Combine(AppContext.BaseDirectory, file));
        var host = new HeadlessHost(catalog.Load(0, new GameClock()), 0.02, catalog.Factory);
        host.Loop.FrameEnded += Prefs.CommitFrame;
        return new HospitalScene(host);
    }

    /// <summary>A later play after its first frame, with the spawner stopped so that tests bring their own patients.</summary>
    public static HospitalScene LoadQuiet(string file = File)
    {
        var scene = Load(tutorialDone: true, file);
        scene.Step();
        scene.Spawner.canAutoSpawn = false;
        return scene;
    }

    public HospitalRoom Room(RoomTypes type) => HospitalManager.Instance!.FindRoom(type)!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Runs until <paramref name="condition"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        if (!Host.RunUntil(condition, maxSeconds)) Assert.Fail($"Not within {maxSeconds} s: {what}");
    }

    /// <summary>Reloads the scene as the game's next-level control does, and runs the new scene's first frame.</summary>
    public void Reload()
    {
        World.ReloadScene();
        Step(); // the reload happens at the end of this frame
        Step();
    }

    public void Unload()
    {
        if (!World.IsUnloaded) World.Unload();
    }
}
