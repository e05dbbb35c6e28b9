using Ward.Desktop.Demo;
using Ward.Engine.Platform;
using Ward.Engine.Scene.Files;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Game.Core;

namespace Ward.Desktop;

/// <summary>
/// Makes the loop the window runs: the scene named by --scene, else the shipped levels (the level
/// catalogue's hospital of the stored level) when they are there, else the built-in demo floor (so
/// the window always shows something real).
/// </summary>
internal static class GameStart
{
    public const string DefaultScene = "scenes/hospital.scene.json";
    public const string LevelsFile = "scenes/" + LevelCatalogue.FileName;

    /// <summary>
    /// Null when the game can start; else why not (the scene file, what a level must hold, and the content beside
    /// it, every problem with its place). Runs before the data folder is touched or the window opens.
    /// </summary>
    public static string? Check(DesktopOptions options)
    {
        var path = ScenePath(options);
        if (path is null) return null;
        if (!File.Exists(path)) return $"no scene file at {path}";
        var problems = LevelsPath(options) is { } levels
            ? GameContent.CheckCatalogue(levels)
            : GameContent.Check(path);
        return problems.Count > 0 ? new SceneLoadException(problems).Message : null;
    }

    private static string? LevelsPath(DesktopOptions options) => options.ScenePath is null ? Resources.Locate(LevelsFile, "") : null;

    /// <summary>
    /// The loop to run, or false with the reason. <paramref name="isDemo"/> tells whether it plays the
    /// built-in floor (which walks its own player) rather than a game scene. A screenshot's scene is
    /// seeded the same every time, so the same command gives the same picture. Call after <see cref="Check"/>.
    /// </summary>
    public static bool TryCreate(DesktopOptions options, out GameLoop loop, out bool isDemo, out string? problem)
    {
        problem = null;
        isDemo = false;
        var path = ScenePath(options);
        if (path is null)
        {
            loop = new GameLoop(DemoWorld.Create(options.Autopilot));
            isDemo = true;
            return true;
        }
        // Without --scene the shipped levels are played, each in the hospital the level catalogue gives it.
        LevelCatalogue.Active = null;
        var levels = LevelsPath(options);
        try
        {
            var catalogue = levels is null ? null : LevelCatalogue.Read(levels);
            var catalog = catalogue is null ? SceneRequirements.Catalog(path) : SceneRequirements.Catalog(catalogue.ScenePaths);
            var first = catalogue?.BuildIndexFor(Prefs.HasKey(LevelManager.CurrentLevelKey) ? Prefs.GetInt(LevelManager.CurrentLevelKey) : 1) ?? 0;
            var world = catalog.Load(first, new GameClock());
            LevelCatalogue.Active = catalogue;
            world.Random = options.ScreenshotPath is null && !options.BenchRender ? new Random() : new Random(1);
            loop = new GameLoop(world, catalog.Factory);
            return true;
        }
        catch (SceneLoadException e)
        {
            loop = null!;
            problem = e.Message;
            return false;
        }
    }

    private static string? ScenePath(DesktopOptions options) =>
        options.ScenePath is { } given ? Path.GetFullPath(given) : Resources.Locate(DefaultScene, "");
}
