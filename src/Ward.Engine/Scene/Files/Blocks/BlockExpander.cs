using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ward.Engine.Json;

namespace Ward.Engine.Scene.Files.Blocks;

/// <summary>
/// Places the blocks of a scene's object list: an entry with "block" becomes a copy of that block
/// file's objects, the root named by the instance's id and every other object "instanceId.localId";
/// parents and references inside the copy follow the renaming, references to anything else stay as
/// written. The instance's "fields" are written over the copy ("objectId.field" or
/// "objectId.Component.field", as the block names its objects), then "mirror" mirrors it, then the
/// instance's own position, rotation, parent, name, tag and active go on the root. A block may place
/// other blocks. Each block file is read once per scene. Problems go to the caller with file and line.
/// </summary>
internal sealed partial class BlockExpander(string blocksFolder, Action<SceneProblem> report)
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] ObjectProperties = ["name", "tag", "layer", "active", "position", "rotation", "scale"];
    private const string InstanceKeys = "block, id, parent, name, tag, active, position, rotation, mirror and fields";

    private readonly Dictionary<string, Block?> blocks = new(StringComparer.Ordinal);

    /// <summary>The folder block names are found in: "rooms/examination" is FOLDER/rooms/examination.block.json.</summary>
    public string BlocksFolder { get; } = blocksFolder;

    /// <summary>
    /// The folder of blocks for a scene file: the blocks folder beside the scene's folder (content/blocks
    /// beside content/scenes), or, for a scene kept anywhere else, the game's own content/blocks.
    /// </summary>
    public static string FolderFor(string sceneFile)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(sceneFile)) ?? ".";
        var beside = Path.GetFullPath(Path.Combine(dir, "..", "blocks"));
        return Directory.Exists(beside) ? beside : Path.Combine(Platform.Resources.Root, "blocks");
    }

    /// <summary>True when some entry of <paramref name="list"/> places a block: a scene without any is read as it stands.</summary>
    public static bool HasBlocks(JsonElement list)
    {
        foreach (var item in list.EnumerateArray())
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("block", out _)) return true;
        return false;
    }

    /// <summary>The scene's object list with every block placed, in file order.</summary>
    public List<FlatObject> Expand(JsonElement list, string file, JsonLineMap lines, string listPath)
    {
        var flat = new List<FlatObject>();
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"{listPath}[{i++}]";
            var source = new ObjectSource(file, lines, path);
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("block", out _))
            {
                foreach (var obj in Place(item, source, []))
                    flat.Add(new FlatObject(JsonSerializer.SerializeToElement(obj.Node), obj.Source));
            }
            else flat.Add(new FlatObject(item, source));
        }
        return flat;
    }

    /// <summary>The objects of one instance, renamed, written over and mirrored; empty when it cannot be placed.</summary>
    private List<Part> Place(JsonElement instance, ObjectSource at, List<string> chain)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        string? id = null, blockName = null, mirror = null;
        foreach (var member in instance.EnumerateObject())
        {
            if (!keys.Add(member.Name)) { Report(at, null, member.Name, $"'{member.Name}' is given twice"); continue; }
            var value = member.Value;
            switch (member.Name)
            {
                case "block":
                    if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } b) blockName = b;
                    else Report(at, null, "block", $"expected the name of a block file, such as \"rooms/examination\", got {Describe(value)}");
                    break;
                case "id":
                    if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text) id = text;
                    else Report(at, null, "id", $"expected a non-empty string, got {Describe(value)}");
                    break;
                case "mirror":
                    if (value.ValueKind == JsonValueKind.String && BlockMirror.Axis(value.GetString()) >= 0) mirror = value.GetString();
                    else Report(at, null, "mirror", $"expected \"x\" or \"z\" (the axis the copy is mirrored along), got {Describe(value)}");
                    break;
                case "fields":
                    if (value.ValueKind != JsonValueKind.Object) Report(at, null, "fields", $"expected an object of \"objectId.field\": value overrides, got {Describe(value)}");
                    break;
                case "parent" or "name" or "tag" or "active" or "position" or "rotation":
                    break;
                default:
                    Report(at, id, member.Name, $"unknown property '{member.Name}': a block instance has {InstanceKeys}");
                    break;
            }
        }
        if (id is null)
        {
            if (!keys.Contains("id")) Report(at, null, null, "missing \"id\": a block instance needs the id its copy is named by");
            return [];
        }
        if (blockName is null) return [];
        var block = Load(blockName, at, id, chain);
        if (block is null) return [];

        var local = new HashSet<string>(block.Parts.Select(p => p.Id), StringComparer.Ordinal);
        string Rename(string localId) => localId == block.RootId ? id : id + "." + localId;
        var parts = new List<Part>(block.Parts.Count);
        var byLocal = new Dictionary<string, Part>(StringComparer.Ordinal);
        foreach (var part in block.Parts)
        {
            var node = (JsonObject)part.Node.DeepClone();
            node["id"] = Rename(part.Id);
            if (node["parent"] is JsonValue p && p.TryGetValue<string>(out var parentId) && local.Contains(parentId)) node["parent"] = Rename(parentId);
            if (node["components"] is JsonArray components)
                foreach (var c in components)
                    if (c is JsonObject component && component["fields"] is { } fields) RenameReferences(fields, local, Rename);
            var copy = new Part(Rename(part.Id), node, part.Source.Copy());
            parts.Add(copy);
            byLocal[part.Id] = copy;
        }

        if (instance.TryGetProperty("fields", out var overrides) && overrides.ValueKind == JsonValueKind.Object)
            WriteOverrides(overrides, byLocal, block, at, id);

        var axis = BlockMirror.Axis(mirror);
        if (axis >= 0)
            foreach (var part in parts) BlockMirror.Apply(part.Node, axis, part.Id == id);

        var root = byLocal[block.RootId];
        root.Source.WrittenAt("id", at.File, at.Lines.LineOf(at.Path + ".id"));
        foreach (var key in new[] { "parent", "name", "tag", "active", "position", "rotation" })
        {
            if (!instance.TryGetProperty(key, out var value)) continue;
            root.Node[key] = Node(value);
            root.Source.WrittenAt(key, at.File, at.Lines.LineOf(at.Path + "." + key));
        }
        return parts;
    }

    // A reference is an object with "ref" anywhere in the fields' values, as the scene reader takes it.
    private static void RenameReferences(JsonNode node, HashSet<string> local, Func<string, string> rename)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["ref"] is JsonValue r && r.TryGetValue<string>(out var target) && local.Contains(target)) obj["ref"] = rename(target);
                foreach (var (_, value) in obj.ToList())
                    if (value is not null) RenameReferences(value, local, rename);
                break;
            case JsonArray list:
                foreach (var value in list)
                    if (value is not null) RenameReferences(value, local, rename);
                break;
        }
    }

    private void WriteOverrides(JsonElement overrides, Dictionary<string, Part> byId, Block block, ObjectSource at, string id)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in overrides.EnumerateObject())
        {
            var key = member.Name;
            var field = "fields." + key;
            var line = at.Lines.LineOf(at.Path + "." + field);
            if (!seen.Add(key)) { Report(at, id, field, $"'{key}' is given twice"); continue; }

            Part? part = null;
            var rest = "";
            for (var cut = key.LastIndexOf('.'); cut > 0; cut = key.LastIndexOf('.', cut - 1))
                if (byId.TryGetValue(key[..cut], out part)) { rest = key[(cut + 1)..]; break; }
            if (part is null || rest.Length == 0)
            {
                Report(at, id, field, $"'{key}' names no object of block '{block.Name}': write \"objectId.field\" or \"objectId.Component.field\" with an id of the block file");
                continue;
            }
            var value = Node(member.Value);
            if (ObjectProperties.Contains(rest))
            {
                part.Node[rest] = value;
                part.Source.WrittenAt(rest, at.File, line);
                continue;
            }
            if (FindField(part, key[..^(rest.Length + 1)], rest, key, out var index, out var fieldName, out var why) is not { } component)
            {
                Report(at, id, field, why!);
                continue;
            }
            if (component["fields"] is not JsonObject fields) component["fields"] = fields = [];
            fields[fieldName] = value;
            part.Source.WrittenAt($"components[{index}].fields.{fieldName}", at.File, line);
        }
    }

    /// <summary>The component of <paramref name="part"/> an override's field belongs to: named ("HospitalRoom.buyPrice") or the only one with that field.</summary>
    private static JsonObject? FindField(Part part, string localId, string rest, string key, out int index, out string field, out string? why)
    {
        index = -1;
        field = rest;
        why = null;
        var components = (part.Node["components"] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
        var names = components.Select(c => c["type"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "").ToList();
        var dot = rest.IndexOf('.');
        if (dot > 0 && names.IndexOf(rest[..dot]) is var named and >= 0)
        {
            field = rest[(dot + 1)..];
            index = named;
            if (HasField(names[named], field)) return components[named];
            why = $"'{key}': {names[named]} has no field '{field}'";
            return null;
        }
        var having = Enumerable.Range(0, names.Count).Where(i => HasField(names[i], rest)).ToList();
        if (having.Count == 1)
        {
            index = having[0];
            return components[index];
        }
        why = having.Count > 1
            ? $"'{key}': {string.Join(" and ", having.Select(i => names[i]))} both have '{rest}': write \"{localId}.{names[having[0]]}.{rest}\""
            : names.Count == 0
                ? $"'{key}': object '{localId}' has no components; an object itself takes {string.Join(", ", ObjectProperties)}"
                : $"'{key}': no component of '{localId}' has a field '{rest}' (its components: {string.Join(", ", names)})";
        return null;
    }

    private static bool HasField(string typeName, string field) =>
        ComponentTypes.Find(typeName, out _) is { } type && SceneDataMap.For(type).Find(field) is not null;

    [GeneratedRegex(@"^[A-Za-z0-9_\-]+(/[A-Za-z0-9_\-]+)*$")]
    private static partial Regex BlockName();

    private void Report(ObjectSource at, string? objectId, string? field, string message)
    {
        var (file, line) = at.Place(field);
        report(new SceneProblem(file, objectId, null, field, message) { Line = line });
    }

    /// <summary>A JSON value as a node to edit; its raw text may hold the file's comments.</summary>
    internal static JsonNode? Node(JsonElement json) => JsonNode.Parse(json.GetRawText(), documentOptions: Options);

    private static string Describe(JsonElement json) => SceneBuilder.Describe(json);

    /// <summary>An object of a block: its id (in the block's own names, or the copy's once placed), its JSON and where that came from.</summary>
    private sealed record Part(string Id, JsonObject Node, ObjectSource Source);

    /// <summary>A block file read and its own blocks placed; <see cref="RootId"/> is its one object without a parent.</summary>
    private sealed record Block(string Name, List<Part> Parts, string RootId);
}
