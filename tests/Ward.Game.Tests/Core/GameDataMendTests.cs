using System.Text.Json.Nodes;
using Ward.Engine.Platform;
using Ward.Engine.Storage;
using Ward.Game.Core;

namespace Ward.Game.Tests.Core;

/// <summary>
/// A damaged member of the stored game data costs only itself: the rest of the record is kept, the original
/// text is kept aside with the time it was kept, and every mend is one warning.
/// </summary>
[Collection("Static state")]
public sealed class GameDataMendTests
{
    // Progress worth keeping: room 3 bought, room 4 half paid, upgrades bought, two tutorial steps done.
    private const string Gold = """
        {"upgradeDataProperties":[{"type":0,"roomType":0,"speedLevel":3,"capacityLevel":2},{"type":0,"roomType":4,"speedLevel":2,"capacityLevel":1}],
        "roomDataProperties":[{"id":2,"isUnlocked":true,"isSetted":true,"price":0},{"id":3,"isUnlocked":true,"isSetted":true,"price":0},{"id":4,"isUnlocked":false,"isSetted":true,"price":40}],
        "completedTutorials":["take_patient","cash_desk"]}
        """;

    public GameDataMendTests() => Prefs.UseMemory();

    /// <summary>The scene's record: room 2 starts bought, rooms 3 and 4 locked at their prices.</summary>
    private static GameData Scene() => new()
    {
        upgradeDataProperties =
        [
            new() { type = UpgradeTypes.Room, roomType = RoomTypes.MedicalExamination, speedLevel = 1, capacityLevel = 1 },
            new() { type = UpgradeTypes.Room, roomType = RoomTypes.CashDesk, speedLevel = 1, capacityLevel = 1 },
        ],
        roomDataProperties = [new() { id = 2, isUnlocked = true }, new() { id = 3 }, new() { id = 4 }],
    };

    private static string RoomsOf(GameData d) => string.Join(" ", d.roomDataProperties.Select(r => $"{r.id}:{(r.isUnlocked ? "bought" : "locked")}{(r.isSetted ? $"/{r.price}" : "/scene price")}"));
    private static string UpgradesOf(GameData d) => string.Join(" ", d.upgradeDataProperties.Select(u => $"{u.roomType}:{u.speedLevel}/{u.capacityLevel}"));

    private const string GoldRooms = "2:bought/0 3:bought/0 4:locked/40";
    private const string GoldUpgrades = "MedicalExamination:3/2 CashDesk:2/1";

    public static TheoryData<string, string, string, int> Damages => new()
    {
        // damage, rooms after, upgrades after, mends (one warning each)
        { "rooms renamed", GoldRooms, GoldUpgrades, 1 },
        { "rooms in other case", GoldRooms, GoldUpgrades, 1 },
        { "rooms written twice", GoldRooms, GoldUpgrades, 1 },
        { "rooms removed", "2:bought/scene price 3:locked/scene price 4:locked/scene price", GoldUpgrades, 1 },
        { "upgrades renamed", GoldRooms, GoldUpgrades, 1 },
        { "no isUnlocked anywhere", "2:bought/0 3:locked/0 4:locked/40", GoldUpgrades, 3 },
        { "a bare NaN price", "2:bought/0 3:bought/0 4:locked/scene price", GoldUpgrades, 2 },
        { "a fractional level", GoldRooms, "MedicalExamination:4/2 CashDesk:2/1", 1 },
        { "a level of the wrong kind", GoldRooms, "MedicalExamination:1/2 CashDesk:2/1", 1 },
        { "an unknown member", GoldRooms, GoldUpgrades, 1 },
    };

    private static string Damage(string damage)
    {
        var gold = JsonNode.Parse(Gold)!.AsObject();
        var rooms = gold["roomDataProperties"]!.ToJsonString();
        switch (damage)
        {
            case "rooms renamed": return Gold.Replace("\"roomDataProperties\"", "\"roomDataPropertiez\"");
            case "rooms in other case": return Gold.Replace("\"roomDataProperties\"", "\"RoomDataProperties\"");
            case "rooms written twice": return Gold.TrimEnd()[..^1] + ",\"roomDataProperties\":[{\"id\":3,\"isUnlocked\":false,\"isSetted\":false,\"price\":0}]}";
            case "rooms removed": gold.Remove("roomDataProperties"); return gold.ToJsonString();
            case "upgrades renamed": return Gold.Replace("\"upgradeDataProperties\"", "\"UpgradeDataProperties\"");
            case "no isUnlocked anywhere":
                foreach (var room in gold["roomDataProperties"]!.AsArray()) room!.AsObject().Remove("isUnlocked");
                return gold.ToJsonString();
            case "a bare NaN price": return Gold.Replace("\"price\":40", "\"price\":NaN");
            case "a fractional level": return Gold.Replace("\"speedLevel\":3", "\"speedLevel\":4.5");
            case "a level of the wrong kind": return Gold.Replace("\"speedLevel\":3", "\"speedLevel\":\"three\"");
            default: gold["version"] = 2; return gold.ToJsonString();
        }
    }

    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_member_is_mended_on_its_own_and_the_original_is_kept_with_its_time(string damage, string rooms, string upgrades, int mends)
    {
        var text = Damage(damage);
        Prefs.SetString(GameData.Key, text);
        using var log = new LogCapture();

        var data = Scene();
        data.GetData();

        Assert.Equal(rooms, RoomsOf(data));
        Assert.Equal(upgrades, UpgradesOf(data));
        Assert.Equal(["take_patient", "cash_desk"], data.completedTutorials);
        Assert.Equal(text, Prefs.GetString(GameData.UnreadableBackupKey));
        Assert.True(DateTime.TryParse(Prefs.GetString(GameData.UnreadableBackupKey + StoredData.KeptAtSuffix), out _));
        Assert.Equal(mends, log.Warnings.Count(w => w.StartsWith("Stored game data mended: ", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
        // What is stored now reads back as it is, with nothing more to mend.
        Assert.Equal(data.ToJson(), Prefs.GetString(GameData.Key));
        var again = Scene();
        again.GetData();
        Assert.Equal(mends, log.Warnings.Count);
    }

    [Fact]
    public void A_sound_record_is_read_without_a_mend_and_a_later_damage_never_replaces_the_first_one_kept()
    {
        Prefs.SetString(GameData.Key, Gold);
        using var log = new LogCapture();
        var data = Scene();
        data.GetData();
        Assert.Equal((GoldRooms, GoldUpgrades), (RoomsOf(data), UpgradesOf(data)));
        Assert.Empty(log.Warnings);
        Assert.False(Prefs.HasKey(GameData.UnreadableBackupKey));

        var first = Damage("rooms removed");
        Prefs.SetString(GameData.Key, first);
        Scene().GetData();
        var second = Damage("a fractional level");
        Prefs.SetString(GameData.Key, second);
        Scene().GetData();

        Assert.Equal(first, Prefs.GetString(GameData.UnreadableBackupKey));
        Assert.Equal(second, Prefs.GetString(GameData.UnreadableBackupKey + ".2"));
        Assert.True(Prefs.HasKey(GameData.UnreadableBackupKey + ".2" + StoredData.KeptAtSuffix));
    }
}
