/*
 * Checks overlap tests, pushes, rays and closest points of collider shapes in two ways. The random
 * tests draw shapes from a fixed seed, work out the answer by sampling surfaces, marching or
 * measuring distance, and compare the engine's result with it. The pair and ray tests skip cases
 * too close to call, then count both outcomes so that skipping cannot empty the test. The
 * hand-made tests pass a case name as theory data and turn it into two shapes in a switch, so the
 * names in table and switch must match. Failure messages carry the case number and shapes, which
 * with the seed lead back to the same case.
 */
using System.Numerics;
using Ward.Engine.Physics;
using static Ward.Engine.Tests.Physics.ShapeReference;

namespace Ward.Engine.Tests.Physics;

/// <summary>
/// The shape-pair tests behind trigger contacts, controller and body pushes, rays and the navigation's obstacle
/// carving, checked against <see cref="ShapeReference"/> on random shapes of every pair of kinds, and on a table
/// of cases worked out by hand for the pushes.
/// </summary>
public sealed class ShapeTests
{
    /// <summary>
    /// Surface samples lie up to about 0.04 apart, so a shallow overlap can fall between them and
    /// read as a small gap. Within this margin the reference cannot tell the two apart.
    /// </summary>
    private const float Margin = 0.02f; // pairs closer than this to touching are left to the hand-made cases

    /// <summary>
    /// Mixed kinds such as box and capsule come in both orders, because the push normal depends on
    /// which shape is first.
    /// </summary>
    [Theory]
    [InlineData("box", "box", 1)]
    [InlineData("box", "capsule", 2)]
    [InlineData("capsule", "box", 3)]
    [InlineData("capsule", "capsule", 4)]
    [InlineData("upright", "upright", 5)]
    [InlineData("sphere", "box", 6)]
    [InlineData("box", "sphere", 7)]
    [InlineData("sphere", "sphere", 8)]
    [InlineData("sphere", "capsule", 9)]
    [InlineData("upright", "box", 10)]
    public void Overlap_and_push_agree_with_the_sampled_reference(string xKind, string yKind, int seed)
    {
        var rng = new Random(seed);
        int overlapping = 0, apart = 0;
        for (var n = 0; n < 120; n++)
        {
            var x = RandomShape(rng, xKind, 1.0f);
            var y = RandomShape(rng, yKind, 1.0f);
            // Boxes around the shapes that are clearly apart need no sampling: the shapes are at least as far apart.
            var separation = BoundsGap(x, y) > Margin ? float.PositiveInfinity : Separation(x, y);
            // An infinite separation passes this check and counts as apart, so pairs skipped by
            // their bounds still test the engine's answer.
            if (MathF.Abs(separation) < Margin) continue;
            var expected = separation < 0;
            var what = $"case {n}: {Describe(x)} against {Describe(y)}, reference separation {separation}";
            Assert.True(expected == Geometry.Overlap(x, y), what);
            Assert.True(expected == Geometry.Penetration(x, y, out var normal, out var depth), what);
            if (!expected) { apart++; continue; }
            overlapping++;
            Assert.True(MathF.Abs(normal.Length() - 1) < 1e-4f, $"{what}: normal {normal}");
            Assert.True(depth > 0, $"{what}: depth {depth}");
            // Pushed by the depth along the normal (and a little more) they part; pushed clearly less, they still overlap.
            var after = Separation(Moved(x, normal * (depth + 0.01f)), y);
            Assert.True(after > 0, $"{what}: still overlapping by {after} after the push {normal} × {depth}");
            // A capsule whose core reaches into a box is pushed out through a face whole, which can be more than
            // needed when it lies across a corner; otherwise the push is the shortest there is.
            if (depth > 0.08f && !CoreInside(x, y) && !CoreInside(y, x))
            {
                // Stopping 0.04 short must leave an overlap deep enough for the samples to find.
                // The depth limit of 0.08 above keeps at least half of the push in this shortened
                // move.
                var short_ = Separation(Moved(x, normal * (depth - 0.04f)), y);
                Assert.True(short_ < 0, $"{what}: the push {normal} × {depth} is longer than needed ({short_})");
            }
        }
        // Without this check a change to the shape sizes or the margin could leave nearly all
        // pairs on one side, and the loop would pass while proving little.
        Assert.True(overlapping > 15 && apart > 15, $"{overlapping} overlapping and {apart} apart pairs");
    }

    /// <summary>
    /// On an axis where the bounds are apart one of the two differences is positive, and the
    /// largest over the axes is returned: x from 3 to 4 against x from 0 to 1 gives 2. It is
    /// negative when the bounds overlap on all three axes. The shapes lie within their bounds, so
    /// their real gap is at least this large.
    /// </summary>
    private static float BoundsGap(in ColliderShape x, in ColliderShape y)
    {
        var gap = Vector3.Max(x.Bounds.Min - y.Bounds.Max, y.Bounds.Min - x.Bounds.Max);
        return MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z));
    }

    /// <summary>
    /// Samples 101 points of the capsule's core line and asks whether one lies in the other shape.
    /// The test is not symmetric: a box in first place has no core and gives false, so the caller
    /// asks in both orders. For a sphere A equals B and the samples coincide.
    /// </summary>
    private static bool CoreInside(in ColliderShape cap, in ColliderShape other)
    {
        if (cap.IsBox) return false;
        for (var i = 0; i <= 100; i++)
            if (Distance(other, Vector3.Lerp(cap.A, cap.B, i / 100f)) <= (other.IsBox ? 0 : 1e-3f)) return true;
        return false;
    }

    private static string Describe(in ColliderShape s) =>
        s.IsBox ? $"box at {s.Center} half {s.HalfExtents} turned {s.Rotation}" : $"capsule {s.A}–{s.B} r {s.Radius}";

    /// <summary>
    /// A cube of half size 1 turned 45° reaches √2 from its centre with an edge. Two cubes of half
    /// size 0.5 reach √2 / 2 each, so edge on edge they touch with their centres √2 apart.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2);

    /// <summary>Pushes worked out by hand: the normal points from the second shape towards the first.</summary>
    public static TheoryData<string, Vector3, float> Pushes => new()
    {
        { "spheres side by side", Vector3.UnitX, 0.1f },
        { "spheres in one place", Vector3.UnitY, 1f },
        { "crossing capsules", Vector3.UnitX, 0.6f },
        { "upright capsules side by side at different heights", Vector3.UnitX, 0.2f },
        { "capsule on capsule end to end", Vector3.UnitY, 0.1f },
        { "sphere on a box", Vector3.UnitY, 0.2f },
        { "box under a sphere", -Vector3.UnitY, 0.2f },
        { "sphere centre inside a box", Vector3.UnitX, 0.7f },
        { "capsule core inside a box, above the middle", Vector3.UnitY, 1.1f },
        { "capsule core inside a box, below the middle", -Vector3.UnitY, 1.1f },
        { "sphere on the edge of a turned box", Vector3.UnitY, 0.2f },
        { "sphere on the face of a turned box", Vector3.Normalize(new Vector3(1, 0, 1)), 0.1f },
        { "boxes side by side", Vector3.UnitX, 0.2f },
        { "boxes side by side, shifted", -Vector3.UnitX, 0.1f },
        { "turned box on a box", Vector3.UnitY, 0.1f },
        { "boxes edge on edge", Vector3.UnitY, Root2 - 1.3f },
    };

    /// <summary>
    /// Builds the two shapes for a name in Pushes; the depths there follow from these numbers.
    /// Spheres 0.9 apart with radii 0.5 give 1 - 0.9 = 0.1. With the sphere's centre inside the box
    /// at 0.8, the way out is 0.2 to the face plus the radius, 0.7. The capsule core at height 0.2
    /// needs 0.8 + 0.3 = 1.1. Spheres in one place have no direction between them, and the table
    /// expects straight up by both radii.
    /// </summary>
    private static (ColliderShape X, ColliderShape Y) PushCase(string name)
    {
        var cube = new Vector3(1);
        // Takes x, the lower and upper end of the core, and the radius, with z at 0.
        var upright = new Func<float, float, float, float, ColliderShape>((x, y0, y1, r) => Capsule(new Vector3(x, y0, 0), new Vector3(x, y1, 0), r));
        return name switch
        {
            "spheres side by side" => (Sphere(new Vector3(0.9f, 0, 0), 0.5f), Sphere(Vector3.Zero, 0.5f)),
            "spheres in one place" => (Sphere(Vector3.One, 0.5f), Sphere(Vector3.One, 0.5f)),
            "crossing capsules" => (Capsule(new Vector3(-0.5f, 0, 0), new Vector3(1.5f, 0, 0), 0.3f),
                Capsule(new Vector3(0, 0, -1), new Vector3(0, 0, 1), 0.3f)),
            "upright capsules side by side at different heights" => (upright(0.8f, 0.5f, 2f, 0.5f), upright(0, -1, 1, 0.5f)),
            "capsule on capsule end to end" => (upright(0, 1.4f, 2.4f, 0.5f), upright(0, -1, 0.5f, 0.5f)),
            "sphere on a box" => (Sphere(new Vector3(0.3f, 1.3f, -0.2f), 0.5f), Box(Vector3.Zero, cube)),
            "box under a sphere" => (Box(Vector3.Zero, cube), Sphere(new Vector3(0.3f, 1.3f, -0.2f), 0.5f)),
            "sphere centre inside a box" => (Sphere(new Vector3(0.8f, 0, 0), 0.5f), Box(Vector3.Zero, cube)),
            "capsule core inside a box, above the middle" => (Capsule(new Vector3(-0.5f, 0.2f, 0), new Vector3(0.5f, 0.2f, 0), 0.3f), Box(Vector3.Zero, cube)),
            "capsule core inside a box, below the middle" => (Capsule(new Vector3(-0.5f, -0.2f, 0), new Vector3(0.5f, -0.2f, 0), 0.3f), Box(Vector3.Zero, cube)),
            "sphere on the edge of a turned box" => (Sphere(new Vector3(0, Root2 + 0.3f, 0), 0.5f),
                Box(Vector3.Zero, cube, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4))),
            "sphere on the face of a turned box" => (Sphere(Vector3.Normalize(new Vector3(1, 0, 1)) * 1.4f, 0.5f),
                Box(Vector3.Zero, cube, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4))),
            "boxes side by side" => (Box(new Vector3(1.8f, 0.5f, 0), cube), Box(Vector3.Zero, cube)),
            "boxes side by side, shifted" => (Box(new Vector3(-1.9f, 0, 0.3f), cube), Box(Vector3.Zero, cube)),
            "turned box on a box" => (Box(new Vector3(0, 1.9f, 0), cube, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)), Box(Vector3.Zero, cube)),
            // Each cube stands on an edge (one along x, one along z): only the axis across both edges parts them.
            "boxes edge on edge" => (Box(new Vector3(0, 1.3f, 0), new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4)),
                Box(Vector3.Zero, new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4))),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// The normal is compared with its sign: "sphere on a box" and "box under a sphere" are one
    /// pair in swapped order, with equal depths and opposite normals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void Push_is_the_shortest_way_out(string name, Vector3 normal, float depth)
    {
        var (x, y) = PushCase(name);
        Assert.True(Geometry.Overlap(x, y));
        Assert.True(Geometry.Penetration(x, y, out var n, out var d));
        Assert.True(Vector3.Distance(normal, n) < 1e-3f, $"normal {n}");
        Assert.Equal(depth, d, 3);
    }

    /// <summary>
    /// The last name has no arm of its own in the switch below and takes the default one, so a new
    /// name needs its own arm to get its own shapes.
    /// </summary>
    public static TheoryData<string> Apart => new()
    {
        "spheres touching", "sphere touching a box face", "boxes face to face", "boxes edge near edge", "capsule beside a box corner",
    };

    [Theory]
    [MemberData(nameof(Apart))]
    public void Shapes_that_only_touch_or_pass_close_do_not_overlap(string name)
    {
        var cube = new Vector3(1);
        // The first three pairs touch exactly, with values a float holds without rounding, and
        // touching must not count as overlap. The edges are 1.45 - √2 ≈ 0.036 apart. The capsule's
        // axis is 0.6 · √2 ≈ 0.849 from the box corner and its radius about 0.799.
        var (x, y) = name switch
        {
            "spheres touching" => (Sphere(new Vector3(1, 0, 0), 0.5f), Sphere(Vector3.Zero, 0.5f)),
            "sphere touching a box face" => (Sphere(new Vector3(1.5f, 0, 0), 0.5f), Box(Vector3.Zero, cube)),
            "boxes face to face" => (Box(new Vector3(0, 0, 2), cube), Box(Vector3.Zero, cube)),
            // Every face axis still overlaps; the cross of the two edges shows the gap.
            "boxes edge near edge" => (Box(new Vector3(0, 1.45f, 0), new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4)),
                Box(Vector3.Zero, new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4))),
            // Bounds overlap, the corner is 0.05 beyond the radius.
            _ => (Capsule(new Vector3(1.6f, -1, 1.6f), new Vector3(1.6f, 1, 1.6f), (0.6f * Root2) - 0.05f), Box(Vector3.Zero, cube)),
        };
        Assert.False(Geometry.Overlap(x, y));
        Assert.False(Geometry.Overlap(y, x));
        Assert.False(Geometry.Penetration(x, y, out _, out _));
        Assert.False(Geometry.Penetration(y, x, out _, out _));
    }

    [Theory]
    [InlineData("box", 21)]
    [InlineData("capsule", 22)]
    [InlineData("upright", 23)]
    [InlineData("sphere", 24)]
    public void Rays_agree_with_marching_along_the_distance(string kind, int seed)
    {
        var rng = new Random(seed);
        int hits = 0, misses = 0;
        // Rays along an axis have two zero direction components, which random directions hardly
        // ever produce. About a third of the cases use them.
        Vector3[] plain = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var n = 0; n < 150; n++)
        {
            var s = RandomShape(rng, kind, 0.3f);
            var origin = s.Center + RandomVector(rng, 3f);
            var dir = rng.Next(3) == 0
                ? plain[rng.Next(plain.Length)]
                : Vector3.Normalize(s.Center + RandomVector(rng, 0.8f) - origin);
            var expected = March(s, origin, dir, out var closest);
            var hit = s.Raycast(origin, dir, float.PositiveInfinity, out var distance, out var normal);
            // A ray that misses by less than 0.001 may be judged either way. A start inside also
            // gives null but is kept, because the engine must report no hit there too.
            if (expected is null && Distance(s, origin) > 0 && closest < 1e-3f) continue; // grazing
            var what = $"case {n}: ray {origin} → {dir} at {Describe(s)}";
            Assert.True((expected is not null) == hit, $"{what}: expected {expected?.Distance}, got {hit} at {distance}");
            if (expected is null) { misses++; continue; }
            hits++;
            Assert.True(MathF.Abs(expected.Value.Distance - distance) < 1e-3f, $"{what}: distance {distance}, expected {expected.Value.Distance}");
            if (!NearBoxEdge(s, origin + dir * distance))
                Assert.True(Vector3.Dot(expected.Value.Normal, normal) > 0.999f, $"{what}: normal {normal}, expected {expected.Value.Normal}");
            // Cut off 0.001 before the hit, the same ray must find nothing, which shows that the
            // maximum distance is respected.
            Assert.False(s.Raycast(origin, dir, distance - 1e-3f, out _, out _), $"{what}: hit beyond its maximum distance");
        }
        Assert.True(hits > 30 && misses > 30, $"{hits} hits and {misses} misses");
    }

    /// <summary>
    /// Counts the axes on which the point, in the box's own frame, lies within 0.002 of a face; two
    /// or more mean an edge or corner. There the reference normal, taken from distances 0.001 to
    /// each side, can blend two faces and is no use for comparison. For half size 1, (1, 0.9995, 0)
    /// counts two.
    /// </summary>
    private static bool NearBoxEdge(in ColliderShape s, Vector3 p)
    {
        if (!s.IsBox) return false;
        var local = Vector3.Abs(Vector3.Transform(p - s.Center, Quaternion.Inverse(s.Rotation)));
        var onFaces = 0;
        for (var i = 0; i < 3; i++) if (local[i] > s.HalfExtents[i] - 2e-3f) onFaces++;
        return onFaces > 1;
    }

    [Fact]
    public void Rays_from_inside_or_pointing_away_do_not_hit()
    {
        var box = Box(Vector3.Zero, new Vector3(1));
        var capsule = Capsule(-Vector3.UnitY, Vector3.UnitY, 0.5f);
        var sphere = Sphere(Vector3.Zero, 0.5f);
        foreach (var s in new[] { box, capsule, sphere })
        {
            // This start lies inside all three shapes, so the ray must not report the surface it
            // leaves through.
            Assert.False(s.Raycast(new Vector3(0.2f, 0.1f, 0), Vector3.UnitX, 100, out _, out _));
            Assert.False(s.Raycast(new Vector3(-3, 0, 0), -Vector3.UnitX, 100, out _, out _));
            Assert.True(s.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, 100, out _, out var normal));
            Assert.Equal(-Vector3.UnitX, normal);
        }
        // Along the capsule's own axis, from below and from above: the end caps.
        Assert.True(capsule.Raycast(new Vector3(0, -4, 0), Vector3.UnitY, 100, out var d, out var n));
        // The lower cap ends at -1 - 0.5 = -1.5, which is 2.5 above the start at -4.
        Assert.Equal((2.5f, -Vector3.UnitY), (d, n));
        Assert.True(capsule.Raycast(new Vector3(0.1f, 4, 0), -Vector3.UnitY, 100, out d, out _));
        // At 0.1 off the axis the cap rises √(0.25 - 0.01) ≈ 0.49 above the core's end at y = 1,
        // so the ray travels about 2.51.
        Assert.Equal(4 - 1 - MathF.Sqrt(0.25f - 0.01f), d, 4);
    }

    [Theory]
    [InlineData("box", 31)]
    [InlineData("capsule", 32)]
    [InlineData("sphere", 33)]
    public void Closest_point_is_the_point_itself_inside_and_on_the_surface_at_the_distance_outside(string kind, int seed)
    {
        var rng = new Random(seed);
        for (var n = 0; n < 100; n++)
        {
            var s = RandomShape(rng, kind, 0.5f);
            var p = RandomVector(rng, 2f);
            var c = s.ClosestPoint(p);
            var distance = Distance(s, p);
            if (distance <= 0) { Assert.True(Vector3.Distance(p, c) < 1e-5f, $"{p} inside moved to {c}"); continue; }
            Assert.Equal(distance, Vector3.Distance(p, c), 3);
            // Both checks are needed: a point at the right distance could still float off the
            // shape, and a point on the surface could be farther away than the nearest one.
            Assert.True(MathF.Abs(Distance(s, c)) < 1e-4f, $"{c} is off the surface");
        }
    }
}
