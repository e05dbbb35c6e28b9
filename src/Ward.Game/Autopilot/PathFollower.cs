using System.Numerics;
using Ward.Engine.Navigation;
using Ward.Engine.Scene;

namespace Ward.Game.Autopilot;

/// <summary>
/// Turns "go there" into a stick direction: asks the navigation grid for a path around the walls, aims at the
/// next corner, slows down near the end, and when the character has not moved for a while steps aside and
/// asks again. A small random lean, redrawn now and then from the world's generator, keeps the walk from
/// being machine-straight. Reuses its corner list, so steering allocates nothing.
/// </summary>
internal sealed class PathFollower
{
    private const float CornerReach = 0.3f;
    private const double RepathInterval = 1.0;
    private const float GoalMoved = 0.5f;
    private const double StuckCheckInterval = 0.75;
    private const float StuckDistance = 0.15f;
    private const double SideStepTime = 0.4;
    private const double JitterInterval = 0.5;
    private const float JitterDegrees = 5f;
    private const float SlowDownDistance = 0.8f;
    private const float MinimumSpeed = 0.35f;

    private readonly List<Vector3> corners = new(64);
    private int next;
    private Vector3 goal;
    private bool hasGoal;
    private double repathAt;
    private Vector3 checkPosition;
    private double checkAt;
    private Vector2 sideStep;
    private double sideStepUntil;
    private double jitterAt;
    private float jitter;

    /// <summary>The last call found the character within reach of the target (or of the nearest point of the grid to it).</summary>
    public bool Arrived { get; private set; }

    /// <summary>Forgets the path, so the next call asks for a new one.</summary>
    public void Reset()
    {
        hasGoal = false;
        corners.Clear();
        Arrived = false;
    }

    /// <summary>
    /// The world direction (x, z) to push the stick this frame to walk from <paramref name="from"/> to
    /// <paramref name="target"/>, with a length in [0, 1]; zero once within <paramref name="reach"/>.
    /// </summary>
    public Vector2 Steer(World world, Vector3 from, Vector3 target, float reach, double time)
    {
        if (!hasGoal || FlatDistanceSquared(goal, target) > GoalMoved * GoalMoved || time >= repathAt) Repath(world, from, target, time);

        var end = corners.Count > 0 ? corners[^1] : target;
        if (FlatDistanceSquared(from, target) <= reach * reach || FlatDistanceSquared(from, end) <= reach * reach)
        {
            Arrived = true;
            checkAt = time + StuckCheckInterval;
            checkPosition = from;
            return Vector2.Zero;
        }
        Arrived = false;

        while (next < corners.Count - 1 && FlatDistanceSquared(from, corners[next]) < CornerReach * CornerReach) next++;
        var aimAt = next < corners.Count ? corners[next] : target;
        var aim = new Vector2(aimAt.X - from.X, aimAt.Z - from.Z);
        var length = aim.Length();
        if (length < 1e-4f) return Vector2.Zero;
        var direction = aim / length;

        if (time >= sideStepUntil && time >= checkAt)
        {
            if (FlatDistanceSquared(from, checkPosition) < StuckDistance * StuckDistance)
            {
                // Held up by a wall corner, a patient or a doctor: a short step sideways, then a fresh path.
                var sign = world.Random.Next(2) == 0 ? -1f : 1f;
                sideStep = new Vector2(-direction.Y, direction.X) * sign;
                sideStepUntil = time + SideStepTime;
                hasGoal = false;
            }
            checkPosition = from;
            checkAt = time + StuckCheckInterval;
        }
        if (time < sideStepUntil) return Vector2.Normalize(sideStep + direction * 0.3f);

        if (time >= jitterAt)
        {
            jitter = ((float)world.Random.NextDouble() * 2f - 1f) * JitterDegrees * (MathF.PI / 180f);
            jitterAt = time + JitterInterval;
        }
        var (sin, cos) = MathF.SinCos(jitter);
        direction = new Vector2(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos);

        var toEnd = MathF.Sqrt(FlatDistanceSquared(from, end));
        var speed = next >= corners.Count - 1 ? Math.Clamp(toEnd / SlowDownDistance, MinimumSpeed, 1f) : 1f;
        return direction * speed;
    }

    private void Repath(World world, Vector3 from, Vector3 target, double time)
    {
        goal = target;
        hasGoal = true;
        repathAt = time + RepathInterval;
        var navigation = world.GetSystem<NavigationSystem>();
        var status = navigation.FindPath(from, target, corners);
        if (status == NavPathStatus.Invalid || corners.Count == 0)
        {
            // No grid: walk straight at it.
            corners.Clear();
            corners.Add(from);
            corners.Add(target);
        }
        next = corners.Count > 1 ? 1 : 0;
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
