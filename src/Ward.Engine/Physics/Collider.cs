using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A trigger reports contacts; a solid collider
/// also blocks character controllers. A disabled or destroyed collider just stops producing contacts.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Centre in local space.</summary>
    public Vector3 center;

    /// <summary>Reports contacts instead of blocking.</summary>
    public bool isTrigger;
}
