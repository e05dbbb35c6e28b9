/*
 * Drives the GameManager through its Start methods and checks the flags, events and stored values
 * that follow. The first step of the world matters: before it the manager's own handlers are not
 * subscribed, and during it the time scale is set to 1. Tests therefore step once before they
 * raise events or change the clock, unless that very step is what they check. Managers are reached
 * through static Instance properties, so each test unloads its world at the end.
 */
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;

namespace Ward.Game.Tests.Core;

[Collection("Static state")]
public sealed class GameManagerTests
{
    public GameManagerTests() => Prefs.UseMemory();

    /// <summary>
    /// At double speed 0.98 real seconds are 1.96 game seconds, short of the delay of 2; another
    /// 0.04 brings them to 2.04. The recorded times lie a little above 2 because the clock already
    /// ran during the first step.
    /// </summary>
    [Fact]
    public void Completion_is_raised_after_its_delay_in_game_time_and_processed_once()
    {
        var host = GameFrameScene.Create();
        var game = GameManager.Instance!;
        var raised = new List<double>();
        host.Step();
        game.OnLevelComplete += () => raised.Add(host.Clock.Time);
        // Must come after the first step, which would set the scale back to 1.
        host.Clock.TimeScale = 2f; // game time runs twice as fast: 2 game seconds take 1 real second

        game.StartLevelComplete(2);
        game.StartLevelComplete(2);
        host.RunFor(0.98);
        Assert.Empty(raised);
        host.RunFor(0.04);

        // The event is raised for both calls, but its effects come once: the level goes to 2 and
        // not 3, and the reward is 100 and not 200.
        Assert.Equal(2, raised.Count);
        Assert.All(raised, t => Assert.InRange(t, 2.02, 2.1));
        Assert.True(game.isLevelComplete);
        Assert.True(game.isLevelEnd);
        Assert.Equal(2, Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(2, Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
        Assert.Equal(100f, MoneyManager.Instance!.GetTotalMoney());
        host.World.Unload();
    }

    /// <summary>
    /// The record is marked as level 1 while the shown level is 2, so its rooms are dropped and
    /// room 5 is locked again. Finished steps are merged instead: "take_patient" is in both the
    /// scene and the record and must appear once.
    /// </summary>
    [Fact]
    public void A_record_of_a_completed_level_gives_way_to_the_new_hospitals_defaults_and_keeps_each_finished_step_once()
    {
        // Level 1's hospital: room 5 bought and two steps done; the shown level has moved on to 2 since.
        Prefs.SetString(GameData.Key, """
            {"upgradeDataProperties":[],"roomDataProperties":[{"id":5,"isUnlocked":true,"isSetted":true,"price":0}],"completedTutorials":["take_patient","goto_med_exam"]}
            """);
        Prefs.SetInt(GameManager.GameDataLevelKey, 1);
        Prefs.SetInt(LevelManager.CurrentLevelForUIKey, 2);
        var host = GameFrameScene.Create(defaults: d =>
        {
            d.roomDataProperties.Add(new UnlockDataProperties { id = 5, price = 300 });
            d.completedTutorials.Add("take_patient");
        });
        var data = GameManager.Instance!.gameData;
        Assert.False(data.FindUnlock(5)!.isUnlocked);
        Assert.Equal(["take_patient", "goto_med_exam"], data.completedTutorials);
        Assert.Equal(data.ToJson(), Prefs.GetString(GameData.Key));
        // The new record is marked with the shown level, so the next run will take it as current.
        Assert.Equal(2, Prefs.GetInt(GameManager.GameDataLevelKey));
        host.World.Unload();
    }

    /// <summary>
    /// Calling StartLevel before the first step must neither throw nor set the flag; the same call
    /// after it does set the flag.
    /// </summary>
    [Fact]
    public void Handlers_set_their_flags_and_events_without_other_subscribers_are_harmless()
    {
        var host = GameFrameScene.Create();
        var game = GameManager.Instance!;
        game.StartLevel(); // before start: nobody subscribed yet
        Assert.False(game.isLevelStart);
        host.Step();

        game.StartLevel();
        game.StartLevelFail();
        game.StartEndGame();

        Assert.True(game.isLevelStart);
        Assert.True(game.isLevelFail);
        Assert.True(game.isLevelEnd);
        Assert.True(game.isEndGame);
        Assert.False(game.isLevelComplete);
        host.World.Unload();
    }

    [Fact]
    public void A_scene_that_starts_with_another_time_scale_runs_at_one()
    {
        var host = GameFrameScene.Create();
        host.Clock.TimeScale = 0.25f;
        host.Step();
        Assert.Equal(1f, host.Clock.TimeScale);
        host.World.Unload();
    }

    /// <summary>
    /// Disabling takes away the handlers for level start and failure, so those flags stay false,
    /// while the one for the end of the game still answers.
    /// </summary>
    [Fact]
    public void Disabled_manager_keeps_only_its_end_of_game_handler()
    {
        var host = GameFrameScene.Create();
        var game = GameManager.Instance!;
        host.Step();
        game.Enabled = false;

        game.StartLevel();
        game.StartLevelFail();
        game.StartEndGame();

        Assert.False(game.isLevelStart);
        Assert.False(game.isLevelFail);
        Assert.True(game.isEndGame);
        host.World.Unload();
    }

    /// <summary>
    /// Both calls are followed by a step before the check, by which time the old manager is
    /// destroyed and Instance points to a new one with its flags cleared.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_level_and_try_again_reload_the_scene(bool next)
    {
        var host = GameFrameScene.Create();
        var old = GameManager.Instance!;
        host.Step();
        if (next) old.NextLevel(); else old.TryAgain();
        host.Step();

        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, GameManager.Instance);
        Assert.False(GameManager.Instance!.isLevelComplete);
        host.World.Unload();
    }
}
