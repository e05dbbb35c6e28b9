/*
 * Reads block files from disk and turns them into parts that Place can copy for an instance. Load
 * checks the name and the cache, Read parses the file and checks its header, and Gather collects
 * the objects and checks ids, parents and the single root. The path is recursive: Gather hands a
 * nested instance to Place, which calls Load again with a longer chain of block names. Problems go
 * out through Report as they are found, and a null result tells the caller that there is nothing
 * to place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ward.Engine.Json;

namespace Ward.Engine.Scene.Files.Blocks;

internal sealed partial class BlockExpander
{
    /// <summary>The block called <paramref name="name"/>, read once; null (with its problems reported) when it cannot be used.</summary>
    private Block? Load(string name, ObjectSource at, string instanceId, List<string> chain)
    {
        // The pattern allows no dots, so a name such as "../x" stops here and cannot lead the path
        // out of BlocksFolder.
        if (!BlockName().IsMatch(name))
        {
            Report(at, instanceId, "block", $"block name '{name}' is not a name of a block file: letters, digits, '-' and '_', folders joined by '/', such as \"rooms/examination\"");
            return null;
        }
        // A block enters the cache only after Read returns, so the chain is what ends a loop of
        // blocks. If a places b and b places a, the third Load finds a in [a, b] and reports "a →
        // b → a".
        if (chain.Contains(name))
        {
            Report(at, instanceId, "block", $"block '{name}' places itself: {string.Join(" → ", chain.Append(name))}");
            return null;
        }
        // A stored null counts as known: a file that failed is not read or reported again for
        // later instances.
        if (blocks.TryGetValue(name, out var known)) return known;

        var path = Path.Combine(BlocksFolder, name.Replace('/', Path.DirectorySeparatorChar) + ".block.json");
        // The chain is extended in a new list, so two blocks placed side by side do not see one
        // another as ancestors.
        var block = Read(name, path, at, instanceId, [.. chain, name]);
        blocks[name] = block;
        return block;
    }

    private Block? Read(string name, string path, ObjectSource at, string instanceId, List<string> chain)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = e is FileNotFoundException or DirectoryNotFoundException ? $"there is no file {path}" : $"{path} cannot be read: {e.Message}";
            Report(at, instanceId, "block", $"unknown block '{name}': {why}");
            return null;
        }
        var lines = new JsonLineMap(text);
        // The empty path makes Report look up a field such as "format" from the top of the block
        // file, while an unreadable file is reported at the instance that named it.
        var top = new ObjectSource(path, lines, "");
        JsonDocument document;
        try { document = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero, hence the + 1.
            Report(top, null, null, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}");
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Report(top, null, null, "a block file is one JSON object: { \"format\": 1, \"objects\": [...] }");
                return null;
            }
            // The kind is tested before TryGetInt32, which throws on a value that is not a number.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out var version) || version != SceneLoader.FormatVersion)
            {
                Report(top, null, "format", $"a block file starts with \"format\": {SceneLoader.FormatVersion}");
                return null;
            }
            // An unknown member is reported, but reading goes on so that later problems show in
            // the same run.
            foreach (var member in root.EnumerateObject())
                if (member.Name is not ("format" or "name" or "objects"))
                    Report(top, null, member.Name, $"unknown property '{member.Name}': a block file has format, name and objects");
            if (!root.TryGetProperty("objects", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            {
                Report(top, null, "objects", "a block file needs a list of objects with one root (an object without a parent)");
                return null;
            }
            return Gather(name, list, path, lines, chain);
        }
    }

    private Block? Gather(string name, JsonElement list, string path, JsonLineMap lines, List<string> chain)
    {
        var parts = new List<Part>();
        var firstAt = new Dictionary<string, ObjectSource>(StringComparer.Ordinal);
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var source = new ObjectSource(path, lines, $"objects[{i++}]");
            // Place returns nested objects already renamed in this block's terms: an instance
            // "door" whose block also holds "handle" gives "door" and "door.handle". Placing this
            // block as "r1" then makes the latter "r1.door.handle".
            var placed = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("block", out _)
                ? Place(item, source, chain)
                : Plain(item, source) is { } one ? [one] : [];
            foreach (var part in placed)
            {
                // The first object with an id is kept and later ones are dropped.
                if (firstAt.TryAdd(part.Id, part.Source)) parts.Add(part);
                else Report(part.Source, part.Id, "id", $"duplicate id '{part.Id}' in block '{name}' (first used on line {firstAt[part.Id].Line})");
            }
        }
        // Whatever emptied the list has been reported already, so a second message about a missing
        // root is avoided.
        if (parts.Count == 0) return null;

        var roots = new List<Part>();
        var ok = true;
        // Parents are checked only once firstAt is complete, so an object may stand before its
        // parent in the file. A missing parent and a JSON null both count as none.
        foreach (var part in parts)
        {
            if (part.Node["parent"] is null) roots.Add(part);
            else if (part.Node["parent"] is not JsonValue p || !p.TryGetValue<string>(out var parentId) || !firstAt.ContainsKey(parentId))
            {
                Report(part.Source, part.Id, "parent", $"the parent of an object of a block is an object of the same block; '{part.Node["parent"]?.ToJsonString()}' is not one of block '{name}'");
                ok = false;
            }
        }
        if (roots.Count != 1)
        {
            // With several roots the problem points at the second, the first one that is too many.
            var where = roots.Count == 0 ? parts[0].Source : roots[1].Source;
            Report(where, null, null, roots.Count == 0
                ? $"block '{name}' has no root: one of its objects must have no parent"
                : $"block '{name}' has several roots ({string.Join(", ", roots.Select(r => r.Id))}): a block has one, the object its instances place");
            return null;
        }
        // A bad parent spoils the block even when it has one root, but only after the whole list
        // was checked.
        return ok ? new Block(name, parts, roots[0].Id) : null;
    }

    /// <summary>An object written in the block file itself; null when it has no id or names a member twice.</summary>
    private Part? Plain(JsonElement item, ObjectSource source)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            Report(source, null, null, "an object is a JSON object with at least an \"id\"");
            return null;
        }
        if (!item.TryGetProperty("id", out var idJson) || idJson.ValueKind != JsonValueKind.String || idJson.GetString() is not { Length: > 0 } id)
        {
            Report(source, null, "id", "an object of a block needs an \"id\" (a non-empty string): its copies are named after it");
            return null;
        }
        // This must come before the node is used: a JsonObject cannot hold two members of one name
        // and throws when its members are accessed.
        if (FindTwice(item, "") is { } twice)
        {
            Report(source, id, twice, $"'{twice[(twice.LastIndexOf('.') + 1)..]}' is given twice");
            return null;
        }
        // Node parses the raw text anew, so the part stays usable after Read disposes the
        // document.
        return new Part(id, (JsonObject)Node(item)!, source);
    }

    /// <summary>The path of the first member named twice in one JSON object, anywhere in <paramref name="json"/>.</summary>
    private static string? FindTwice(JsonElement json, string path)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in json.EnumerateObject())
                {
                    // Paths are relative to the object and take the form Report expects: a second
                    // "type" in the first component gives "components[0].type", from which Plain's
                    // message takes "type".
                    var at = path.Length == 0 ? member.Name : path + "." + member.Name;
                    if (!seen.Add(member.Name)) return at;
                    if (FindTwice(member.Value, at) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in json.EnumerateArray())
                    if (FindTwice(item, $"{path}[{i++}]") is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }
}
