using System.Numerics;

namespace Ward.Engine.Physics;

/// <summary>A ball of <see cref="radius"/> around <see cref="Collider.center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private float cachedRadius = float.NaN;

    private protected override bool ShapeFieldsChanged()
    {
        if (cachedRadius == radius) return false;
        cachedRadius = radius;
        return true;
    }

    private protected override void BuildShape(ref ColliderShape shape)
    {
        var t = Transform;
        var s = t.LossyScale;
        var r = MathF.Abs(radius) * MaxAbs(MaxAbs(s.X, s.Y), s.Z);
        var c = t.TransformPoint(center);
        shape.SetCapsule(c, c, r);
    }
}
