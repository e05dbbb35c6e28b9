using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

/// <summary>
/// The colliders and rigid bodies of one world. Each physics step, after every behaviour's physics step, it
/// moves the rigid bodies and then finds trigger contacts, delivering enter, stay and exit through
/// <see cref="World.SendTrigger"/> to the objects of both colliders.
/// <para>A pair of colliders is in contact when their shapes overlap, at least one of them is a trigger, and
/// at least one of them moves: it has a <see cref="CharacterController"/>, <see cref="Rigidbody"/> or
/// navigation agent (any <see cref="IMovingBody"/>, enabled or not) on its object or a parent. Two colliders
/// on the same object, or moved by the same body, never touch. The moving-body rule is looked up again
/// whenever a collider or body is enabled or disabled, or a collider's direct parent changes.</para>
/// <para>When a collider is disabled, deactivated or destroyed its contacts end at once: the other side gets
/// an exit (unless its object is being destroyed too) and the collider itself gets nothing more.</para>
/// <para>Static colliders live in a uniform grid over x and z rebuilt only when one of them changes; moving
/// colliders are tested against that grid and against each other with a sort on x. The steady step
/// allocates nothing.</para>
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepSystem
{
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private World world = null!;
    private int nextId = 1;

    /// <summary>Runs after other physics-step systems (tweens updated in the physics step move triggers first).</summary>
    public int Order => 1000;

    /// <summary>Acceleration of rigid bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Every registered (enabled and active) collider.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Trigger contacts alive after the last step.</summary>
    public int ContactCount => 0;

    /// <summary>Bumped whenever colliders or moving bodies come and go; cached lookups compare against it.</summary>
    internal int BodyVersion { get; private set; }

    /// <summary>Bumped whenever the set or shape of static solid colliders changed (navigation rebakes on it).</summary>
    public int StaticVersion { get; private set; }

    public void Attach(World world) => this.world = world;

    /// <summary>Moves the rigid bodies, then finds and delivers trigger contacts.</summary>
    public void PhysicsStep(float deltaTime)
    {
    }

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>; see <see cref="PhysicsQueries.Raycast"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }

    /// <summary>Adds to <paramref name="results"/> the colliders that overlap the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool hitTriggers = false) => 0;

    /// <summary>Tells cached moving-body lookups to look again (a body was enabled or disabled).</summary>
    public void BodiesChanged() => BodyVersion++;

    internal void Register(Collider c)
    {
        if (c.RegistryIndex >= 0) return;
        if (c.Id == 0) c.Id = nextId++;
        c.Owner = this;
        c.RegistryIndex = colliders.Count;
        colliders.Add(c);
        BodiesChanged();
    }

    internal void Unregister(Collider c)
    {
        if (c.RegistryIndex < 0) return;
        var last = colliders[^1];
        colliders[c.RegistryIndex] = last;
        last.RegistryIndex = c.RegistryIndex;
        colliders.RemoveAt(colliders.Count - 1);
        c.RegistryIndex = -1;
        BodiesChanged();
    }

    internal void Register(Rigidbody b)
    {
        if (b.RegistryIndex >= 0) return;
        b.Owner = this;
        b.RegistryIndex = bodies.Count;
        bodies.Add(b);
        BodiesChanged();
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.RegistryIndex < 0) return;
        var last = bodies[^1];
        bodies[b.RegistryIndex] = last;
        last.RegistryIndex = b.RegistryIndex;
        bodies.RemoveAt(bodies.Count - 1);
        b.RegistryIndex = -1;
        BodiesChanged();
    }
}
