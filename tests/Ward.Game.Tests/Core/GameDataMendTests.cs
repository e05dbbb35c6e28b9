/*
 * Spoils the stored text of the game data in small ways and checks what is read from it. Some
 * tests store a text through Prefs and call GetData on a scene record, which covers the mended
 * record written back, the text kept aside with its time, and the warnings. Others hand a text
 * straight to GameDataReader.Read with a list for the mends, which covers their exact words and
 * order. Both compare the outcome as short strings made by RoomsOf and UpgradesOf. Prefs is
 * static, so the class joins a collection whose tests run one after another.
 */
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

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every one of them. The checks
    /// on kept-aside keys count on finding nothing left over from an earlier case.
    /// </summary>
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

    /// <summary>
    /// Gives one word per room in list order, so a changed order fails a test too. The stored price
    /// is shown only when isSetted is true: room 4, locked and set at 40, gives "4:locked/40", and
    /// with isSetted false it gives "4:locked/scene price" whatever number the price field holds.
    /// </summary>
    private static string RoomsOf(GameData d) => string.Join(" ", d.roomDataProperties.Select(r => $"{r.id}:{(r.isUnlocked ? "bought" : "locked")}{(r.isSetted ? $"/{r.price}" : "/scene price")}"));
    /// <summary>
    /// Speed level comes first, then capacity level, so "CashDesk:2/1" is speed 2 and capacity 1.
    /// </summary>
    private static string UpgradesOf(GameData d) => string.Join(" ", d.upgradeDataProperties.Select(u => $"{u.roomType}:{u.speedLevel}/{u.capacityLevel}"));

    /// <summary>
    /// What RoomsOf gives for an undamaged Gold; a case that expects it claims that the rooms came
    /// through untouched. It must change together with Gold.
    /// </summary>
    private const string GoldRooms = "2:bought/0 3:bought/0 4:locked/40";
    private const string GoldUpgrades = "MedicalExamination:3/2 CashDesk:2/1";

    /// <summary>
    /// A lost value falls back to the one in Scene, which is why the same damage can cost rooms
    /// differently. Without isUnlocked, room 2 stays bought because the scene starts it so, while
    /// room 3 turns locked although it was paid for; that is one mend for each of the three rooms.
    /// The bare NaN counts twice: once for reading the word as a number, once for the price it
    /// leaves unusable.
    /// </summary>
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

    /// <summary>
    /// Turns a name from Damages into the text to store. Damages that a JSON tree can hold are made
    /// on the parsed nodes; the others are made by replacing text in Gold.
    /// </summary>
    private static string Damage(string damage)
    {
        var gold = JsonNode.Parse(Gold)!.AsObject();
        var rooms = gold["roomDataProperties"]!.ToJsonString();
        switch (damage)
        {
            // The new name differs by a letter, not just by case, so the list can be recognised
            // only by the shape of its entries.
            case "rooms renamed": return Gold.Replace("\"roomDataProperties\"", "\"roomDataPropertiez\"");
            case "rooms in other case": return Gold.Replace("\"roomDataProperties\"", "\"RoomDataProperties\"");
            // A JsonObject holds a name only once, so the second list is added as text: the
            // closing brace is cut off and written again after it. This list would lock room 3, so
            // the expected "3:bought/0" proves that the first one is used.
            case "rooms written twice": return Gold.TrimEnd()[..^1] + ",\"roomDataProperties\":[{\"id\":3,\"isUnlocked\":false,\"isSetted\":false,\"price\":0}]}";
            case "rooms removed": gold.Remove("roomDataProperties"); return gold.ToJsonString();
            case "upgrades renamed": return Gold.Replace("\"upgradeDataProperties\"", "\"UpgradeDataProperties\"");
            // Takes the member out of each room but leaves isSetted and price, so the prices 0, 0
            // and 40 must survive while the bought state comes from the scene.
            case "no isUnlocked anywhere":
                foreach (var room in gold["roomDataProperties"]!.AsArray()) room!.AsObject().Remove("isUnlocked");
                return gold.ToJsonString();
            // A bare NaN is not valid JSON, so it can only be put in as text. The pattern occurs
            // once in Gold, at room 4.
            case "a bare NaN price": return Gold.Replace("\"price\":40", "\"price\":NaN");
            // Only the MedicalExamination upgrade has speed level 3, so one value changes. The 4.5
            // is cut down to 4, not rounded up to 5.
            case "a fractional level": return Gold.Replace("\"speedLevel\":3", "\"speedLevel\":4.5");
            case "a level of the wrong kind": return Gold.Replace("\"speedLevel\":3", "\"speedLevel\":\"three\"");
            // Serves "an unknown member", but also any name without a case of its own. A new row
            // in Damages needs a case here, or it will test this damage instead.
            default: gold["version"] = 2; return gold.ToJsonString();
        }
    }

    /// <summary>
    /// Follows one damage through storage: the text is stored, GetData mends it, and then the
    /// record in memory, the kept text, the log and the text now stored are checked in turn.
    /// </summary>
    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_member_is_mended_on_its_own_and_the_original_is_kept_with_its_time(string damage, string rooms, string upgrades, int mends)
    {
        var text = Damage(damage);
        Prefs.SetString(GameData.Key, text);
        // Has to exist before GetData runs, since the warnings are counted from it.
        using var log = new LogCapture();

        var data = Scene();
        data.GetData();

        Assert.Equal(rooms, RoomsOf(data));
        Assert.Equal(upgrades, UpgradesOf(data));
        Assert.Equal(["take_patient", "cash_desk"], data.completedTutorials);
        // The kept text must equal the damaged one character for character, not a mended or newly
        // formatted version of it.
        Assert.Equal(text, Prefs.GetString(GameData.UnreadableBackupKey));
        Assert.True(DateTime.TryParse(Prefs.GetString(GameData.UnreadableBackupKey + StoredData.KeptAtSuffix), out _));
        Assert.Equal(mends, log.Warnings.Count(w => w.StartsWith("Stored game data mended: ", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
        // What is stored now reads back as it is, with nothing more to mend.
        Assert.Equal(data.ToJson(), Prefs.GetString(GameData.Key));
        // A fresh scene record, so that what it holds after the read can't come from the first
        // one.
        var again = Scene();
        again.GetData();
        // Counts all warnings of both reads, whatever their wording. It therefore proves that the
        // second read added none and that the first gave none besides its mends.
        Assert.Equal(mends, log.Warnings.Count);
    }

    /// <summary>
    /// Three reads share one store: a sound text, then two different damages. The first damaged
    /// text takes the plain backup key and the second goes to the same key with ".2" added, each
    /// with its own time.
    /// </summary>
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

        // GetData has already written a mended record over this text when the second damage is
        // stored, so the backup is the one place where it can still be found.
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

    // A record to damage in one place: an upgrade, room 2 bought, one finished step.
    private const string Up = "\"upgradeDataProperties\":[{\"type\":0,\"roomType\":0,\"speedLevel\":2,\"capacityLevel\":1}]";
    /// <summary>
    /// Holds room 2 alone although Scene has three rooms. Read returns just the entries of the
    /// text, so rooms 3 and 4 appear in an expected result only where the whole list falls back to
    /// the scene.
    /// </summary>
    private const string Rooms = "\"roomDataProperties\":[{\"id\":2,\"isUnlocked\":true,\"isSetted\":true,\"price\":0}]";
    private const string Steps = "\"completedTutorials\":[\"take_patient\"]";

    /// <summary>
    /// Each argument replaces a whole member, name included, and null leaves it out. The extra text
    /// goes in after the others and must bring its own leading comma; this is how a second
    /// "completedTutorials" comes after the first.
    /// </summary>
    private static string Record(string? upgrades = Up, string? rooms = Rooms, string? steps = Steps, string extra = "") =>
        "{" + string.Join(",", new[] { upgrades, rooms, steps }.Where(m => m is not null)) + extra + "}";

    /// <summary>
    /// Room 3 is locked in the scene, so an unusable isUnlocked must read as false. An unusable
    /// price also clears isSetted for a locked room, giving "3:locked/scene price", while a bought
    /// room stays set at 0. Mends of a value name the room by its id, those of a repeated or
    /// unknown member by its place in the list.
    /// </summary>
    private static string RoomWith(string members) => Record(rooms: "\"roomDataProperties\":[{\"id\":3," + members + "}]");

    /// <summary>
    /// Types 0 and 0 are read as the room upgrade of MedicalExamination, the name the mends use.
    /// The given members should hold both levels, as a missing one would be a damage of its own.
    /// </summary>
    private static string UpgradeWith(string members) => Record(upgrades: "\"upgradeDataProperties\":[{\"type\":0,\"roomType\":0," + members + "}]");

    /// <summary>Each damage, the record read from it (rooms; upgrades; steps) and the mends in the words the warnings use.</summary>
    public static TheoryData<string, string, string[]> Mends => new()
    {
        { Record(), "2:bought/0; MedicalExamination:2/1; take_patient", [] },
        { Record(rooms: "\"roomDataProperties\":5"), "2:bought/scene price 3:locked/scene price 4:locked/scene price; MedicalExamination:2/1; take_patient",
            ["\"roomDataProperties\" is a number, not a list: the scene's defaults are used"] },
        { Record(steps: null), "2:bought/0; MedicalExamination:2/1; ",
            ["\"completedTutorials\" is missing: the scene's defaults are used"] },
        { Record(extra: ",\"completedTutorials\":[]"), "2:bought/0; MedicalExamination:2/1; take_patient",
            ["\"completedTutorials\" is written 2 times: the first is used"] },
        // Found by a name that differs only in case, even with nothing in it to show its shape.
        { Record(rooms: "\"RoomDataProperties\":[]"), "; MedicalExamination:2/1; take_patient",
            ["the member \"RoomDataProperties\" was read as \"roomDataProperties\""] },
        // Found by its shape: entries with a room type are upgrades, names are finished steps.
        { Record(upgrades: Up.Replace("\"upgradeDataProperties\"", "\"levels\""), steps: Steps.Replace("\"completedTutorials\"", "\"done\"")),
            "2:bought/0; MedicalExamination:2/1; take_patient",
            ["the member \"levels\" was read as \"upgradeDataProperties\"", "the member \"done\" was read as \"completedTutorials\""] },
        // Entries of neither shape are no list of the record.
        { Record(rooms: null, extra: ",\"notes\":[{\"text\":\"hello\"}]"), "2:bought/scene price 3:locked/scene price 4:locked/scene price; MedicalExamination:2/1; take_patient",
            ["the unknown member \"notes\" was dropped", "\"roomDataProperties\" is missing: the scene's defaults are used"] },
        { Record(steps: "\"completedTutorials\":[\"take_patient\",5,true,null,[],{}]"), "2:bought/0; MedicalExamination:2/1; take_patient",
            ["finished tutorial step 1 is a number, not a name: it was dropped", "finished tutorial step 2 is true or false, not a name: it was dropped",
             "finished tutorial step 3 is null, not a name: it was dropped", "finished tutorial step 4 is a list, not a name: it was dropped",
             "finished tutorial step 5 is an object, not a name: it was dropped"] },
        { Record(rooms: "\"roomDataProperties\":[\"room 2\",{\"isUnlocked\":true}]"), "; MedicalExamination:2/1; take_patient",
            ["room entry 0 is a text, not an entry: it was dropped", "room entry 1 has no whole-number id: it was dropped"] },
        { RoomWith("\"isUnlocked\":true,\"isUnlocked\":false,\"isSetted\":true,\"price\":0,\"colour\":1"), "3:bought/0; MedicalExamination:2/1; take_patient",
            ["room entry 0: isUnlocked is written twice: the first is used", "room entry 0: the unknown member \"colour\" was dropped"] },
        { RoomWith("\"isUnlocked\":\"yes\",\"isSetted\":null,\"price\":1e400"), "3:locked/scene price; MedicalExamination:2/1; take_patient",
            ["room 3: isUnlocked is the text \"yes\": the scene's value (false) is used", "room 3: isSetted is null: the room sets its price again",
             "room 3: the price is 1e400: the room's price is used"] },
        { RoomWith("\"isSetted\":true,\"price\":0"), "3:locked/0; MedicalExamination:2/1; take_patient",
            ["room 3: isUnlocked is missing: the scene's value (false) is used"] },
        // Texts are shown up to 24 characters.
        { RoomWith("\"isUnlocked\":false,\"isSetted\":true,\"price\":\"abcdefghijklmnopqrstuvwx\""), "3:locked/scene price; MedicalExamination:2/1; take_patient",
            ["room 3: the price is the text \"abcdefghijklmnopqrstuvwx\": the room's price is used"] },
        { RoomWith("\"isUnlocked\":false,\"isSetted\":true,\"price\":\"abcdefghijklmnopqrstuvwxyz\""), "3:locked/scene price; MedicalExamination:2/1; take_patient",
            ["room 3: the price is the text \"abcdefghijklmnopqrstuvwx…\": the room's price is used"] },
        { RoomWith("\"isUnlocked\":true,\"isSetted\":[],\"price\":\"Infinity\""), "3:bought/0; MedicalExamination:2/1; take_patient",
            ["room 3: isSetted is a list: true, as the room is bought", "room 3: the price is the text \"Infinity\": the room's price is used"] },
        { UpgradeWith("\"speedLevel\":0,\"capacityLevel\":1e10"), "2:bought/0; MedicalExamination:1/2147483647; take_patient",
            ["the upgrades of MedicalExamination: speedLevel 0 is below 1: level 1 is used",
             "the upgrades of MedicalExamination: capacityLevel 10000000000 is too large: level 2147483647 is used"] },
        { UpgradeWith("\"speedLevel\":2.5,\"capacityLevel\":{}"), "2:bought/0; MedicalExamination:2/1; take_patient",
            ["the upgrades of MedicalExamination: speedLevel 2.5 is not whole: level 2 is used",
             "the upgrades of MedicalExamination: capacityLevel is an object: level 1 is used"] },
        // Bare NaN and infinities are read as those numbers, also beside texts that hold their names and escaped quotes.
        { Record(rooms: "\"roomDataProperties\":[{\"id\":3,\"isUnlocked\":false,\"isSetted\":true,\"price\":-Infinity},{\"id\":4,\"isUnlocked\":false,\"isSetted\":true,\"price\":NaN}]",
                steps: "\"completedTutorials\":[\"NaNny \\\"Infinity\\\" NaN\"]"),
            "3:locked/scene price 4:locked/scene price; MedicalExamination:2/1; NaNny \"Infinity\" NaN",
            ["a number written as a bare NaN or Infinity was read as that number",
             "room 3: the price is the text \"-Infinity\": the room's price is used", "room 4: the price is the text \"NaN\": the room's price is used"] },
        { RoomWith("\"isUnlocked\":false,\"isSetted\":true,\"price\":Infinity"), "3:locked/scene price; MedicalExamination:2/1; take_patient",
            ["a number written as a bare NaN or Infinity was read as that number", "room 3: the price is the text \"Infinity\": the room's price is used"] },
    };

    /// <summary>
    /// The first text breaks off right after a backslash inside a string, so a scan that skips
    /// escaped characters meets the end there. The second has a bare NaN but no closing brackets,
    /// so reading the NaN as a number still leaves no record.
    /// </summary>
    [Theory]
    [InlineData("{\"completedTutorials\":[\"take_patient\\")]
    [InlineData("{\"completedTutorials\":[NaN")]
    public void A_text_that_is_no_record_even_with_its_named_numbers_read_is_none(string text)
    {
        var found = new List<string>();
        Assert.Null(GameDataReader.Read(text, Scene(), found));
        // The NaN must not be reported here, because a mend is only listed for a record that could
        // be read.
        Assert.Empty(found);
    }

    /// <summary>
    /// Calls the reader directly, so neither storage nor the log takes part. The first row is a
    /// sound record with no mends, which shows that the other rows owe theirs to the damage.
    /// </summary>
    [Theory, MemberData(nameof(Mends))]
    public void Each_mend_says_what_was_wrong_and_where(string text, string read, string[] mends)
    {
        var found = new List<string>();
        var data = GameDataReader.Read(text, Scene(), found);
        Assert.NotNull(data);
        Assert.Equal(read, $"{RoomsOf(data)}; {UpgradesOf(data)}; {string.Join(",", data.completedTutorials)}");
        // Compares the whole list in order, so a missing, additional or reordered mend fails as
        // well as a changed word.
        Assert.Equal(mends, found);
    }
}
