using System.Numerics;

namespace Ward.Engine.Physics;

/// <summary>
/// A capsule: a cylinder of <see cref="radius"/> with half-spheres at its ends, <see cref="height"/> long
/// from tip to tip along the local axis named by <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y (upright, the default), 2 = Z.</summary>
    public int direction = 1;

    private Vector3 cached = new(float.NaN);

    private protected override bool ShapeFieldsChanged()
    {
        var now = new Vector3(radius, height, direction);
        if (cached == now) return false;
        cached = now;
        return true;
    }

    private protected override void BuildShape(ref ColliderShape shape) =>
        shape.SetCapsule(Transform, center, radius, height, direction);
}
