using System.Numerics;

namespace Ward.Engine.Physics;

/// <summary>
/// An upright capsule that moves only when told to: <see cref="Move"/> shifts the object by a displacement
/// and slides along static solid colliders (walls, counters) instead of entering them. It applies no gravity.
/// Its capsule is also a collider, so it touches triggers. The game calls <see cref="Move"/> in its physics step.
/// </summary>
public sealed class CharacterController : Collider, IMovingBody
{
    public float radius = 0.5f;

    /// <summary>Tip-to-tip height of the capsule, centred on <see cref="Collider.center"/>.</summary>
    public float height = 2f;

    /// <summary>Contacts shallower than this are not pushed out of, so resting on a floor costs nothing.</summary>
    public float skinWidth = 0.01f;

    private Vector3 cached = new(float.NaN);

    /// <summary>True when the last move ended standing on something.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>What the last move actually did, per second of physics step.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Where the last move touched a collider.</summary>
    public CollisionFlags LastCollisionFlags { get; internal set; }

    /// <summary>
    /// Moves the object by <paramref name="displacement"/> (not a velocity), sliding along static solid
    /// colliders. Does nothing while the controller is disabled.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (Owner is null || RegistryIndex < 0) return CollisionFlags.None;
        return Owner.SlideMove(this, displacement, World.Clock.FixedDeltaTime);
    }

    private protected override bool ShapeFieldsChanged()
    {
        var now = new Vector3(radius, height, 0);
        if (cached == now) return false;
        cached = now;
        return true;
    }

    private protected override void BuildShape(ref ColliderShape shape) =>
        shape.SetCapsule(Transform, center, radius, height, 1);
}
