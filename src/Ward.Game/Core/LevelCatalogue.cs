using System.Text.Json;
using Ward.Engine.Platform;
using Ward.Engine.Scene.Files;

namespace Ward.Game.Core;

/// <summary>
/// Which hospital each level is played in: <c>content/scenes/catalogue.json</c>, a list of levels whose
/// element n − 1 names the scene file of level n (relative to the catalogue's folder). The same scene may
/// serve several levels; each level's values come from that scene's own level table, which therefore has
/// one entry per level of the catalogue (so the table's length, the number of levels, is the same whichever
/// hospital is loaded, and the loop over the table stays inside the catalogue).
/// <code>{ "levels": [ { "scene": "hospital.scene.json" }, { "scene": "clinic.scene.json" } ] }</code>
/// <para>The host that plays the catalogue sets <see cref="Active"/> and loads its scenes as build indices
/// 0 … N − 1, level n at index n − 1; then <see cref="GameManager.NextLevel"/> loads the scene of the stored
/// level. Without an active catalogue (a single scene file played on its own) the next level reloads the
/// scene, as before.</para>
/// </summary>
public sealed class LevelCatalogue
{
    public const string FileName = "catalogue.json";

    private readonly List<string> scenes;

    private LevelCatalogue(string path, List<string> scenes)
    {
        Path = path;
        this.scenes = scenes;
    }

    /// <summary>The catalogue the running host plays, or null when it plays one scene file.</summary>
    public static LevelCatalogue? Active { get; set; }

    /// <summary>The shipped catalogue's place in the content folder.</summary>
    public static string ShippedPath => System.IO.Path.Combine(Resources.Root, "scenes", FileName);

    public string Path { get; }

    /// <summary>Number of levels.</summary>
    public int Count => scenes.Count;

    /// <summary>The scene files, level 1 first (full paths): the build indices of the host's scene catalogue.</summary>
    public IReadOnlyList<string> ScenePaths => scenes;

    /// <summary>The build index of level <paramref name="level"/> (counted from 1); a level outside the catalogue plays its nearest.</summary>
    public int BuildIndexFor(int level) => Math.Clamp(level, 1, Count) - 1;

    /// <summary>The scene file of level <paramref name="level"/>.</summary>
    public string SceneFor(int level) => scenes[BuildIndexFor(level)];

    /// <summary>A scene's short name: its file name without ".scene.json".</summary>
    public static string NameOf(string scenePath)
    {
        var name = System.IO.Path.GetFileName(scenePath);
        return name.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) ? name[..^".scene.json".Length] : System.IO.Path.GetFileNameWithoutExtension(name);
    }

    /// <summary>Reads the catalogue at <paramref name="path"/>.</summary>
    /// <exception cref="SceneLoadException">The file cannot be read, is malformed, or names a scene that is not there.</exception>
    public static LevelCatalogue Read(string path)
    {
        var problems = new List<SceneProblem>();
        var catalogue = TryRead(path, problems);
        if (catalogue is null || problems.Count > 0) throw new SceneLoadException(problems);
        return catalogue;
    }

    /// <summary>
    /// Every problem of the catalogue and of the scenes it names (each checked as the game loads it, and its level
    /// table's length against the catalogue's); empty when every level can be played.
    /// </summary>
    public static IReadOnlyList<SceneProblem> Check(string path)
    {
        var problems = new List<SceneProblem>();
        var catalogue = TryRead(path, problems);
        if (catalogue is null) return problems;
        var count = catalogue.Count;
        // One entry per level in each hospital's table: the loop over the table stays inside the catalogue.
        SceneRule levelTable = (world, file, found) =>
        {
            foreach (var obj in world.Objects)
                if (obj.GetComponent<LevelManager>() is { } levels && levels.levelItems.Length != count)
                    found.Add(new SceneProblem(file, obj.SceneId ?? obj.Name, nameof(LevelManager), "levelItems",
                        $"the level table has {levels.levelItems.Length} level(s) but {FileName} has {count}: every hospital of the catalogue needs one entry per level"));
        };
        var rules = new List<SceneRule>(SceneRequirements.Rules) { levelTable };
        // Each hospital is built on a thread of its own (the builds share only locked or concurrent type tables), so a
        // start waits for the largest hospital rather than for all of them; the problems keep the catalogue's order.
        var scenes = catalogue.scenes.Distinct(StringComparer.Ordinal).Where(File.Exists).ToArray();
        var found = new IReadOnlyList<SceneProblem>[scenes.Length];
        Parallel.For(0, scenes.Length, i => found[i] = SceneLoader.Check(scenes[i], rules).Problems);
        foreach (var sceneProblems in found) problems.AddRange(sceneProblems);
        return problems;
    }

    private static LevelCatalogue? TryRead(string path, List<SceneProblem> problems)
    {
        SceneRequirements.RegisterComponents();
        var full = System.IO.Path.GetFullPath(path);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new SceneProblem(full, null, null, null, $"cannot read the level catalogue: {e.Message}"));
            return null;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            problems.Add(new SceneProblem(full, null, null, null, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}"));
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new SceneProblem(full, null, null, "levels", "the catalogue is an object with a list \"levels\" of { \"scene\": FILE }"));
                return null;
            }
            var folder = System.IO.Path.GetDirectoryName(full) ?? ".";
            var scenes = new List<string>();
            var i = 0;
            foreach (var level in levels.EnumerateArray())
            {
                var place = $"levels[{i}]";
                i++;
                if (level.ValueKind != JsonValueKind.Object || !level.TryGetProperty("scene", out var scene) || scene.ValueKind != JsonValueKind.String
                    || string.IsNullOrWhiteSpace(scene.GetString()))
                {
                    problems.Add(new SceneProblem(full, null, null, place, $"level {i} needs \"scene\": the scene file's name"));
                    continue;
                }
                var scenePath = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, scene.GetString()!));
                if (!File.Exists(scenePath))
                    problems.Add(new SceneProblem(full, null, null, place + ".scene", $"level {i}: no scene file at {scenePath}"));
                scenes.Add(scenePath);
            }
            if (i == 0) problems.Add(new SceneProblem(full, null, null, "levels", "the catalogue has no level"));
            return new LevelCatalogue(full, scenes);
        }
    }
}
