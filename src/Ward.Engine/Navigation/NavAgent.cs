using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;

namespace Ward.Engine.Navigation;

/// <summary>
/// Walks its object along a path on the navigation grid. <see cref="SetDestination"/> computes the path at
/// once; the <see cref="NavigationSystem"/> then moves the object each frame along the corners at
/// <see cref="speed"/>, turning it towards the way it walks, until it stops at the destination (or within
/// <see cref="stoppingDistance"/> of it). A disabled agent does not move, forgets its path and leaves the
/// transform to tweens and parents; an enabled agent without a path does not touch the transform either.
/// Agents do not avoid each other. The agent reads its position from the transform every frame, so code
/// that moves the object is respected.
/// </summary>
public sealed class NavAgent : Behaviour, IMovingBody
{
    /// <summary>Walking speed in units per second (the agent moves at this constant speed).</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed = 720f;

    /// <summary>Kept for scene data; agents start and stop at full speed.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops when the rest of its path is this short.</summary>
    public float stoppingDistance;

    /// <summary>Turn the object towards the direction of walking.</summary>
    public bool updateRotation = true;

    internal readonly List<Vector3> CornerList = new(32);
    internal float TailLength; // path length from corner 1 to the end, so a frame measures one segment only
    internal int RegistryIndex = -1;
    internal NavigationSystem? Owner;

    /// <summary>The destination of the current path (snapped onto the walkable floor).</summary>
    public Vector3 Destination { get; internal set; }

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Paths are computed at once in <see cref="SetDestination"/>, so this is always false afterwards.</summary>
    public bool PathPending => false;

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath { get; internal set; }

    /// <summary>Whether the current path reaches its destination.</summary>
    public NavPathStatus PathStatus { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Length of the rest of the path from the agent's position; 0 without a path.</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>The rest of the path: the agent's position, then each turn, then the destination. Empty before any path.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>World velocity of the last frame's walking.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>
    /// Plans a path from the agent's position to <paramref name="target"/> (snapped to the nearest walkable
    /// point) and starts walking it. A target at the agent's position stops the agent. False when the agent
    /// is disabled or there is no walkable floor.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || Owner is null) return false;
        return Owner.Plan(this, target);
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        CornerList.Clear();
        TailLength = 0;
        HasPath = false;
        RemainingDistance = 0;
        Velocity = Vector3.Zero;
        PathStatus = NavPathStatus.Invalid;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
        return true;
    }

    /// <summary>Joins the navigation system; runs when the agent becomes enabled and active.</summary>
    protected internal override void OnEnabled()
    {
        World.GetSystem<NavigationSystem>().Register(this);
        World.FindSystem<PhysicsWorld>()?.BodiesChanged();
    }

    /// <summary>Leaves the navigation system and forgets the path; runs on disable and before destruction.</summary>
    protected internal override void OnDisabled()
    {
        Owner?.Unregister(this);
        ResetPath();
        World.FindSystem<PhysicsWorld>()?.BodiesChanged();
    }
}
