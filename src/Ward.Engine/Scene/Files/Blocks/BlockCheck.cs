namespace Ward.Engine.Scene.Files.Blocks;

/// <summary>
/// Checks a block file on its own, as a scene placing it once would see it: the block file's problems
/// with their lines, under the ids of a copy named after the block ("examination.door"). The file must
/// lie in a folder named "blocks", which gives its name ("blocks/rooms/examination.block.json" is
/// "rooms/examination"). The rules of a whole level are not applied: a block is a part of one, and the
/// objects and templates it names outside itself are what its scene provides (<see cref="Needs"/>).
/// </summary>
public static class BlockCheck
{
    public const string Extension = ".block.json";

    private const string NoObject = "dangling reference: no object has id '";
    private const string NoTemplate = "unknown template '";

    /// <summary>Checks the block at <paramref name="blockPath"/>; <paramref name="needs"/> gets the ids and templates its scene must have.</summary>
    public static SceneCheck Check(string blockPath, out IReadOnlyList<string> needs)
    {
        var check = Check(blockPath);
        var outside = new SortedSet<string>(StringComparer.Ordinal);
        var problems = new List<SceneProblem>();
        foreach (var problem in check.Problems)
        {
            if (problem.Message.StartsWith(NoObject, StringComparison.Ordinal)) outside.Add(problem.Message[NoObject.Length..].TrimEnd('\''));
            else if (problem.Message.StartsWith(NoTemplate, StringComparison.Ordinal)) outside.Add("template " + problem.Message[NoTemplate.Length..].TrimEnd('\''));
            else problems.Add(problem);
        }
        needs = [.. outside];
        return check with { Problems = problems };
    }

    private static SceneCheck Check(string blockPath)
    {
        var full = Path.GetFullPath(blockPath);
        var folder = Path.GetDirectoryName(full);
        while (folder is not null && Path.GetFileName(folder) != "blocks") folder = Path.GetDirectoryName(folder);
        if (folder is null || !full.EndsWith(Extension, StringComparison.Ordinal))
            return new SceneCheck([new SceneProblem(blockPath, null, null, null, $"a block file ends in {Extension} and lies in a folder named blocks (such as content/blocks/rooms/examination{Extension})")], 0, 0);
        if (!File.Exists(full)) return new SceneCheck([new SceneProblem(blockPath, null, null, null, "cannot read the file: no such file")], 0, 0);

        var name = Path.GetRelativePath(folder, full)[..^Extension.Length].Replace(Path.DirectorySeparatorChar, '/');
        var id = name[(name.LastIndexOf('/') + 1)..];
        // A scene beside the blocks folder finds its blocks there.
        var scene = Path.Combine(Path.GetDirectoryName(folder)!, "scenes", "(checking a block).scene.json");
        var text = $$"""{ "format": 1, "objects": [ { "block": {{System.Text.Json.JsonSerializer.Serialize(name)}}, "id": {{System.Text.Json.JsonSerializer.Serialize(id)}} } ] }""";
        return SceneLoader.CheckText(text, scene);
    }
}
