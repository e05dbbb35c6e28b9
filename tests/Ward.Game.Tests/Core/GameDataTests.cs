/*
 * Checks how the game data gets into storage and back when a GameManager owns it. Most tests fill
 * the scene's defaults through GameFrameScene.Create, then compare the manager's record with the
 * text under GameData.Key. They cover the first run, a later run over a stored record, texts that
 * can't be read at all, and several writes in one frame. A test that plays two runs unloads the
 * first world before it creates the second over the same store.
 */
using Ward.Engine.Platform;
using Ward.Engine.Storage;
using Ward.Game.Core;

namespace Ward.Game.Tests.Core;

[Collection("Static state")]
public sealed class GameDataTests
{
    public GameDataTests() => Prefs.UseMemory();

    /// <summary>
    /// Gives start levels that a first run has to correct from both sides: with 4, the upgrades are
    /// 4/4 and 0/5, and both must end as 1/1. Room 2 starts bought and room 3 locked.
    /// </summary>
    private static void Defaults(GameData data, int levels)
    {
        data.upgradeDataProperties =
        [
            new() { type = UpgradeTypes.Room, roomType = RoomTypes.MedicalExamination, speedLevel = levels, capacityLevel = levels },
            new() { type = UpgradeTypes.Room, roomType = RoomTypes.CashDesk, speedLevel = 0, capacityLevel = levels + 1 },
        ];
        data.roomDataProperties = [new() { id = 2, isUnlocked = true }, new() { id = 3 }];
    }

    /// <summary>
    /// Compares the stored text exactly, so the order of the members and the enums written as
    /// numbers (4 for the cash desk) are part of what is checked. Single quotes stand for double
    /// ones to keep the text legible.
    /// </summary>
    [Fact]
    public void First_run_stores_the_scene_defaults_with_every_level_one_in_the_stated_form()
    {
        var host = GameFrameScene.Create(defaults: d => Defaults(d, 4));

        Assert.Equal(
            ("{'upgradeDataProperties':[{'type':0,'roomType':0,'speedLevel':1,'capacityLevel':1},{'type':0,'roomType':4,'speedLevel':1,'capacityLevel':1}],"
            + "'roomDataProperties':[{'id':2,'isUnlocked':true,'isSetted':false,'price':0},{'id':3,'isUnlocked':false,'isSetted':false,'price':0}],"
            + "'completedTutorials':[]}").Replace('\'', '"'),
            Prefs.GetString(GameData.Key));
        Assert.All(GameManager.Instance!.gameData.upgradeDataProperties, u => Assert.Equal((1, 1), (u.speedLevel, u.capacityLevel)));
        host.World.Unload();
    }

    /// <summary>
    /// The first run changes a level, a price and the finished steps and stores them. The second
    /// offers level 1 again and an additional room 9: the stored values win, and only the room is
    /// added, which makes three.
    /// </summary>
    [Fact]
    public void Later_runs_read_the_stored_record_and_ignore_changed_defaults_of_its_entries()
    {
        var host = GameFrameScene.Create(defaults: d => Defaults(d, 1));
        var data = GameManager.Instance!.gameData;
        data.FindUpgrade(UpgradeTypes.Room, RoomTypes.MedicalExamination)!.speedLevel = 3;
        data.FindUnlock(3)!.price = 37.5f;
        data.completedTutorials.Add("take_patient");
        data.SetData();
        host.World.Unload();

        host = GameFrameScene.Create(defaults: d =>
        {
            Defaults(d, 1);
            d.roomDataProperties.Add(new UnlockDataProperties { id = 9 });
        });
        // The manager of the first run went with its world, so the record has to be fetched again
        // from the new one.
        data = GameManager.Instance!.gameData;

        Assert.Equal(3, data.FindUpgrade(UpgradeTypes.Room, RoomTypes.MedicalExamination)!.speedLevel);
        Assert.Equal(37.5f, data.FindUnlock(3)!.price);
        // A room the stored record has no entry for gets its scene default (without it the room could not start).
        Assert.False(data.FindUnlock(9)!.isSetted);
        Assert.Equal(3, data.roomDataProperties.Count);
        Assert.Equal(["take_patient"], data.completedTutorials);
        host.World.Unload();
    }

    /// <summary>
    /// The first two texts are no valid JSON; the last two are, but hold no object. All four lead
    /// to the defaults with levels set to 1 and to a single warning, not one for each lost member.
    /// </summary>
    [Theory]
    [InlineData("{\"upgradeDataProperties\":[{\"type\":0,")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void An_unreadable_record_is_kept_aside_and_the_game_starts_from_the_defaults(string stored)
    {
        Prefs.SetString(GameData.Key, stored);
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            var host = GameFrameScene.Create(defaults: d => Defaults(d, 4));
            var data = GameManager.Instance!.gameData;

            Assert.Equal(stored, Prefs.GetString(GameData.UnreadableBackupKey));
            Assert.Equal(2, data.upgradeDataProperties.Count);
            Assert.All(data.upgradeDataProperties, u => Assert.Equal((1, 1), (u.speedLevel, u.capacityLevel)));
            Assert.Equal(data.ToJson(), Prefs.GetString(GameData.Key));
            Assert.Single(sink.Messages(LogLevel.Warning));
            host.World.Unload();
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Nothing steps between the two writes. The second holds the change to room 2 as well, because
    /// SetData stores the whole record and not just what changed.
    /// </summary>
    [Fact]
    public void Several_writes_in_one_frame_each_store_the_full_record_and_the_last_wins()
    {
        var host = GameFrameScene.Create(defaults: d => Defaults(d, 1));
        var data = GameManager.Instance!.gameData;
        data.FindUnlock(2)!.isSetted = true;
        data.SetData();
        data.FindUnlock(3)!.isSetted = true;
        data.SetData();
        host.Step();

        // Starts without any scene defaults, so the rooms it shows can only come from the store.
        var again = new GameData();
        again.GetData();
        Assert.All(again.roomDataProperties, r => Assert.True(r.isSetted));
        host.World.Unload();
    }
}
