/*
 * Runs the managers inside a loaded hospital scene, where rooms and levels come from the scene and
 * not from a test's own defaults. Each test loads the scene into a shared field and Dispose
 * unloads it. Covered are the record of a first run, eight plays in a row over three levels, and
 * the error for a hospital without a cash desk.
 */
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Core;

/// <summary>The game frame over the test hospital's scene file and its three-level table.</summary>
[Collection("Static state")]
public sealed class HospitalFrameTests : IDisposable
{
    /// <summary>
    /// Each test must assign this before anything else can fail, since Dispose uses it without a
    /// null check.
    /// </summary>
    private HospitalScene scene = null!;

    public HospitalFrameTests() => Prefs.UseMemory();

    public void Dispose() => scene.Unload();

    /// <summary>
    /// After a step all rooms are stored with isSetted true, unlike in a world of managers alone,
    /// where nothing sets their prices.
    /// </summary>
    [Fact]
    public void First_run_stores_level_one_and_the_scene_defaults_with_every_upgrade_level_one()
    {
        scene = HospitalScene.Load(tutorialDone: false);
        scene.Step();

        Assert.Equal(1, Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(1, Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
        var stored = new GameData();
        stored.GetData();
        Assert.Equal(4, stored.upgradeDataProperties.Count);
        Assert.All(stored.upgradeDataProperties, u => Assert.Equal((1, 1), (u.speedLevel, u.capacityLevel)));
        Assert.Equal([1, 2, 3, 4], stored.roomDataProperties.Select(r => r.id));
        Assert.All(stored.roomDataProperties, r => Assert.True(r.isSetted));
        Assert.Empty(stored.completedTutorials);
    }

    /// <summary>
    /// GetCurrentLevel counts from 0, hence the + 1, while the level shown to the player goes on
    /// counting up to 8. From the fourth play on the level is any of the three, so the rewards are
    /// checked against the levels noted: level 2 must have paid 200.
    /// </summary>
    [Fact]
    public void Completions_and_next_level_play_the_three_levels_in_order_then_at_random_with_their_rewards()
    {
        scene = HospitalScene.Load(tutorialDone: true);
        scene.Step();
        var rewards = new List<int>();
        var levels = new List<int>();
        for (var play = 0; play < 8; play++)
        {
            levels.Add(LevelManager.Instance!.GetCurrentLevel() + 1);
            rewards.Add(LevelManager.Instance.moneyToAdd);
            Assert.Equal(play + 1, LevelManager.Instance.GetCurrentLevelForUI());
            GameManager.Instance!.StartLevelComplete(0);
            scene.Step(2);
            Assert.True(GameManager.Instance.isLevelComplete);
            GameManager.Instance.NextLevel();
            scene.Step(2);
        }

        Assert.Equal([1, 2, 3], levels.Take(3));
        Assert.All(levels.Skip(3), l => Assert.InRange(l, 1, 3));
        Assert.True(Prefs.HasKey(LevelManager.LoopLevelsKey));
        Assert.Equal(levels.Select(l => 100 * l), rewards);
        // The total equals the sum of the rewards, so no completion paid twice and nothing else
        // added or took money.
        Assert.Equal(rewards.Sum(), MoneyManager.Instance!.GetTotalMoney());
    }

    [Fact]
    public void A_hospital_without_a_cash_desk_says_so_when_the_desk_is_asked_for()
    {
        scene = HospitalScene.Load(tutorialDone: true);
        var hospital = HospitalManager.Instance!;
        var rooms = hospital.hospitalRooms;
        // Assigns a filtered copy and leaves the first list as it was, so that it can be put back
        // whole before Dispose unloads the scene.
        hospital.hospitalRooms = rooms.Where(r => r.roomType != RoomTypes.CashDesk).ToList();
        try
        {
            Assert.Equal("The hospital has no cash desk.", Assert.Throws<InvalidOperationException>(() => hospital.CashDesk).Message);
        }
        finally
        {
            hospital.hospitalRooms = rooms;
        }
    }
}
