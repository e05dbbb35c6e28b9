using System.Text.Json;
using System.Text.Json.Nodes;
using Ward.Engine.Json;

namespace Ward.Engine.Scene.Files.Blocks;

/// <summary>
/// A scene file with every block placed, as one flat scene file: the same header and templates, and
/// the objects exactly as the loader sees them. It shows what a block instance becomes and lets a
/// rewrite with blocks be compared with the file it replaces.
/// </summary>
public static class SceneFlattener
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The flat form of the scene text <paramref name="json"/> read from <paramref name="file"/>; null with the problems when a block cannot be placed.</summary>
    public static JsonObject? Flatten(string json, string file, out IReadOnlyList<SceneProblem> problems)
    {
        var found = new List<SceneProblem>();
        problems = found;
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: Options); }
        catch (JsonException e)
        {
            found.Add(new SceneProblem(file, null, null, null, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}") { Line = (int)(e.LineNumber ?? 0) + 1 });
            return null;
        }
        if (root is not JsonObject scene)
        {
            found.Add(new SceneProblem(file, null, null, null, "a scene file is one JSON object"));
            return null;
        }
        using var document = JsonDocument.Parse(json, Options);
        if (!document.RootElement.TryGetProperty("objects", out var list) || list.ValueKind != JsonValueKind.Array) return scene;

        var expander = new BlockExpander(BlockExpander.FolderFor(file), found.Add);
        var objects = new JsonArray();
        foreach (var flat in expander.Expand(list, file, new JsonLineMap(json), "objects"))
            objects.Add(BlockExpander.Node(flat.Json));
        if (found.Count > 0) return null;
        scene["objects"] = objects;
        return scene;
    }
}
