using Ward.Engine.Async;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Hospital;
using Ward.Game.Tutorial;

namespace Ward.Game.Core;

/// <summary>
/// Holds the level table, picks the current level's itineraries and reward when the scene loads, and
/// advances the stored level number at completion: the table is played once in order, then at random.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string CurrentLevelForUIKey = "CurrentLevelForUI";
    public const string LoopLevelsKey = "LoopLevels";

    // Only the presence of the loop marker is ever tested; this is the value it has always been written with.
    private const int LoopMarkerValue = 5;

    /// <summary>The level table; level n (from 1) is element n − 1.</summary>
    public LevelItems[] levelItems = [];

    /// <summary>When not 0, forces the stored level to this number at every scene load.</summary>
    [SceneData] private int testLevel = 0;

    /// <summary>The current level's itineraries: a new list sharing the table's records.</summary>
    [NotSceneData] public List<PatientProperties> patients = [];

    /// <summary>The current level's completion reward.</summary>
    [NotSceneData] public int moneyToAdd;

    /// <summary>Creation: applies the forced test level, then reads the level values.</summary>
    protected override void OnSingletonCreated()
    {
        if (testLevel != 0) Prefs.SetInt(CurrentLevelKey, testLevel);
        GetLevelValues().Forget();
    }

    /// <summary>Scene start: listens for the end of the game.</summary>
    protected override void OnStart() => GameManager.Instance!.OnEndGame += OnEndGame;

    protected override void OnDisabled()
    {
        var game = GameManager.Instance;
        if (game.Exists()) game.OnEndGame -= OnEndGame;
    }

    /// <summary>The index into <see cref="levelItems"/> of the stored level.</summary>
    public int GetCurrentLevel() => Prefs.GetInt(CurrentLevelKey) - 1;

    /// <summary>The level number shown to the player.</summary>
    public int GetCurrentLevelForUI() => Prefs.GetInt(CurrentLevelForUIKey);

    /// <summary>
    /// Reads the current level's values; at the end of the frame, on the first play (tutorial not
    /// finished), spawns the one patient of the tutorial with the level's first itinerary.
    /// A stored level outside the table (the table shrank, or a test level beyond it) is brought
    /// to the nearest level of the table and stored so, so progression goes on from there.
    /// </summary>
    public async Task GetLevelValues()
    {
        if (!Prefs.HasKey(CurrentLevelKey)) Prefs.SetInt(CurrentLevelKey, 1);
        if (!Prefs.HasKey(CurrentLevelForUIKey)) Prefs.SetInt(CurrentLevelForUIKey, 1);

        if (levelItems.Length == 0)
        {
            Log.Warning("The level table is empty: no level values to play.");
            return;
        }
        var index = GetCurrentLevel();
        if (index < 0 || index >= levelItems.Length)
        {
            var nearest = Math.Clamp(index, 0, levelItems.Length - 1);
            Log.Warning($"Stored level {index + 1} lies outside the level table (1 to {levelItems.Length}); level {nearest + 1} is played instead.");
            index = nearest;
            Prefs.SetInt(CurrentLevelKey, index + 1);
        }
        var level = levelItems[index];
        patients = new List<PatientProperties>(level.patients);
        moneyToAdd = level.moneyToAdd;

        await Wait.EndOfFrame();

        if (!Prefs.HasKey(TutorialManager.TutorialPlayKey))
            PatientManager.Instance!.SpawnPatient(patients[0].roomsToGo);
    }

    /// <summary>Advances the stored level: in order through the table, then a random level of it each time.</summary>
    public void IncreaseLevel()
    {
        var a = Prefs.GetInt(CurrentLevelKey);
        var u = Prefs.GetInt(CurrentLevelForUIKey);
        var n = levelItems.Length;
        if (a == n && !Prefs.HasKey(LoopLevelsKey)) Prefs.SetInt(LoopLevelsKey, LoopMarkerValue);
        var next = Prefs.HasKey(LoopLevelsKey) ? World.Random.Next(1, n + 1) : a + 1;
        Prefs.SetInt(CurrentLevelKey, next);
        Prefs.SetInt(CurrentLevelForUIKey, u + 1);
    }

    /// <summary>The end of the game needs nothing from the level table.</summary>
    public void OnEndGame() { }
}
