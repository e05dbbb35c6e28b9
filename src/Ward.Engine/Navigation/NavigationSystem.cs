using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;

namespace Ward.Engine.Navigation;

/// <summary>
/// The navigation grid of one world and its agents. The grid is baked from the <see cref="NavSurface"/>s and the
/// obstacles the first time it is needed after the scene loaded, and again at the next use after
/// <see cref="Rebake"/> or after the physics world saw its static solid colliders change. An obstacle is an
/// enabled, solid (non-trigger) collider that no moving body carries, on a layer of the surfaces'
/// <c>obstacleLayers</c>, reaching into the band between <c>stepHeight</c> and <c>agentHeight</c> above the floor
/// within <c>agentRadius</c> of a cell's centre (the agent is tested as an upright capsule in that band).
/// Each frame, after the behaviours' frame step, every enabled agent walks along its path.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private const float ArriveEpsilon = 1e-4f;
    private const float MovedAsideDistance = 0.05f;

    private readonly List<NavAgent> agents = [];
    private World world = null!;
    private NavGrid? grid;
    private bool dirty = true;
    private int bakedObstacleVersion = -1;

    public void Attach(World world) => this.world = world;

    /// <summary>The baked grid (baked now if needed); null when the scene has no navigation surface.</summary>
    public NavGrid? Grid
    {
        get
        {
            var physics = world.FindSystem<PhysicsWorld>();
            physics?.EnsureClassified(); // colliders that came since the last step count
            if (dirty || (physics is not null && physics.ObstacleVersion != bakedObstacleVersion)) Bake(physics);
            return grid;
        }
    }

    /// <summary>Every enabled agent.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>How many times the grid was baked (tests and diagnostics).</summary>
    public int BakeCount { get; private set; }

    /// <summary>Bakes the grid again at its next use (after walls appeared or moved, or a room opened).</summary>
    public void Rebake() => dirty = true;

    /// <summary>Finds a path between two world points on this world's grid; see <see cref="NavGrid.FindPath"/>.</summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        var g = Grid;
        if (g is null) { corners.Clear(); return NavPathStatus.Invalid; }
        return g.FindPath(start, end, corners);
    }

    /// <summary>Moves every enabled agent along its path. Runs each frame after the behaviours' frame step.</summary>
    public void Frame(float deltaTime)
    {
        for (var i = 0; i < agents.Count; i++) Walk(agents[i], deltaTime);
    }

    private void Walk(NavAgent a, float dt)
    {
        if (!a.HasPath || a.IsStopped || dt <= 0)
        {
            a.Velocity = Vector3.Zero;
            return;
        }
        var t = a.Transform;
        var start = t.Position;
        var corners = a.CornerList;
        if (MovedAside(corners[0], start))
        {
            // Something else moved the agent since its path was made (a tween, a warp): the first leg was
            // checked from where it stood then and may cut through a wall from here, so plan again.
            if (!Plan(a, a.Destination) || !a.HasPath) return;
            corners = a.CornerList;
        }
        var p = start;
        var remaining = Vector3.Distance(p, corners[1]) + a.TailLength;
        var budget = MathF.Min(MathF.Max(a.speed, 0f) * dt, remaining - a.stoppingDistance);
        while (budget > 1e-7f && corners.Count > 1)
        {
            var seg = corners[1] - p;
            var len = seg.Length();
            if (len <= budget)
            {
                p = corners[1];
                budget -= len;
                if (corners.Count > 2) a.TailLength -= Vector3.Distance(corners[1], corners[2]);
                corners.RemoveAt(1);
            }
            else
            {
                p += seg * (budget / len);
                budget = 0;
            }
        }
        corners[0] = p;
        if (corners.Count == 1) a.TailLength = 0;
        remaining = corners.Count > 1 ? Vector3.Distance(p, corners[1]) + MathF.Max(a.TailLength, 0f) : 0f;
        if (p != start) t.Position = p;
        a.Velocity = (p - start) / dt;
        if (a.updateRotation)
        {
            var dir = p - start;
            if (dir.X * dir.X + dir.Z * dir.Z < 1e-12f && corners.Count > 1) dir = corners[1] - p;
            TurnTowards(t, dir, a.angularSpeed * dt);
        }
        a.RemainingDistance = remaining;
        if (corners.Count == 1 || remaining <= a.stoppingDistance + ArriveEpsilon) Arrive(a, p, remaining);
    }

    /// <summary>The agent stands more than a few centimetres (on the floor plane) from where its path says it is.</summary>
    private static bool MovedAside(Vector3 pathStart, Vector3 position)
    {
        var dx = pathStart.X - position.X;
        var dz = pathStart.Z - position.Z;
        return dx * dx + dz * dz > MovedAsideDistance * MovedAsideDistance;
    }

    private static void TurnTowards(Transform t, Vector3 dir, float maxDegrees)
    {
        dir.Y = 0;
        var len2 = dir.LengthSquared();
        if (len2 < 1e-12f || maxDegrees <= 0) return;
        dir /= MathF.Sqrt(len2);
        var current = t.Rotation;
        // Forward (+z) of the current rotation, worked out directly: most frames it already points the way.
        var fx = 2f * (current.X * current.Z + current.W * current.Y);
        var fz = 1f - 2f * (current.X * current.X + current.Y * current.Y);
        var fy = 2f * (current.Y * current.Z - current.W * current.X);
        if (fx * dir.X + fz * dir.Z > 0.999999f && MathF.Abs(fy) < 1e-3f) return;
        var target = EulerMath.LookRotation(dir, Vector3.UnitY);
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, target)));
        var angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        t.Rotation = angle <= maxDegrees ? target : Quaternion.Slerp(current, target, maxDegrees / angle);
    }

    private static void Arrive(NavAgent a, Vector3 at, float remaining)
    {
        a.HasPath = false;
        if (remaining <= ArriveEpsilon)
        {
            a.CornerList.Clear();
            a.CornerList.Add(at);
            a.TailLength = 0;
            a.RemainingDistance = 0;
        }
        else a.RemainingDistance = remaining;
    }

    private static float PathLength(List<Vector3> corners)
    {
        var sum = 0f;
        for (var i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    internal bool Plan(NavAgent a, Vector3 target)
    {
        var g = Grid;
        if (g is null) { a.ResetPath(); return false; }
        var position = a.Transform.Position;
        var status = g.FindPath(position, target, a.CornerList);
        if (status == NavPathStatus.Invalid) { a.ResetPath(); return false; }
        a.PathStatus = status;
        a.Destination = a.CornerList[^1];
        var length = PathLength(a.CornerList);
        a.TailLength = a.CornerList.Count > 1 ? length - Vector3.Distance(a.CornerList[0], a.CornerList[1]) : 0f;
        a.RemainingDistance = length;
        if (length <= MathF.Max(a.stoppingDistance, 0f) + ArriveEpsilon)
        {
            a.Velocity = Vector3.Zero;
            Arrive(a, position, length);
            return true;
        }
        a.HasPath = true;
        return true;
    }

    private void Bake(PhysicsWorld? physics)
    {
        dirty = false;
        bakedObstacleVersion = physics?.ObstacleVersion ?? -1;
        BakeCount++;
        var surfaces = world.FindAll<NavSurface>();
        if (surfaces.Count == 0) { grid = null; return; }

        var cell = float.PositiveInfinity;
        float radius = 0, height = 0, step = float.PositiveInfinity;
        var mask = 0;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var s in surfaces)
        {
            if (s.cellSize > 0) cell = MathF.Min(cell, s.cellSize);
            radius = MathF.Max(radius, s.agentRadius);
            height = MathF.Max(height, s.agentHeight);
            step = MathF.Min(step, s.stepHeight);
            mask |= s.obstacleLayers;
            var (lo, hi) = s.WorldRect;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        if (float.IsInfinity(cell)) cell = 0.25f;
        const int maxCells = 4096; // per axis: a kilometre at 0.25 m, far beyond any level
        var width = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / cell), 1, maxCells);
        var depth = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y) / cell), 1, maxCells);
        var g = grid is not null && grid.Width == width && grid.Depth == depth && grid.CellSize == cell && grid.Origin == min
            ? grid
            : new NavGrid(width, depth, cell, min);
        Array.Clear(g.WalkableCells);
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                var c = g.CellCenter(x, z);
                foreach (var s in surfaces)
                {
                    var (lo, hi) = s.WorldRect;
                    if (c.X < lo.X || c.X > hi.X || c.Z < lo.Y || c.Z > hi.Y) continue;
                    g.WalkableCells[x + z * width] = true;
                    g.Heights[x + z * width] = s.Transform.Position.Y;
                    break;
                }
            }
        if (physics is not null) CarveObstacles(g, physics, radius, height, step, mask);
        g.MarkChanged();
        grid = g;
    }

    private static void CarveObstacles(NavGrid g, PhysicsWorld physics, float radius, float height, float step, int mask)
    {
        var probe = default(ColliderShape);
        var colliders = physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || c.IsMoving || (mask & (1 << c.SceneObject.Layer)) == 0) continue;
            c.RefreshShape();
            var b = c.Shape.Bounds;
            var (x0, z0) = g.CellOf(b.Min - new Vector3(radius));
            var (x1, z1) = g.CellOf(b.Max + new Vector3(radius));
            x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
            x1 = Math.Min(x1, g.Width - 1); z1 = Math.Min(z1, g.Depth - 1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var index = x + z * g.Width;
                    if (!g.WalkableCells[index]) continue;
                    var centre = g.CellCenter(x, z);
                    var bottom = centre.Y + step + radius;
                    var top = centre.Y + height - radius;
                    if (top < bottom) bottom = top = (bottom + top) * 0.5f;
                    probe.SetCapsule(new Vector3(centre.X, bottom, centre.Z), new Vector3(centre.X, top, centre.Z), radius);
                    if (Geometry.Overlap(probe, c.Shape)) g.WalkableCells[index] = false;
                }
        }
    }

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
