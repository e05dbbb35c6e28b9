using Ward.Engine.Time;

namespace Ward.Engine.Scene.Files;

/// <summary>
/// The scenes a host can load, by build index: index i is the i-th file added. <see cref="Factory"/>
/// is what a <see cref="GameLoop"/> needs to load or reload a scene by its index.
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<string> paths = [];

    public SceneCatalog(params IEnumerable<string> paths)
    {
        this.paths.AddRange(paths);
        Factory = Load;
    }

    public int Count => paths.Count;

    /// <summary>The checks every scene of the catalogue must pass as well (the game's required objects, say).</summary>
    public IReadOnlyList<SceneRule>? Rules { get; init; }

    /// <summary>Builds the scene at a build index on the loop's clock.</summary>
    public SceneFactory Factory { get; }

    /// <summary>Adds a scene file; returns its build index.</summary>
    public int Add(string path)
    {
        paths.Add(path);
        return paths.Count - 1;
    }

    public string PathOf(int buildIndex) =>
        (uint)buildIndex < (uint)paths.Count
            ? paths[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The scene catalogue has {paths.Count} scene(s).");

    /// <summary>Loads the scene at <paramref name="buildIndex"/>; see <see cref="SceneLoader.Load"/>.</summary>
    public World Load(int buildIndex, GameClock clock) => SceneLoader.Load(PathOf(buildIndex), clock, buildIndex, Rules);
}
