/*
 * Checks how LevelManager keeps the stored level and takes that level's values from its table when
 * a scene loads. Each test sets Prefs if it needs to, creates the game frame scene with a table of
 * a given size, and then compares the stored keys with the manager's values. Order matters: stored
 * levels and log sinks must be in place before the scene is created, because the manager reads and
 * corrects the level while loading. In these tables level n pays 100 times n, so moneyToAdd shows
 * which level was taken.
 */
using Ward.Engine.Platform;
using Ward.Engine.Storage;
using Ward.Game.Core;

namespace Ward.Game.Tests.Core;

[Collection("Static state")]
public sealed class LevelManagerTests
{
    public LevelManagerTests() => Prefs.UseMemory();

    [Fact]
    public void First_load_stores_level_one_and_takes_its_values()
    {
        var host = GameFrameScene.Create();
        var levels = LevelManager.Instance!;

        Assert.Equal(1, Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(1, Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
        // The level for play is an index from 0 and the one for display counts from 1, so a stored
        // 1 gives 0 and 1.
        Assert.Equal(0, levels.GetCurrentLevel());
        Assert.Equal(1, levels.GetCurrentLevelForUI());
        Assert.Equal(100, levels.moneyToAdd);
        Assert.Same(levels.levelItems[0].patients[0], Assert.Single(levels.patients));
        // The manager holds a list of its own with the table's patients in it, so adding to or
        // removing from that list leaves the table as it was.
        Assert.NotSame(levels.levelItems[0].patients, levels.patients);
        host.World.Unload();
    }

    /// <summary>
    /// Starting at level 1, the first two completions store 2 and 3. The third, at completion 2,
    /// finds no further level, sets the loop key and picks from the table, while the shown number
    /// goes on to 41.
    /// </summary>
    [Fact]
    public void Three_levels_are_played_in_order_then_at_random_while_the_shown_number_keeps_rising()
    {
        var host = GameFrameScene.Create(levels: 3);
        var levels = LevelManager.Instance!;
        var played = new List<int>();
        for (var completion = 0; completion < 40; completion++)
        {
            levels.IncreaseLevel();
            played.Add(Prefs.GetInt(LevelManager.CurrentLevelKey));
            Assert.Equal(completion + 2, Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
            Assert.Equal(completion >= 2, Prefs.HasKey(LevelManager.LoopLevelsKey));
        }

        Assert.Equal([2, 3], played.Take(2));
        Assert.Equal(5, Prefs.GetInt(LevelManager.LoopLevelsKey));
        var looped = played.Skip(2).ToList();
        Assert.All(looped, l => Assert.InRange(l, 1, 3));
        // The 38 looped picks must between them reach every level, so a loop that leaves one out
        // fails.
        Assert.Equal([1, 2, 3], looped.Distinct().Order());
        host.World.Unload();
    }

    [Fact]
    public void Next_load_takes_the_advanced_level_values()
    {
        var host = GameFrameScene.Create();
        LevelManager.Instance!.IncreaseLevel();
        host.World.ReloadScene();
        host.Step();

        Assert.Equal(1, LevelManager.Instance!.GetCurrentLevel());
        Assert.Equal(200, LevelManager.Instance.moneyToAdd);
        host.World.Unload();
    }

    /// <summary>
    /// The completion moves the stored level from 2 to 3, and the reload puts it back to 2.
    /// </summary>
    [Fact]
    public void Test_level_is_forced_at_every_load_even_after_a_completion()
    {
        var host = GameFrameScene.Create(testLevel: 2);
        Assert.Equal(200, LevelManager.Instance!.moneyToAdd);
        LevelManager.Instance.IncreaseLevel();
        Assert.Equal(3, Prefs.GetInt(LevelManager.CurrentLevelKey));

        host.World.ReloadScene();
        host.Step();
        Assert.Equal(2, Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(200, LevelManager.Instance!.moneyToAdd);
        host.World.Unload();
    }

    [Theory]
    [InlineData(7, 0, 3)]   // the table shrank below the stored level: the last level is played
    [InlineData(4, 0, 3)]   // one beyond the table
    [InlineData(0, 0, 1)]   // an impossible stored 0: the first level
    [InlineData(-4, 0, 1)]
    [InlineData(0, 9, 3)]   // a test level beyond the table
    public void A_stored_level_outside_the_table_plays_the_nearest_level_and_is_stored_so(int stored, int testLevel, int expected)
    {
        // Stored before the scene exists, since the level is corrected during the load.
        Prefs.SetInt(LevelManager.CurrentLevelKey, stored);
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            var host = GameFrameScene.Create(levels: 3, testLevel: testLevel);
            var levels = LevelManager.Instance!;

            Assert.Equal(100 * expected, levels.moneyToAdd);
            Assert.Equal(expected, Prefs.GetInt(LevelManager.CurrentLevelKey));
            // Below 1 it is no level at all: kept aside and read as level 1; beyond the table, the nearest level.
            var read = testLevel != 0 ? testLevel : stored;
            var outside = sink.Messages(LogLevel.Warning).Where(m => m.Contains("outside the level table"));
            if (read < 1) Assert.Empty(outside);
            else Assert.Equal([$"Stored level {read} lies outside the level table (1 to 3); level {expected} is played instead."], outside);
            if (stored < 1)
            {
                Assert.Single(sink.Messages(LogLevel.Warning), m => m.Contains($"level {stored} is below 1"));
                // The impossible value, such as -4, survives under the key with the aside suffix
                // while the key itself holds the corrected level.
                Assert.Equal(stored, Prefs.GetRaw(LevelManager.CurrentLevelKey + StoredData.AsideSuffix)!.Value.Int);
            }

            // Progression goes on from there: the last level of the table enters the loop.
            levels.IncreaseLevel();
            // From 3 there is no next level, so only the loop key can be foretold, not the random
            // pick; from 1 the next is 2.
            if (expected == 3) Assert.True(Prefs.HasKey(LevelManager.LoopLevelsKey));
            else Assert.Equal(expected + 1, Prefs.GetInt(LevelManager.CurrentLevelKey));
            host.World.Unload();
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void An_empty_level_table_is_said_once_and_plays_on_without_values()
    {
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            // Two more frames after the load must not repeat the warning; comparing the whole list
            // also rules out any other.
            var host = GameFrameScene.Create(levels: 0);
            host.Step(2);
            Assert.Equal(["The level table is empty: no level values to play."], sink.Messages(LogLevel.Warning));
            Assert.Empty(LevelManager.Instance!.patients);
            Assert.Equal(0, host.World.ExceptionCount);
            host.World.Unload();
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
