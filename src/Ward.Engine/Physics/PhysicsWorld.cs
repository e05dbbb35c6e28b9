using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

/// <summary>
/// The colliders and rigid bodies of one world. Each physics step, after every behaviour's physics step, it
/// moves the rigid bodies and then finds trigger contacts, delivering enter, stay and exit through
/// <see cref="World.SendTrigger"/> to the objects of both colliders (first the collider with the lower id).
/// <para>A pair of colliders is in contact when their shapes overlap (touching is not enough), at least one of
/// them is a trigger, and at least one of them moves: it has a <see cref="CharacterController"/>,
/// <see cref="Rigidbody"/> or navigation agent (any <see cref="IMovingBody"/>, enabled or not) on its object or
/// a parent. Two colliders on the same object, or moved by the same body, never touch. The moving-body rule is
/// looked up again whenever a collider or body is enabled or disabled, or a collider's direct parent changes.</para>
/// <para>When a collider is disabled, deactivated or destroyed its contacts end at once: the other side gets
/// an exit (unless its object is being destroyed too) and the collider itself gets nothing more.</para>
/// <para>Static colliders live in a uniform grid over x and z, rebuilt only when one of them changes; moving
/// colliders are tested against that grid and against each other after a sort on x. The steady step
/// allocates nothing.</para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStepSystem
{
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> movers = [];
    private World world = null!;
    private int nextId = 1;
    private bool structureDirty = true;
    private int bodyListsVersion = -1;
    private int collidersVersion;

    /// <summary>Runs after other physics-step systems, so tweens updated in the physics step move triggers first.</summary>
    public int Order => 1000;

    /// <summary>Acceleration of rigid bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Every registered (enabled and active) collider.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Every registered (enabled and active) rigid body.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Bumped whenever colliders or moving bodies come and go; cached lookups compare against it.</summary>
    internal int BodyVersion { get; private set; }

    /// <summary>
    /// Bumped whenever the set or the shape of the static solid colliders (the navigation obstacles) changed,
    /// as seen by the last physics step or controller move.
    /// </summary>
    public int ObstacleVersion { get; private set; }

    public void Attach(World world) => this.world = world;

    /// <summary>Moves the rigid bodies, then finds and delivers trigger contacts. Runs in each physics step.</summary>
    public void PhysicsStep(float deltaTime)
    {
        CompactContacts();
        Classify();
        StepBodies(deltaTime);
        FindContacts();
        DeliverContacts();
        CompactContacts();
    }

    /// <summary>Tells cached moving-body lookups to look again (a body was enabled or disabled).</summary>
    public void BodiesChanged()
    {
        BodyVersion++;
        CollidersChanged();
    }

    /// <summary>
    /// A collider came or went. Only a collider that is a moving body itself (a character controller) changes which
    /// body moves which collider; any other leaves the colliders' cached moving bodies as they are, which matters
    /// when pieces of money come and go every frame.
    /// </summary>
    private void CollidersChanged()
    {
        collidersVersion++;
        structureDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.RegistryIndex >= 0) return;
        if (c.Id == 0) c.Id = nextId++;
        c.Owner = this;
        c.RegistryIndex = colliders.Count;
        c.InvalidateShape();
        colliders.Add(c);
        if (c is IMovingBody) BodiesChanged();
        else CollidersChanged();
    }

    internal void Unregister(Collider c)
    {
        if (c.RegistryIndex < 0) return;
        var last = colliders[^1];
        colliders[c.RegistryIndex] = last;
        last.RegistryIndex = c.RegistryIndex;
        colliders.RemoveAt(colliders.Count - 1);
        c.RegistryIndex = -1;
        // Its grid entries stay until the next rebuild; queries skip colliders that left.
        if (c.InGrid) staleEntries++;
        if (c.WasObstacle) { ObstacleVersion++; c.WasObstacle = false; }
        if (c is IMovingBody) BodiesChanged();
        else CollidersChanged();
        EndContactsOf(c);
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
        b.Colliders.Clear();
        BodiesChanged();
    }

    /// <summary>
    /// Refreshes every collider's world shape and sorts the colliders into moving and static ones. A static collider
    /// that came, moved or changed is kept loose (queries test it directly) until the loose ones have settled for a
    /// step, when the static grid is rebuilt once: a stack of money pieces laid one per frame, or flying off, costs one
    /// rebuild instead of one per step.
    /// </summary>
    private void Classify()
    {
        if (structureDirty) moverSetChanged = true;
        structureDirty = false;
        // The movers are rewritten in place: in most steps they are the same colliders as in the last, and a list
        // left as it was costs no reference stores (each one a type check and a write barrier).
        var moverCount = 0;
        var looseBefore = loose.Count;
        var looseMoved = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A query (a ray, the navigation, a look at the bounds) may have rebuilt the shape since the last
            // step: that is a change too, or the grid would keep the collider where it was.
            var changed = c.RefreshShape() | c.Rebuilt;
            c.Rebuilt = false;
            var body = c.MovingBody;
            if (!ReferenceEquals(body, c.BodyNow))
            {
                if ((body is null) != (c.BodyNow is null)) moverSetChanged = true;
                c.BodyNow = body;
            }
            if (body is not null)
            {
                if (moverCount == movers.Count) movers.Add(c);
                else if (!ReferenceEquals(movers[moverCount], c)) movers[moverCount] = c;
                moverCount++;
                if (c.InGrid || c.Loose) gridDirty = true;
                if (c.WasObstacle) { ObstacleVersion++; c.WasObstacle = false; }
                continue;
            }
            var obstacle = !c.isTrigger;
            // The grid keeps each static's bounds and trigger flag: a change of either makes the collider loose.
            if (!c.InGrid || changed || obstacle != c.WasObstacle)
            {
                if (!c.Loose) AddLoose(c);
                else looseMoved = true;
            }
            if (obstacle != c.WasObstacle || (changed && obstacle)) ObstacleVersion++;
            c.WasObstacle = obstacle;
        }
        if (movers.Count > moverCount) movers.RemoveRange(moverCount, movers.Count - moverCount);
        var settled = loose.Count > 0 && !looseMoved && loose.Count == looseBefore;
        if (gridDirty || settled || loose.Count > MaxLoose || staleEntries > MaxStaleEntries) RebuildGrid();
        else MeasureLoose();
    }

    /// <summary>Classifies again if colliders or bodies came or went since the last step (controller moves need it).</summary>
    internal void EnsureClassified()
    {
        if (structureDirty) Classify();
    }

    private void StepBodies(float dt)
    {
        if (bodies.Count == 0) return;
        if (bodyListsVersion != collidersVersion)
        {
            bodyListsVersion = collidersVersion;
            for (var i = 0; i < bodies.Count; i++) bodies[i].Colliders.Clear();
            for (var i = 0; i < movers.Count; i++)
                if (movers[i].BodyNow is Rigidbody { RegistryIndex: >= 0 } rb) rb.Colliders.Add(movers[i]);
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic) { b.PendingAcceleration = Vector3.Zero; continue; }
            var v = b.velocity + b.PendingAcceleration * dt;
            if (b.useGravity) v += Gravity * dt;
            b.PendingAcceleration = Vector3.Zero;
            v = Rigidbody.Constrain(v, b.constraints);
            var w = Rigidbody.ConstrainAngular(b.angularVelocity, b.constraints);
            b.angularVelocity = w;
            var t = b.Transform;
            var angle = w.Length() * dt;
            if (angle > 1e-9f)
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.Rotation);
            var pos = t.Position + v * dt;
            t.Position = pos;
            b.velocity = v;
            if (b.Colliders.Count > 0) ResolveBody(b);
        }
    }

    /// <summary>Pushes a body's colliders out of static solid colliders and drops the velocity into them.</summary>
    private void ResolveBody(Rigidbody b)
    {
        var t = b.Transform;
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var bestDepth = 1e-5f;
            var bestNormal = Vector3.Zero;
            for (var k = 0; k < b.Colliders.Count; k++)
            {
                var c = b.Colliders[k];
                if (c.isTrigger || c.RegistryIndex < 0) continue;
                c.RefreshShape();
                QueryStatics(c.Shape.Bounds, resolveCandidates);
                for (var j = 0; j < resolveCandidates.Count; j++)
                {
                    var s = resolveCandidates[j];
                    if (s.isTrigger) continue;
                    if (Geometry.Penetration(c.Shape, s.Shape, out var n, out var d) && d > bestDepth) { bestDepth = d; bestNormal = n; }
                }
            }
            if (bestNormal == Vector3.Zero) return;
            t.Position += bestNormal * bestDepth;
            var into = Vector3.Dot(b.velocity, bestNormal);
            if (into < 0) b.velocity -= bestNormal * into;
        }
    }

    private readonly List<Collider> resolveCandidates = [];

    private static bool IsBeingDestroyed(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.IsDestroyQueued || t.SceneObject.IsDestroyed) return true;
        return false;
    }
}
