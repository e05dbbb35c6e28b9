using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

/// <summary>
/// A collider's shape in world space: an oriented box, or a capsule given by its core segment and
/// radius (a sphere is a capsule whose segment has zero length).
/// </summary>
internal struct ColliderShape
{
    public bool IsBox;
    public bool Aligned;        // box not turned: local space is a plain offset
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents; // box only
    public Vector3 A, B;        // capsule core segment
    public float Radius;        // capsule only
    public Bounds Bounds;

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        IsBox = true;
        Center = center;
        Rotation = rotation;
        Aligned = MathF.Abs(rotation.X) < 1e-7f && MathF.Abs(rotation.Y) < 1e-7f && MathF.Abs(rotation.Z) < 1e-7f;
        HalfExtents = halfExtents;
        A = B = center;
        Radius = 0;
        // Extent of the turned box on each world axis: the absolute rotation matrix times the half extents.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        Bounds = new Bounds { Center = center, Extents = e };
    }

    public void SetCapsule(Vector3 a, Vector3 b, float radius)
    {
        IsBox = false;
        Aligned = false;
        A = a;
        B = b;
        Radius = radius;
        Center = (a + b) * 0.5f;
        Rotation = Quaternion.Identity;
        HalfExtents = Vector3.Zero;
        Bounds = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
    }

    /// <summary>A capsule on a transform: <paramref name="height"/> tip to tip along local axis <paramref name="axis"/>.</summary>
    public void SetCapsule(Transform t, Vector3 localCenter, float radius, float height, int axis)
    {
        var s = Vector3.Abs(t.LossyScale);
        axis = Math.Clamp(axis, 0, 2);
        var along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        var across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        var r = MathF.Abs(radius) * across;
        var half = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var c = t.TransformPoint(localCenter);
        var dir = Vector3.Transform(localAxis, t.Rotation);
        SetCapsule(c - dir * half, c + dir * half, r);
    }

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (IsBox)
        {
            var clamped = Vector3.Clamp(ToLocal(p), -HalfExtents, HalfExtents);
            return Center + ToWorldDirection(clamped);
        }
        var onSegment = Geometry.ClosestOnSegment(A, B, p);
        var d = p - onSegment;
        var len = d.Length();
        return len <= Radius ? p : onSegment + d * (Radius / len);
    }

    /// <summary>A world point in the box's own frame (box only).</summary>
    public readonly Vector3 ToLocal(Vector3 p) =>
        Aligned ? p - Center : Vector3.Transform(p - Center, Quaternion.Conjugate(Rotation));

    /// <summary>A world direction in the box's own frame (box only).</summary>
    public readonly Vector3 ToLocalDirection(Vector3 d) => Aligned ? d : Vector3.Transform(d, Quaternion.Conjugate(Rotation));

    /// <summary>A direction in the box's own frame turned into world space (box only).</summary>
    public readonly Vector3 ToWorldDirection(Vector3 d) => Aligned ? d : Vector3.Transform(d, Rotation);

    /// <summary>Casts a ray with a unit direction; the distance is where it enters the shape.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        var hit = IsBox
            ? Geometry.RayBox(this, origin, unitDirection, out distance, out normal)
            : Geometry.RayCapsule(this, origin, unitDirection, out distance, out normal);
        return hit && distance <= maxDistance;
    }
}
