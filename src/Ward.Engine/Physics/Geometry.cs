using System.Numerics;

namespace Ward.Engine.Physics;

/// <summary>
/// Closest points, overlap, penetration and ray tests between the two shape kinds: oriented boxes and
/// capsules (spheres being capsules of zero length). Penetration normals point from the second shape
/// towards the first, so moving the first by normal × depth separates them.
/// </summary>
internal static class Geometry
{
    private const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Squared distance from a local point to an axis-aligned box of half extents h at the origin.</summary>
    private static float SqrDistanceToBox(Vector3 p, Vector3 h)
    {
        var q = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>
    /// The parameter in [0, 1] of the point of segment ab (box-local) nearest the box. The squared distance to a
    /// convex set is convex along a line, so a ternary search finds the minimum.
    /// </summary>
    private static float ClosestSegmentParameterToBox(Vector3 a, Vector3 b, Vector3 h)
    {
        float lo = 0, hi = 1;
        var ab = b - a;
        if (ab.LengthSquared() < 1e-12f) return 0;
        for (var i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (SqrDistanceToBox(a + ab * m1, h) <= SqrDistanceToBox(a + ab * m2, h)) hi = m2;
            else lo = m1;
        }
        return (lo + hi) * 0.5f;
    }

    /// <summary>True when the shapes overlap.</summary>
    public static bool Overlap(in ColliderShape x, in ColliderShape y)
    {
        if (!x.Bounds.Intersects(y.Bounds)) return false;
        // A capsule whose end or middle lies within its radius of a box overlaps it: no search needed.
        if (!x.IsBox && y.IsBox && CoreSampleTouchesBox(x, y)) return true;
        if (x.IsBox && !y.IsBox && CoreSampleTouchesBox(y, x)) return true;
        return Penetration(x, y, out _, out _);
    }

    private static bool CoreSampleTouchesBox(in ColliderShape cap, in ColliderShape box)
    {
        var r2 = cap.Radius * cap.Radius;
        var a = box.ToLocal(cap.A);
        var b = box.ToLocal(cap.B);
        return SqrDistanceToBox(a, box.HalfExtents) < r2
            || SqrDistanceToBox(b, box.HalfExtents) < r2
            || SqrDistanceToBox((a + b) * 0.5f, box.HalfExtents) < r2;
    }

    /// <summary>
    /// When the shapes overlap: the normal (from <paramref name="y"/> to <paramref name="x"/>) and depth of the
    /// smallest push of <paramref name="x"/> that separates them.
    /// </summary>
    public static bool Penetration(in ColliderShape x, in ColliderShape y, out Vector3 normal, out float depth)
    {
        if (!x.Bounds.Intersects(y.Bounds)) { normal = default; depth = 0; return false; }
        if (!x.IsBox && !y.IsBox) return CapsuleCapsule(x, y, out normal, out depth);
        if (!x.IsBox) return CapsuleBox(x, y, out normal, out depth);
        if (!y.IsBox)
        {
            var hit = CapsuleBox(y, x, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(x, y, out normal, out depth);
    }

    private static bool CapsuleCapsule(in ColliderShape x, in ColliderShape y, out Vector3 normal, out float depth)
    {
        ClosestSegmentSegment(x.A, x.B, y.A, y.B, out var c1, out var c2);
        var d = c1 - c2;
        var dist = d.Length();
        var r = x.Radius + y.Radius;
        if (dist >= r) { normal = default; depth = 0; return false; }
        if (dist > Epsilon) normal = d / dist;
        else
        {
            // Cores touch: push sideways from the other's centre, or up when even those coincide.
            var side = x.Center - y.Center;
            side.Y = 0;
            normal = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
        }
        depth = r - dist;
        return true;
    }

    private static bool CapsuleBox(in ColliderShape cap, in ColliderShape box, out Vector3 normal, out float depth)
    {
        var a = box.ToLocal(cap.A);
        var b = box.ToLocal(cap.B);
        var h = box.HalfExtents;
        var t = ClosestSegmentParameterToBox(a, b, h);
        var p = a + (b - a) * t;
        var q = Vector3.Clamp(p, -h, h);
        var d = p - q;
        var dist = d.Length();
        if (dist > Epsilon)
        {
            if (dist >= cap.Radius) { normal = default; depth = 0; return false; }
            normal = box.ToWorldDirection(d / dist);
            depth = cap.Radius - dist;
            return true;
        }
        // The core runs inside the box: push the whole capsule out through the nearest face.
        var best = float.PositiveInfinity;
        var bestAxis = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var plus = h[i] + cap.Radius - MathF.Min(a[i], b[i]);
            var minus = h[i] + cap.Radius + MathF.Max(a[i], b[i]);
            if (plus < best) { best = plus; bestAxis = axis; }
            if (minus < best) { best = minus; bestAxis = -axis; }
        }
        normal = box.ToWorldDirection(bestAxis);
        depth = best;
        return true;
    }

    private static bool BoxBox(in ColliderShape x, in ColliderShape y, out Vector3 normal, out float depth)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> ay = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, x.Rotation);
        ax[1] = Vector3.Transform(Vector3.UnitY, x.Rotation);
        ax[2] = Vector3.Transform(Vector3.UnitZ, x.Rotation);
        ay[0] = Vector3.Transform(Vector3.UnitX, y.Rotation);
        ay[1] = Vector3.Transform(Vector3.UnitY, y.Rotation);
        ay[2] = Vector3.Transform(Vector3.UnitZ, y.Rotation);
        var delta = x.Center - y.Center;
        depth = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = ax[i];
            else if (i < 6) axis = ay[i - 3];
            else
            {
                axis = Vector3.Cross(ax[(i - 6) / 3], ay[(i - 6) % 3]);
                var len = axis.Length();
                if (len < 1e-4f) continue; // parallel edges: the face axes cover this direction
                axis /= len;
            }
            var rx = Project(ax, x.HalfExtents, axis);
            var ry = Project(ay, y.HalfExtents, axis);
            var dist = Vector3.Dot(delta, axis);
            var overlap = rx + ry - MathF.Abs(dist);
            if (overlap <= 0) { normal = default; depth = 0; return false; }
            // Prefer face axes on near-ties so resting boxes get clean normals.
            if (overlap < depth - (i < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                normal = dist < 0 ? -axis : axis;
            }
        }
        return true;
    }

    private static float Project(ReadOnlySpan<Vector3> axes, Vector3 h, Vector3 onto) =>
        h.X * MathF.Abs(Vector3.Dot(axes[0], onto)) + h.Y * MathF.Abs(Vector3.Dot(axes[1], onto)) + h.Z * MathF.Abs(Vector3.Dot(axes[2], onto));

    /// <summary>Ray (unit direction) against a box; a ray starting inside does not hit.</summary>
    public static bool RayBox(in ColliderShape box, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = box.ToLocalDirection(dir);
        var h = box.HalfExtents;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i]) { distance = 0; normal = default; return false; }
                continue;
            }
            var t1 = (-h[i] - o[i]) / d[i];
            var t2 = (h[i] - o[i]) / d[i];
            var sign = -1f; // entering through the face on the minus side
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { distance = 0; normal = default; return false; }
        }
        if (tMin < 0 || enterAxis < 0) { distance = 0; normal = default; return false; }
        var n = Vector3.Zero;
        n[enterAxis] = enterSign;
        normal = box.ToWorldDirection(n);
        distance = tMin;
        return true;
    }

    /// <summary>Ray (unit direction) against a capsule or sphere; a ray starting inside does not hit.</summary>
    public static bool RayCapsule(in ColliderShape cap, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        var r = cap.Radius;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(cap.A, cap.B, origin)) < r * r) return false;
        var found = false;
        // The cylinder between the end caps.
        var axis = cap.B - cap.A;
        var dd = Vector3.Dot(axis, axis);
        if (dd > 1e-12f)
        {
            var m = origin - cap.A;
            var md = Vector3.Dot(m, axis);
            var nd = Vector3.Dot(dir, axis);
            var a = dd - nd * nd;
            var b = dd * Vector3.Dot(m, dir) - nd * md;
            var c = dd * (Vector3.Dot(m, m) - r * r) - md * md;
            if (MathF.Abs(a) > 1e-9f)
            {
                var disc = b * b - a * c;
                if (disc >= 0)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    var along = md + t * nd;
                    if (t >= 0 && along >= 0 && along <= dd)
                    {
                        var p = origin + dir * t;
                        distance = t;
                        normal = Vector3.Normalize(p - (cap.A + axis * (along / dd)));
                        found = true;
                    }
                }
            }
        }
        found |= RaySphere(cap.A, r, origin, dir, ref distance, ref normal);
        if (dd > 1e-12f) found |= RaySphere(cap.B, r, origin, dir, ref distance, ref normal);
        return found;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, ref float best, ref Vector3 normal)
    {
        var m = origin - c;
        var b = Vector3.Dot(m, dir);
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0 && b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t >= best) return false;
        best = t;
        normal = Vector3.Normalize(origin + dir * t - c);
        return true;
    }
}
