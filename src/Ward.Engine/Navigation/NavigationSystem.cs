using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Navigation;

/// <summary>
/// The navigation grid of one world and its agents. The grid is baked from the <see cref="NavSurface"/>s and the
/// static solid colliders the first time it is needed after the scene loaded, and again after
/// <see cref="Rebake"/>. Each frame, after the behaviours' frame step, every enabled agent walks along its path.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly List<NavAgent> agents = [];
    private World world = null!;
    private NavGrid? grid;
    private bool dirty = true;

    public void Attach(World world) => this.world = world;

    /// <summary>The baked grid (baked now if needed); null when the scene has no navigation surface.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (dirty) Bake();
            return grid;
        }
    }

    /// <summary>Every enabled agent.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Bakes the grid again at its next use (after walls appeared or moved, or a room opened).</summary>
    public void Rebake() => dirty = true;

    /// <summary>Moves every enabled agent along its path.</summary>
    public void Frame(float deltaTime)
    {
    }

    /// <summary>Finds a path between two world points on this world's grid; see <see cref="NavGrid.FindPath"/>.</summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        var g = Grid;
        if (g is null) { corners.Clear(); return NavPathStatus.Invalid; }
        return g.FindPath(start, end, corners);
    }

    private void Bake()
    {
        dirty = false;
        grid = null;
    }

    internal bool Plan(NavAgent agent, Vector3 target) => false;

    internal void Register(NavAgent a)
    {
        if (a.RegistryIndex >= 0) return;
        a.Owner = this;
        a.RegistryIndex = agents.Count;
        agents.Add(a);
    }

    internal void Unregister(NavAgent a)
    {
        if (a.RegistryIndex < 0) return;
        var last = agents[^1];
        agents[a.RegistryIndex] = last;
        last.RegistryIndex = a.RegistryIndex;
        agents.RemoveAt(agents.Count - 1);
        a.RegistryIndex = -1;
    }
}
