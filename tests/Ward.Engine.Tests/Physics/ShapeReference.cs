using System.Numerics;
using Ward.Engine.Physics;

namespace Ward.Engine.Tests.Physics;

/// <summary>
/// A reference for the shape tests that shares nothing with the engine's geometry: each shape's signed distance
/// (negative inside) from its definition, points sampled on its surface, and rays marched along the distance.
/// A sampled surface point with a negative distance to the other shape proves an overlap; the smallest such
/// distance over both surfaces comes close to the gap between shapes that are apart.
/// </summary>
internal static class ShapeReference
{
    public static ColliderShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation = default)
    {
        var s = default(ColliderShape);
        s.SetBox(center, rotation == default ? Quaternion.Identity : rotation, halfExtents);
        return s;
    }

    public static ColliderShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var s = default(ColliderShape);
        s.SetCapsule(a, b, radius);
        return s;
    }

    public static ColliderShape Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    public static ColliderShape Moved(in ColliderShape s, Vector3 by) =>
        s.IsBox ? Box(s.Center + by, s.HalfExtents, s.Rotation) : Capsule(s.A + by, s.B + by, s.Radius);

    /// <summary>Signed distance from <paramref name="p"/> to the shape's surface, negative inside.</summary>
    public static float Distance(in ColliderShape s, Vector3 p)
    {
        if (s.IsBox)
        {
            var local = Vector3.Transform(p - s.Center, Quaternion.Inverse(s.Rotation));
            var q = Vector3.Abs(local) - s.HalfExtents;
            var outside = Vector3.Max(q, Vector3.Zero).Length();
            var inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
            return outside + inside;
        }
        var ab = s.B - s.A;
        var len2 = ab.LengthSquared();
        var t = len2 == 0 ? 0 : Math.Clamp(Vector3.Dot(p - s.A, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, s.A + ab * t) - s.Radius;
    }

    /// <summary>Points on the surface no farther apart than about <paramref name="spacing"/>, edges and corners included.</summary>
    public static List<Vector3> Surface(in ColliderShape s, float spacing = 0.04f)
    {
        var points = new List<Vector3>();
        if (s.IsBox)
        {
            var h = s.HalfExtents;
            for (var axis = 0; axis < 3; axis++)
            {
                var u = (axis + 1) % 3;
                var v = (axis + 2) % 3;
                var nu = Math.Max(1, (int)MathF.Ceiling(2 * h[u] / spacing));
                var nv = Math.Max(1, (int)MathF.Ceiling(2 * h[v] / spacing));
                foreach (var side in new[] { -1f, 1f })
                    for (var i = 0; i <= nu; i++)
                        for (var j = 0; j <= nv; j++)
                        {
                            var local = Vector3.Zero;
                            local[axis] = side * h[axis];
                            local[u] = -h[u] + 2 * h[u] * i / nu;
                            local[v] = -h[v] + 2 * h[v] * j / nv;
                            points.Add(s.Center + Vector3.Transform(local, s.Rotation));
                        }
            }
            return points;
        }
        // A capsule: rings along its core, each ring a band of the sphere swept along the core.
        var r = s.Radius;
        var axisDir = s.B - s.A;
        var length = axisDir.Length();
        var w = length > 0 ? axisDir / length : Vector3.UnitY;
        var e1 = Vector3.Normalize(MathF.Abs(w.X) < 0.9f ? Vector3.Cross(w, Vector3.UnitX) : Vector3.Cross(w, Vector3.UnitY));
        var e2 = Vector3.Cross(w, e1);
        var around = Math.Max(8, (int)MathF.Ceiling(2 * MathF.PI * r / spacing));
        var lat = Math.Max(4, (int)MathF.Ceiling(MathF.PI * r / 2 / spacing));
        var along = Math.Max(1, (int)MathF.Ceiling(length / spacing));
        for (var k = 0; k < around; k++)
        {
            var angle = 2 * MathF.PI * k / around;
            var radial = e1 * MathF.Cos(angle) + e2 * MathF.Sin(angle);
            for (var i = 0; i <= along; i++) points.Add(s.A + w * (length * i / along) + radial * r);
            for (var i = 1; i <= lat; i++)
            {
                var phi = MathF.PI / 2 * i / lat;
                points.Add(s.B + (radial * MathF.Cos(phi) + w * MathF.Sin(phi)) * r);
                points.Add(s.A + (radial * MathF.Cos(phi) - w * MathF.Sin(phi)) * r);
            }
        }
        return points;
    }

    /// <summary>
    /// The smallest signed distance of either shape's surface samples to the other shape: below zero the shapes
    /// certainly overlap; above zero it is close to (never below) the gap between them.
    /// </summary>
    public static float Separation(in ColliderShape x, in ColliderShape y, float spacing = 0.04f)
    {
        var best = float.PositiveInfinity;
        foreach (var p in Surface(x, spacing)) best = MathF.Min(best, Distance(y, p));
        foreach (var p in Surface(y, spacing)) best = MathF.Min(best, Distance(x, p));
        return best;
    }

    /// <summary>
    /// Marches a ray (unit direction) along the signed distance. Null for a miss or a start inside; otherwise the
    /// distance and the surface normal there. <paramref name="closest"/> is the nearest the ray came to the surface.
    /// </summary>
    public static (float Distance, Vector3 Normal)? March(in ColliderShape s, Vector3 origin, Vector3 dir, out float closest)
    {
        closest = float.PositiveInfinity;
        if (Distance(s, origin) <= 0) return null;
        var t = 0f;
        for (var i = 0; i < 10_000 && t < 200; i++)
        {
            var d = Distance(s, origin + dir * t);
            closest = MathF.Min(closest, d);
            if (d < 1e-6f) return (t, Gradient(s, origin + dir * t));
            t += d;
        }
        return null;
    }

    private static Vector3 Gradient(in ColliderShape s, Vector3 p)
    {
        const float h = 1e-3f;
        var g = new Vector3(
            Distance(s, p + new Vector3(h, 0, 0)) - Distance(s, p - new Vector3(h, 0, 0)),
            Distance(s, p + new Vector3(0, h, 0)) - Distance(s, p - new Vector3(0, h, 0)),
            Distance(s, p + new Vector3(0, 0, h)) - Distance(s, p - new Vector3(0, 0, h)));
        return Vector3.Normalize(g);
    }

    /// <summary>A random unit quaternion, or one of the plain turns (none, a quarter, 45° about one axis).</summary>
    public static Quaternion RandomRotation(Random rng) => rng.Next(4) switch
    {
        0 => Quaternion.Identity,
        1 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4),
        _ => Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)),
    };

    public static Vector3 RandomVector(Random rng, float scale) =>
        new((rng.NextSingle() * 2 - 1) * scale, (rng.NextSingle() * 2 - 1) * scale, (rng.NextSingle() * 2 - 1) * scale);

    /// <summary>A random box, capsule, parallel capsule (along y) or sphere near the origin.</summary>
    public static ColliderShape RandomShape(Random rng, string kind, float spread)
    {
        var c = RandomVector(rng, spread);
        switch (kind)
        {
            case "box":
                return Box(c, new Vector3(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle()), RandomRotation(rng));
            case "sphere":
                return Sphere(c, 0.2f + rng.NextSingle() * 0.8f);
            case "upright":
                var half = 0.2f + rng.NextSingle();
                return Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, 0.2f + rng.NextSingle() * 0.5f);
            default:
                var d = Vector3.Normalize(RandomVector(rng, 1) + new Vector3(0, 0.01f, 0)) * (0.2f + rng.NextSingle());
                return Capsule(c - d, c + d, 0.2f + rng.NextSingle() * 0.5f);
        }
    }
}
