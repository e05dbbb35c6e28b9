using Ward.Desktop.Demo;
using Ward.Engine.Platform;
using Ward.Engine.Scene.Files;
using Ward.Engine.Time;
using Ward.Game.Core;

namespace Ward.Desktop;

/// <summary>
/// Makes the loop the window runs: the scene named by --scene, else the shipped hospital when it
/// is there, else the built-in demo floor (so the window always shows something real).
/// </summary>
internal static class GameStart
{
    public const string DefaultScene = "scenes/hospital.scene.json";

    public static bool TryCreate(DesktopOptions options, out GameLoop loop, out string? problem)
    {
        problem = null;
        var path = options.ScenePath is { } given ? Path.GetFullPath(given) : Resources.Locate(DefaultScene, "");
        if (path is null)
        {
            loop = new GameLoop(DemoWorld.Create(options.Autopilot));
            return true;
        }
        if (!File.Exists(path))
        {
            loop = null!;
            problem = $"no scene file at {path}";
            return false;
        }
        // The game never starts half-built: a broken configuration or language file stops it like a broken scene.
        var content = GameContent.CheckContent();
        if (content.Count > 0)
        {
            loop = null!;
            problem = new SceneLoadException(content).Message;
            return false;
        }
        var catalog = SceneRequirements.Catalog(path);
        try
        {
            loop = new GameLoop(catalog.Load(0, new GameClock()), catalog.Factory);
            return true;
        }
        catch (SceneLoadException e)
        {
            loop = null!;
            problem = e.Message;
            return false;
        }
    }
}
