using Ward.Engine.Async;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Game.Economy;

namespace Ward.Game.Core;

/// <summary>
/// Owns the level lifecycle: its four events, the status flags and the scene reload, and holds the
/// persisted game-data record. Nothing in the game raises the events by itself; scene controls do.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public event Action? OnLevelStart;
    public event Action? OnLevelComplete;
    public event Action? OnLevelFail;
    public event Action? OnEndGame;

    [NotSceneData] public bool isLevelStart;
    [NotSceneData] public bool isLevelEnd;
    [NotSceneData] public bool isEndGame;
    [NotSceneData] public bool isLevelFail;
    [NotSceneData] public bool isLevelComplete;

    /// <summary>The persisted record: the scene's defaults, replaced by the stored record at creation.</summary>
    public GameData gameData = new();

    /// <summary>The shown level number the stored record's rooms and upgrades belong to.</summary>
    public const string GameDataLevelKey = "GameDataLevel";

    /// <summary>
    /// Creation: reads the stored game data. A record left by a hospital whose level was completed since (the
    /// shown level number moved on) is not taken over: the new level's hospital starts from its own defaults,
    /// keeping only the tutorial steps the player finished.
    /// </summary>
    protected override void OnSingletonCreated()
    {
        var playing = Prefs.HasKey(LevelManager.CurrentLevelForUIKey) ? Prefs.GetInt(LevelManager.CurrentLevelForUIKey) : 1;
        var finished = Prefs.HasKey(GameData.Key) && Prefs.HasKey(GameDataLevelKey) && Prefs.GetInt(GameDataLevelKey) != playing;
        List<string>? tutorials = null;
        if (finished)
        {
            if (JsonRecords.TryFromJson<GameData>(Prefs.GetString(GameData.Key), out var old, out _)) tutorials = old.completedTutorials;
            Prefs.DeleteKey(GameData.Key);
        }
        gameData.GetData();
        if (tutorials is not null)
        {
            foreach (var step in tutorials)
                if (step is not null && !gameData.completedTutorials.Contains(step)) gameData.completedTutorials.Add(step);
            gameData.SetData();
        }
        if (!Prefs.HasKey(GameDataLevelKey) || Prefs.GetInt(GameDataLevelKey) != playing) Prefs.SetInt(GameDataLevelKey, playing);
    }

    /// <summary>Scene start: subscribes the own handlers and makes sure the game runs at time scale 1.</summary>
    protected override void OnStart()
    {
        OnLevelStart += OnLevelStartAction;
        OnLevelFail += OnLevelFailAction;
        OnLevelComplete += OnLevelCompleteAction;
        OnEndGame += OnEndGameAction;
        if (GameTime.TimeScale != 1f) GameTime.TimeScale = 1f;
    }

    /// <summary>Disabled: the handlers go, except the end-of-game one.</summary>
    protected override void OnDisabled()
    {
        OnLevelStart -= OnLevelStartAction;
        OnLevelFail -= OnLevelFailAction;
        OnLevelComplete -= OnLevelCompleteAction;
    }

    public void StartLevel() => OnLevelStart?.Invoke();

    /// <summary>Raises the completion after <paramref name="delay"/> seconds of game time; returns at once.</summary>
    public void StartLevelComplete(float delay) => LevelCompleteAfter(delay).Forget();

    public void StartLevelFail() => OnLevelFail?.Invoke();

    public void StartEndGame() => OnEndGame?.Invoke();

    /// <summary>
    /// Loads the scene of the stored level, which the completion already advanced: its hospital from the active
    /// <see cref="LevelCatalogue"/>, or this scene again when the host plays a single scene file.
    /// </summary>
    public void NextLevel()
    {
        if (LevelCatalogue.Active is { Count: > 0 } catalogue) World.LoadScene(catalogue.BuildIndexFor(Prefs.GetInt(LevelManager.CurrentLevelKey)));
        else World.ReloadScene();
    }

    /// <summary>Reloads the scene at the same level.</summary>
    public void TryAgain() => World.ReloadScene();

    public void OnLevelStartAction() => isLevelStart = true;

    public void OnLevelFailAction()
    {
        isLevelFail = true;
        isLevelEnd = true;
    }

    public void OnEndGameAction() => isEndGame = true;

    /// <summary>Completion is processed once per scene load: the level advances and the reward is paid.</summary>
    public void OnLevelCompleteAction()
    {
        if (isLevelComplete) return;
        isLevelComplete = true;
        isLevelEnd = true;
        var levels = LevelManager.Instance!;
        levels.IncreaseLevel();
        MoneyManager.Instance!.SetMoney(levels.moneyToAdd);
    }

    private async Task LevelCompleteAfter(float delay)
    {
        await Wait.Seconds(delay);
        OnLevelComplete?.Invoke();
    }
}
