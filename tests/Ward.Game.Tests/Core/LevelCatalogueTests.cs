/*
 * Plays and checks level catalogues: a JSON file naming one hospital scene per level, in order.
 * Each test writes its catalogue with Write into a folder of its own, then either has
 * LevelCatalogue read and check it or makes it the active one and plays through it on a headless
 * host. The active catalogue, Prefs and the managers' instances are static, so the constructor and
 * Dispose frame every test, and the collection keeps these classes from running side by side.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Core;

/// <summary>
/// Levels played in the hospitals a catalogue names: here the autopilot fixture (levels 1 and 3) and the plain
/// hospital fixture (level 2), both with a locked radiology of id 3 and a level table of three levels.
/// </summary>
[Collection("Static state")]
public sealed class LevelCatalogueTests : IDisposable
{
    private static readonly string Autopilot = Fixture(Ward.Game.Tests.Autopilot.AutopilotTests.Scene);
    private static readonly string Plain = Fixture(HospitalScene.File);

    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees another's catalogue file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ward-levels-").FullName;
    /// <summary>
    /// Stays null in the tests that only read or check a catalogue; a test that loads a hospital
    /// must set it, or Dispose leaves its world loaded.
    /// </summary>
    private HeadlessHost? host;

    public LevelCatalogueTests() => Prefs.UseMemory();

    /// <summary>
    /// The active catalogue is static and must be cleared here: the test without a catalogue relies
    /// on finding none.
    /// </summary>
    public void Dispose()
    {
        host?.World.Unload();
        LevelCatalogue.Active = null;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Next_level_loads_the_hospital_of_the_advanced_level_which_starts_from_its_own_defaults()
    {
        // With two dollar signs only double braces interpolate, so the single ones are plain JSON.
        var catalogue = LevelCatalogue.Read(Write($$"""{ "levels": [ { "scene": "{{Json(Autopilot)}}" }, { "scene": "{{Json(Plain)}}" }, { "scene": "{{Json(Autopilot)}}" } ] }"""));
        Prefs.SetString(TutorialManager.TutorialPlayKey, "yes");
        LevelCatalogue.Active = catalogue;
        var scenes = SceneRequirements.Catalog(catalogue.ScenePaths);
        host = new HeadlessHost(scenes.Load(0, new GameClock()), 0.02, scenes.Factory);
        // This host is built by hand, so the test itself ties the Prefs commit to the end of each
        // frame, before the first Step so that frame one is covered.
        host.Loop.FrameEnded += Prefs.CommitFrame;
        host.Step();
        var first = host.World;

        // Level 1: radiology bought, a tutorial step on record, then completed.
        Radiology().UnlockRoom();
        var game = GameManager.Instance!;
        // Unlocking the room is not enough: the purchase must also be in the stored record, or the
        // later check that level 2 ignores that record would prove nothing.
        game.gameData.FindUnlock(3)!.isUnlocked = true;
        game.gameData.completedTutorials.Add(TutorialSteps.TakePatient);
        game.gameData.SetData();
        game.StartLevelComplete(0);
        host.Step(2);
        // Read after the completion has run, because completing a level pays its reward; read
        // earlier, the sum would differ from what level 2 starts with.
        var money = MoneyManager.Instance!.GetTotalMoney();
        game.NextLevel();
        host.Step(2);

        Assert.NotSame(first, host.World);
        Assert.Equal(1, host.World.BuildIndex);
        // The stored level counts from 1 and the build index from 0, so level 2 is index 1.
        Assert.Equal(2, Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.False(Radiology().isUnlocked); // the new hospital's own defaults, not the finished one's record
        Assert.Equal([TutorialSteps.TakePatient], GameManager.Instance!.gameData.completedTutorials);
        Assert.Equal(money, MoneyManager.Instance!.GetTotalMoney()); // the money goes along
        Assert.Equal(200, LevelManager.Instance!.moneyToAdd);

        // Trying the level again keeps what was bought in it.
        Radiology().UnlockRoom();
        GameManager.Instance.gameData.FindUnlock(3)!.isUnlocked = true;
        GameManager.Instance.gameData.SetData();
        GameManager.Instance.TryAgain();
        host.Step(2);
        Assert.Equal(1, host.World.BuildIndex);
        Assert.True(Radiology().isUnlocked);

        // Level 2 done: level 3 is the first hospital again, afresh.
        GameManager.Instance.StartLevelComplete(0);
        host.Step(2);
        GameManager.Instance.NextLevel();
        host.Step(2);
        // Index 2 names the same scene file as index 0, where radiology was bought, yet the room
        // is locked again.
        Assert.Equal(2, host.World.BuildIndex);
        Assert.False(Radiology().isUnlocked);
        Assert.Equal(300, LevelManager.Instance!.moneyToAdd);
    }

    [Fact]
    public void Without_an_active_catalogue_next_level_reloads_the_scene()
    {
        var scene = HospitalScene.Load(tutorialDone: true);
        host = scene.Host;
        scene.Step();
        var first = scene.World;
        GameManager.Instance!.NextLevel();
        scene.Step(2);
        Assert.NotSame(first, scene.World);
        Assert.Equal(0, scene.World.BuildIndex);
    }

    /// <summary>
    /// Attribute arguments must be constants, so AUTOPILOT and PLAIN stand for paths known only at
    /// run time. A null place skips the place check; the last flag says whether Read refuses the
    /// file too or Check alone finds the problem.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": [] }""", "levels", "the catalogue has no level", true)]
    [InlineData("""{ "scenes": [] }""", "levels", "an object with a list \"levels\"", true)]
    [InlineData("""{ "levels": [ { "scene": "" } ] }""", "levels[0]", "level 1 needs \"scene\"", true)]
    [InlineData("""{ "levels": [ { "scene": "nowhere.scene.json" } ] }""", "levels[0].scene", "level 1: no scene file at", true)]
    [InlineData("""{ "levels": [ { "scene": "AUTOPILOT" }, { "scene": "PLAIN" } ] }""", "managers:LevelManager.levelItems", "the level table has 3 level(s) but catalogue.json has 2", false)]
    [InlineData("""{ "levels": [ """, null, "malformed JSON at line 1", true)]
    public void A_catalogue_that_cannot_be_played_is_refused_with_the_reason(string json, string? where, string message, bool unreadable)
    {
        var path = Write(json.Replace("AUTOPILOT", Json(Autopilot)).Replace("PLAIN", Json(Plain)));
        var problems = LevelCatalogue.Check(path);
        // First throws when no message matches, which fails the test; further problems beside the
        // expected one are allowed.
        var problem = problems.First(p => p.Message.Contains(message, StringComparison.Ordinal));
        if (where is not null) Assert.Contains(":" + where + ": ", problem.ToString(), StringComparison.Ordinal);
        // Reading it for play refuses what cannot be read; the hospitals' tables are the check's business.
        var read = Record.Exception(() => LevelCatalogue.Read(path));
        if (unreadable) Assert.Contains(message, Assert.IsType<Ward.Engine.Scene.Files.SceneLoadException>(read).Message, StringComparison.Ordinal);
        else Assert.Null(read);
    }

    /// <summary>
    /// The ending is dropped whatever its case, and .scene.json goes as a whole; the name keeps its
    /// own case.
    /// </summary>
    [Theory]
    [InlineData("/levels/hospital.scene.json", "hospital")]
    [InlineData("/levels/CLINIC.SCENE.JSON", "CLINIC")]
    [InlineData("/levels/ward.json", "ward")]
    public void A_scene_is_named_after_its_file(string path, string name) => Assert.Equal(name, LevelCatalogue.NameOf(path));

    [Fact]
    public void A_catalogue_whose_hospitals_have_a_table_entry_per_level_passes()
    {
        var path = Write($$"""{ "levels": [ { "scene": "{{Json(Autopilot)}}" }, { "scene": "{{Json(Plain)}}" }, { "scene": "{{Json(Plain)}}" } ] }""");
        Assert.Empty(LevelCatalogue.Check(path));
        var catalogue = LevelCatalogue.Read(path);
        // Levels count from 1 and are held within the catalogue: 0 and 1 give index 0, 2 gives 1,
        // while 3 and 9 both give the last index, 2.
        Assert.Equal([0, 0, 1, 2, 2], new[] { 0, 1, 2, 3, 9 }.Select(catalogue.BuildIndexFor));
        Assert.Equal("hospital", LevelCatalogue.NameOf(catalogue.SceneFor(2)));
    }

    /// <summary>
    /// Looked up afresh at each call, since a level change replaces the hospital and a kept room
    /// would belong to the unloaded one.
    /// </summary>
    private static HospitalRoom Radiology() => HospitalManager.Instance!.FindRoom(RoomTypes.Radiology)!;

    private string Write(string json)
    {
        var path = Path.Combine(folder, LevelCatalogue.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    private static string Fixture(string file) => Path.Combine(AppContext.BaseDirectory, file);

    /// <summary>
    /// Doubles backslashes, so that C:\a is written as C:\\a and JSON reads the same path back.
    /// </summary>
    private static string Json(string path) => path.Replace("\\", "\\\\");
}
