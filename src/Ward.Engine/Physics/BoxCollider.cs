using System.Numerics;

namespace Ward.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in local space.</summary>
    public Vector3 size = Vector3.One;

    private Vector3 cachedSize;

    private protected override bool ShapeFieldsChanged()
    {
        if (cachedSize == size) return false;
        cachedSize = size;
        return true;
    }

    private protected override void BuildShape(ref ColliderShape shape)
    {
        var t = Transform;
        var scale = t.LossyScale;
        shape.SetBox(t.TransformPoint(center), t.Rotation, Vector3.Abs(size * scale) * 0.5f);
    }
}
