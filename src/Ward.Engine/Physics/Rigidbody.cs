using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

/// <summary>
/// A simple rigid body: each physics step it adds gravity to its velocity (when <see cref="useGravity"/>),
/// moves its object by the velocity and turns it by the angular velocity, except along frozen axes. Its
/// colliders are pushed out of static solid colliders, losing the velocity that points into them (no
/// bounce, no friction). A kinematic body is left to tweens and code. Bodies do not collide with each other.
/// </summary>
public sealed class Rigidbody : Behaviour, IMovingBody
{
    /// <summary>World velocity in units per second.</summary>
    public Vector3 velocity;

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity;

    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    internal int RegistryIndex = -1;
    internal PhysicsWorld? Owner;
    internal Vector3 PendingAcceleration; // forces and accelerations, applied in the next step
    internal readonly List<Collider> Colliders = []; // the colliders this body moves, kept by the physics world

    /// <summary>Adds a force, impulse, acceleration or instant velocity change (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var m = mass > 0 ? mass : 1f;
        switch (mode)
        {
            case ForceMode.VelocityChange: velocity += force; break;
            case ForceMode.Impulse: velocity += force / m; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            default: PendingAcceleration += force / m; break;
        }
        velocity = Constrain(velocity, constraints);
    }

    /// <summary>Joins the physics world; runs when the body becomes enabled and active.</summary>
    protected internal override void OnEnabled() => World.GetSystem<PhysicsWorld>().Register(this);

    /// <summary>Leaves the physics world; runs on disable and before destruction.</summary>
    protected internal override void OnDisabled() => Owner?.Unregister(this);

    internal static Vector3 Constrain(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal static Vector3 ConstrainAngular(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }
}
