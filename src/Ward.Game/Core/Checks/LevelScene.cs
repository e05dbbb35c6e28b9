using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Game.Hospital;

namespace Ward.Game.Core.Checks;

/// <summary>
/// What the game's scene checks share: the level's components found once, and problems placed on a
/// component's field. A scene without any of the hospital's own components is not a level and is not
/// checked (<see cref="SceneRequirements"/> decides).
/// Checks of values skip the components whose fields the file got wrong (<see cref="Sound"/>), so that
/// what follows from their initial values (a room of id 0) is not reported on top of the mistake itself.
/// </summary>
internal sealed class LevelScene
{
    private LevelScene(World world, string file, ICollection<SceneProblem> problems, List<Component> components)
    {
        World = world;
        File = file;
        Problems = problems;
        Components = components;
        Rooms = components.OfType<HospitalRoom>().ToList();
    }

    public World World { get; }
    public string File { get; }
    public ICollection<SceneProblem> Problems { get; }
    public List<Component> Components { get; }
    public List<HospitalRoom> Rooms { get; }

    public T? One<T>() where T : Component => Components.OfType<T>().FirstOrDefault();

    /// <summary>The file set every field of <paramref name="c"/> it names.</summary>
    public bool Sound(Component c) => !World.ComponentsWithProblems.Contains(c);

    /// <summary>The level in <paramref name="world"/>, or null when it holds none of the game's components.</summary>
    public static LevelScene? Of(World world, string file, ICollection<SceneProblem> problems)
    {
        var components = new List<Component>();
        foreach (var obj in world.Objects)
            components.AddRange(obj.Components);
        if (!components.Exists(SceneRequirements.IsLevelComponent)) return null;
        return new LevelScene(world, file, problems, components);
    }

    public static string Id(Component c) => Id(c.SceneObject);

    public static string Id(SceneObject o) => o.SceneId ?? o.Name;

    public void Add(Component on, string? field, string message) =>
        Problems.Add(new SceneProblem(File, Id(on), on.GetType().Name, field, message));

    public void Add(SceneObject on, string message) => Problems.Add(new SceneProblem(File, Id(on), null, null, message));

    /// <summary>A problem of the file as a whole, or of a value the file holds outside its objects (such as "strings.tr").</summary>
    public void AddToFile(string? field, string message) => Problems.Add(new SceneProblem(File, null, null, field, message));
}
