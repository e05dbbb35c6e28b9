using Ward.Engine.Time;

namespace Ward.Engine.Scene.Files;

/// <summary>
/// Reads scene files (the format is described in content/scenes/FORMAT.md). A file is either loaded
/// whole or not at all: every problem is collected first, and a file with any problem throws a
/// <see cref="SceneLoadException"/> listing them all before any creation step has run. A good file
/// becomes a world whose creation steps ran in file order after every object, component and
/// reference was in place.
/// </summary>
public static class SceneLoader
{
    /// <summary>The "format" this build reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Loads the scene file at <paramref name="path"/> as scene <paramref name="buildIndex"/> on <paramref name="clock"/>;
    /// the scene must also pass <paramref name="rules"/>.
    /// </summary>
    /// <exception cref="SceneLoadException">The file cannot be read or has problems.</exception>
    public static World Load(string path, GameClock clock, int buildIndex, IReadOnlyList<SceneRule>? rules = null)
    {
        if (!TryRead(path, out var text, out var problem)) throw new SceneLoadException([problem!]);
        return LoadText(text, path, clock, buildIndex, rules);
    }

    /// <summary>Loads scene JSON held in memory; <paramref name="file"/> names it in problems.</summary>
    /// <exception cref="SceneLoadException">The text has problems.</exception>
    public static World LoadText(string json, string file, GameClock clock, int buildIndex, IReadOnlyList<SceneRule>? rules = null)
    {
        var builder = new SceneBuilder(file);
        var world = builder.Build(json, clock, buildIndex, rules) ?? throw new SceneLoadException(builder.Problems);
        world.EndLoad();
        return world;
    }

    /// <summary>Every problem of the scene file at <paramref name="path"/>; empty when it loads.</summary>
    public static IReadOnlyList<SceneProblem> Validate(string path, IReadOnlyList<SceneRule>? rules = null) => Check(path, rules).Problems;

    /// <summary>Checks the scene file at <paramref name="path"/> without running anything in it.</summary>
    public static SceneCheck Check(string path, IReadOnlyList<SceneRule>? rules = null) =>
        TryRead(path, out var text, out var problem) ? CheckText(text, path, rules) : new SceneCheck([problem!], 0, 0);

    /// <summary>Checks scene JSON held in memory; <paramref name="file"/> names it in problems.</summary>
    public static SceneCheck CheckText(string json, string file, IReadOnlyList<SceneRule>? rules = null)
    {
        var builder = new SceneBuilder(file);
        // The world is built as a load would build it and dropped before any creation step.
        builder.Build(json, new GameClock(), 0, rules);
        return new SceneCheck(builder.Problems, builder.ObjectCount, builder.TemplateCount);
    }

    private static bool TryRead(string path, out string text, out SceneProblem? problem)
    {
        text = "";
        problem = null;
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            problem = new SceneProblem(path, null, null, null, $"cannot read the file: {why}");
            return false;
        }
    }
}
