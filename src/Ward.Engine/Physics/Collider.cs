using System.Numerics;
using System.Runtime.CompilerServices;
using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A trigger reports contacts; a solid collider also
/// blocks character controllers, rigid bodies and rays (unless asked for triggers) and, when static,
/// is a navigation obstacle. The collider joins its world's <see cref="PhysicsWorld"/> while it is
/// enabled and active; disabling or destroying it ends its contacts (the other side gets an exit).
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Centre in local space.</summary>
    [Mirrored(MirrorKind.Point)] public Vector3 center;

    /// <summary>Reports contacts instead of blocking.</summary>
    public bool isTrigger;

    internal int Id;                  // unique within the physics world, for pair keys
    internal int RegistryIndex = -1;  // slot in the physics world's list while registered
    internal PhysicsWorld? Owner;
    internal ColliderShape Shape;
    internal bool InGrid;             // entered in the static grid at its last rebuild
    internal bool Loose;              // static that came or moved since the last rebuild: queries test it directly
    internal int LooseIndex;          // its place in the physics world's loose list while loose
    internal bool Rebuilt;            // shape rebuilt since the last classification (a query may have done it)
    internal bool WasObstacle;        // static and solid at the last classification
    internal Component? BodyNow;      // moving body as of the last classification
    private int shapeVersion = int.MinValue;
    private Vector3 cachedCenter;

    // The moving body (rigid body, controller or agent) found on this object or a parent, cached
    // against the physics world's body version and the direct parent.
    private int bodyVersion = -1;
    private Transform? bodyParent;
    private Component? movingBody;

    /// <summary>The axis-aligned box around the collider in world space.</summary>
    public Bounds Bounds
    {
        get { RefreshShape(); return Shape.Bounds; }
    }

    /// <summary>
    /// The component that moves this collider (a character controller, rigid body or navigation agent on this
    /// object or a parent), or null for a static collider.
    /// </summary>
    public Component? MovingBody
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var version = Owner?.BodyVersion ?? -2;
            if (version == bodyVersion && version != -2 && ReferenceEquals(Transform.Parent, bodyParent)) return movingBody;
            return FindMovingBody();
        }
    }

    private Component? FindMovingBody()
    {
        movingBody = FindMovingBody(SceneObject);
        bodyVersion = Owner?.BodyVersion ?? -2;
        bodyParent = Transform.Parent;
        return movingBody;
    }

    /// <summary>True when a character controller, rigid body or navigation agent moves this collider.</summary>
    public bool IsMoving => MovingBody is not null;

    /// <summary>The point of the collider's surface or inside nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return Shape.ClosestPoint(point);
    }

    /// <summary>Joins the physics world; runs when the collider becomes enabled and active.</summary>
    protected internal sealed override void OnEnabled() => World.GetSystem<PhysicsWorld>().Register(this);

    /// <summary>Leaves the physics world; its contacts end. Runs on disable, deactivation and before destruction.</summary>
    protected internal sealed override void OnDisabled() => Owner?.Unregister(this);

    /// <summary>Fills the world-space shape from the fields and the transform.</summary>
    private protected abstract void BuildShape(ref ColliderShape shape);

    /// <summary>True when a shape field of the subclass changed since the last call (and remembers it).</summary>
    private protected abstract bool ShapeFieldsChanged();

    /// <summary>Brings the cached world shape up to date with the transform and the fields; true when it changed.</summary>
    /// <remarks>
    /// Every collider is polled at least once a physics step, so the check of an unchanged collider is inlined into
    /// its callers and reads only this collider and its transform; the rebuild is a call of its own.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool RefreshShape()
    {
        if (Transform.Version == shapeVersion && cachedCenter == center && !ShapeFieldsChanged()) return false;
        RebuildShape();
        return true;
    }

    private void RebuildShape()
    {
        // The check above may have stopped before the subclass's fields were compared: this brings their copy up to date.
        ShapeFieldsChanged();
        cachedCenter = center;
        shapeVersion = Transform.Version;
        BuildShape(ref Shape);
        Rebuilt = true;
        if (Loose) Owner?.LooseShapeChanged(this);
    }

    /// <summary>Forgets the cached shape so the next use rebuilds it.</summary>
    internal void InvalidateShape() => shapeVersion = int.MinValue;

    private static Component? FindMovingBody(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is IMovingBody && !list[i].IsDestroyed) return list[i];
        }
        return null;
    }

    /// <summary>Largest absolute scale component, for radii under non-uniform scale.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
