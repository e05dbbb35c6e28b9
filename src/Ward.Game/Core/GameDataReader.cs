using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ward.Game.Core;

/// <summary>
/// Reads a stored game-data text member by member, so that one damaged member costs only itself: a member
/// missing, renamed, written twice or of the wrong kind is mended on its own and the rest of the record is
/// kept. Each mend is described in one line. Rules: a list that is not there takes the scene's list (a
/// member whose name differs only in case, else the one unknown member of the list's shape, is read as
/// the list); of a member written twice the first is
/// used; a room without a readable id, or an upgrade without a known room type, is dropped (the scene's
/// entry takes its place); a room's <c>isUnlocked</c> that is missing takes the scene's value for that room;
/// a price that is not a finite number of at least 0 is taken again from the room; a fractional level
/// rounds down, a level below 1 is 1; a bare <c>NaN</c> or <c>Infinity</c> (not JSON) reads as that number.
/// </summary>
public static class GameDataReader
{
    private static readonly string[] Lists = ["upgradeDataProperties", "roomDataProperties", "completedTutorials"];

    /// <summary>
    /// The record <paramref name="text"/> holds, with every mend added to <paramref name="mends"/>; null when the
    /// text is no JSON object at all. <paramref name="scene"/> gives the values a mended member takes.
    /// </summary>
    public static GameData? Read(string text, GameData scene, List<string> mends)
    {
        var document = Parse(text);
        if (document is null)
        {
            document = Parse(QuoteNamedNumbers(text));
            if (document is null) return null;
            mends.Add("a number written as a bare NaN or Infinity was read as that number");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;

            var found = new Dictionary<string, List<JsonElement>>(StringComparer.Ordinal);
            var unknown = new List<JsonProperty>();
            foreach (var member in root.EnumerateObject())
            {
                if (Array.IndexOf(Lists, member.Name) >= 0) Occurrences(found, member.Name).Add(member.Value);
                else unknown.Add(member);
            }
            // A list under another name: the one whose name differs only in case, else the one member of its shape.
            foreach (var name in Lists)
            {
                if (found.ContainsKey(name)) continue;
                var alike = unknown.FindIndex(u => string.Equals(u.Name, name, StringComparison.OrdinalIgnoreCase));
                if (alike < 0 && unknown.FindAll(u => Shape(u.Value) == name) is [var only]) alike = unknown.IndexOf(only);
                if (alike < 0) continue;
                mends.Add($"the member \"{unknown[alike].Name}\" was read as \"{name}\"");
                Occurrences(found, name).Add(unknown[alike].Value);
                unknown.RemoveAt(alike);
            }
            foreach (var u in unknown) mends.Add($"the unknown member \"{u.Name}\" was dropped");

            var data = new GameData
            {
                upgradeDataProperties = ReadList(found, Lists[0], mends, scene, static (e, s, m) => ReadUpgrades(e, m)) ?? DefaultUpgrades(scene),
                roomDataProperties = ReadList(found, Lists[1], mends, scene, ReadRooms) ?? DefaultRooms(scene),
                completedTutorials = ReadList(found, Lists[2], mends, scene, static (e, s, m) => ReadTutorials(e, m)) ?? [],
            };
            return data;
        }
    }

    /// <summary>Which of the three lists a value looks like: entries with a room id, entries with a room type, or names.</summary>
    private static string? Shape(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0) return null;
        var first = value[0];
        if (first.ValueKind == JsonValueKind.String) return Lists[2];
        if (first.ValueKind != JsonValueKind.Object) return null;
        if (first.TryGetProperty("roomType", out _)) return Lists[0];
        return first.TryGetProperty("id", out _) ? Lists[1] : null;
    }

    private static List<JsonElement> Occurrences(Dictionary<string, List<JsonElement>> found, string name)
    {
        if (!found.TryGetValue(name, out var list)) found[name] = list = [];
        return list;
    }

    /// <summary>The list under <paramref name="name"/> read by <paramref name="read"/>, or null (mended) when there is no usable one.</summary>
    private static List<T>? ReadList<T>(Dictionary<string, List<JsonElement>> found, string name, List<string> mends, GameData scene,
        Func<JsonElement, GameData, List<string>, List<T>> read)
    {
        if (!found.TryGetValue(name, out var occurrences))
        {
            mends.Add($"\"{name}\" is missing: the scene's defaults are used");
            return null;
        }
        if (occurrences.Count > 1) mends.Add($"\"{name}\" is written {occurrences.Count} times: the first is used");
        var first = occurrences[0];
        if (first.ValueKind != JsonValueKind.Array)
        {
            mends.Add($"\"{name}\" is {Describe(first.ValueKind)}, not a list: the scene's defaults are used");
            return null;
        }
        return read(first, scene, mends);
    }

    private static List<UnlockDataProperties> ReadRooms(JsonElement list, GameData scene, List<string> mends)
    {
        var rooms = new List<UnlockDataProperties>();
        var index = -1;
        foreach (var element in list.EnumerateArray())
        {
            index++;
            var where = $"room entry {index}";
            if (!Members(element, where, mends, ["id", "isUnlocked", "isSetted", "price"], out var members)) continue;
            if (!members.TryGetValue("id", out var idValue) || !TryInt(idValue, out var id))
            {
                mends.Add($"{where} has no whole-number id: it was dropped");
                continue;
            }
            where = $"room {id}";
            if (rooms.Exists(r => r.id == id))
            {
                mends.Add($"{where} is listed twice: the first entry is used");
                continue;
            }
            var sceneRoom = scene.FindUnlock(id);
            var room = new UnlockDataProperties { id = id };
            if (members.TryGetValue("isUnlocked", out var unlocked) && unlocked.ValueKind is JsonValueKind.True or JsonValueKind.False)
                room.isUnlocked = unlocked.GetBoolean();
            else
            {
                room.isUnlocked = sceneRoom?.isUnlocked ?? false;
                mends.Add($"{where}: isUnlocked is {DescribeMember(members, "isUnlocked")}: the scene's value ({(room.isUnlocked ? "true" : "false")}) is used");
            }
            if (members.TryGetValue("isSetted", out var setted) && setted.ValueKind is JsonValueKind.True or JsonValueKind.False)
                room.isSetted = setted.GetBoolean();
            else
            {
                // A room whose record is not set takes its purchase state from the scene: a bought room must stay bought.
                room.isSetted = room.isUnlocked;
                mends.Add($"{where}: isSetted is {DescribeMember(members, "isSetted")}: {(room.isSetted ? "true, as the room is bought" : "the room sets its price again")}");
            }
            if (members.TryGetValue("price", out var price) && TryFloat(price, out var p) && float.IsFinite(p) && p >= 0)
                room.price = p;
            else
            {
                mends.Add($"{where}: the price is {DescribeMember(members, "price")}: the room's price is used");
                room.price = 0;
                if (!room.isUnlocked) room.isSetted = false;
            }
            rooms.Add(room);
        }
        return rooms;
    }

    private static List<UpgradeDataProperties> ReadUpgrades(JsonElement list, List<string> mends)
    {
        var upgrades = new List<UpgradeDataProperties>();
        var index = -1;
        foreach (var element in list.EnumerateArray())
        {
            index++;
            var where = $"upgrade entry {index}";
            if (!Members(element, where, mends, ["type", "roomType", "speedLevel", "capacityLevel"], out var members)) continue;
            if (!members.TryGetValue("roomType", out var roomValue) || !TryInt(roomValue, out var roomNumber) || !Enum.IsDefined((RoomTypes)roomNumber))
            {
                mends.Add($"{where} has no known room type: it was dropped");
                continue;
            }
            var roomType = (RoomTypes)roomNumber;
            where = $"the upgrades of {roomType}";
            var type = UpgradeTypes.Room;
            if (!members.TryGetValue("type", out var typeValue) || !TryInt(typeValue, out var typeNumber) || !Enum.IsDefined((UpgradeTypes)typeNumber))
                mends.Add($"{where}: the upgrade kind is {DescribeMember(members, "type")}: {UpgradeTypes.Room} is used");
            else type = (UpgradeTypes)typeNumber;
            if (upgrades.Exists(u => u.type == type && u.roomType == roomType))
            {
                mends.Add($"{where} are listed twice: the first entry is used");
                continue;
            }
            upgrades.Add(new UpgradeDataProperties
            {
                type = type,
                roomType = roomType,
                speedLevel = Level(members, "speedLevel", where, mends),
                capacityLevel = Level(members, "capacityLevel", where, mends),
            });
        }
        return upgrades;
    }

    private static List<string> ReadTutorials(JsonElement list, List<string> mends)
    {
        var names = new List<string>();
        var index = -1;
        foreach (var element in list.EnumerateArray())
        {
            index++;
            if (element.ValueKind == JsonValueKind.String) names.Add(element.GetString()!);
            else mends.Add($"finished tutorial step {index} is {Describe(element.ValueKind)}, not a name: it was dropped");
        }
        return names;
    }

    /// <summary>A level counted from 1: a fractional one rounds down, one below 1 (or not a number) is 1.</summary>
    private static int Level(Dictionary<string, JsonElement> members, string name, string where, List<string> mends)
    {
        if (!members.TryGetValue(name, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            mends.Add($"{where}: {name} is {DescribeMember(members, name)}: level 1 is used");
            return 1;
        }
        var level = Math.Floor(number);
        if (level < 1)
        {
            mends.Add($"{where}: {name} {Text(number)} is below 1: level 1 is used");
            return 1;
        }
        if (level > int.MaxValue)
        {
            mends.Add($"{where}: {name} {Text(number)} is too large: level {int.MaxValue} is used");
            return int.MaxValue;
        }
        if (level != number) mends.Add($"{where}: {name} {Text(number)} is not whole: level {Text(level)} is used");
        return (int)level;
    }

    /// <summary>The members of an entry by name (the first of a name written twice); false (mended) when the entry is no object.</summary>
    private static bool Members(JsonElement element, string where, List<string> mends, string[] known, out Dictionary<string, JsonElement> members)
    {
        members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (element.ValueKind != JsonValueKind.Object)
        {
            mends.Add($"{where} is {Describe(element.ValueKind)}, not an entry: it was dropped");
            return false;
        }
        foreach (var member in element.EnumerateObject())
        {
            if (Array.IndexOf(known, member.Name) < 0) mends.Add($"{where}: the unknown member \"{member.Name}\" was dropped");
            else if (!members.TryAdd(member.Name, member.Value)) mends.Add($"{where}: {member.Name} is written twice: the first is used");
        }
        return true;
    }

    /// <summary>A whole number of 32 bits (any other kind of value is none).</summary>
    private static bool TryInt(JsonElement value, out int number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }

    /// <summary>A number, or one of the texts "NaN", "Infinity", "-Infinity" the store writes for those.</summary>
    private static bool TryFloat(JsonElement value, out float number)
    {
        number = 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetDouble(out var d)) return false;
            number = (float)d;
            return true;
        }
        if (value.ValueKind != JsonValueKind.String) return false;
        switch (value.GetString())
        {
            case "NaN": number = float.NaN; return true;
            case "Infinity": number = float.PositiveInfinity; return true;
            case "-Infinity": number = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static List<UpgradeDataProperties> DefaultUpgrades(GameData scene) =>
        scene.upgradeDataProperties.ConvertAll(u => new UpgradeDataProperties { type = u.type, roomType = u.roomType, speedLevel = 1, capacityLevel = 1 });

    private static List<UnlockDataProperties> DefaultRooms(GameData scene) =>
        scene.roomDataProperties.ConvertAll(r => new UnlockDataProperties { id = r.id, isUnlocked = r.isUnlocked, isSetted = r.isSetted, price = r.price });

    private static JsonDocument? Parse(string text)
    {
        try { return JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 }); }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Bare NaN, Infinity and -Infinity outside strings written as the texts the store uses for them.</summary>
    internal static string QuoteNamedNumbers(string text)
    {
        var s = new StringBuilder(text.Length + 16);
        var inString = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                s.Append(c);
                if (c == '\\' && i + 1 < text.Length) s.Append(text[++i]);
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') inString = true;
            var word = c == '-' && string.CompareOrdinal(text, i + 1, "Infinity", 0, 8) == 0 ? "-Infinity"
                : string.CompareOrdinal(text, i, "Infinity", 0, 8) == 0 ? "Infinity"
                : string.CompareOrdinal(text, i, "NaN", 0, 3) == 0 ? "NaN"
                : null;
            if (word is null)
            {
                s.Append(c);
                continue;
            }
            s.Append('"').Append(word).Append('"');
            i += word.Length - 1;
        }
        return s.ToString();
    }

    private static string DescribeMember(Dictionary<string, JsonElement> members, string name) =>
        members.TryGetValue(name, out var value) ? value.ValueKind switch
        {
            JsonValueKind.Number => $"{value.GetRawText()}",
            JsonValueKind.String => $"the text \"{Shorten(value.GetString()!)}\"",
            _ => Describe(value.ValueKind),
        } : "missing";

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "…";

    private static string Text(double number) => number.ToString("R", CultureInfo.InvariantCulture);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
