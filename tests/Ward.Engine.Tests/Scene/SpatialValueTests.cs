/*
 * Pins down the arithmetic of EulerMath, Bounds and Ray with values worked out by hand. The angle
 * tests turn degrees into a quaternion and back, and compare turns rather than components where
 * one turn has several readings. The box tests treat faces as part of the box, so touching counts
 * as contact for points, boxes and rays alike. Results that pass through trigonometry or roots are
 * compared with a tolerance, plain box arithmetic mostly exactly.
 */
using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

/// <summary>Euler angles as scene files and the game write them, boxes as culling and contacts use them, rays.</summary>
public sealed class SpatialValueTests
{
    /// <summary>
    /// Compares by the distance between the two points, so the tolerance covers all three axes
    /// together rather than each one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same turn, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so the limit of 1
    /// - 1e-5 lets through about half a degree.
    /// </summary>
    private static void SameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    // Written angles and the angles read back: each in [0, 360).
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(0, 0, -10, 0, 0, 350)]
    [InlineData(45, 180, 0, 45, 180, 0)]
    [InlineData(-60, 120, 200, 300, 120, 200)]
    public void Euler_angles_read_back_as_written_in_0_to_360(float x, float y, float z, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), EulerMath.ToEuler(EulerMath.FromEuler(x, y, z)));

    // Looking straight up or down, roll and yaw turn about one axis: the reading has no roll and is the same turn.
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 0, 30)]
    [InlineData(-90, 40, 25)]
    [InlineData(270, 200, 0)]
    public void Euler_angles_straight_up_or_down_read_back_as_the_same_turn_without_roll(float x, float y, float z)
    {
        // Written and read angles may differ here, as (90, 0, 30) has a roll and its reading has
        // none. So the reading is turned back into a quaternion and the turns are compared.
        var turn = EulerMath.FromEuler(x, y, z);
        var read = EulerMath.ToEuler(turn);
        Assert.Equal(0f, read.Z);
        // The pitch is the one angle that must come back as written, apart from the wrap: -90 is
        // read as 270.
        Assert.Equal(EulerMath.Wrap(x), read.X, 2);
        SameTurn(turn, EulerMath.FromEuler(read));
        // A quaternion of any length is read as its direction.
        Near(read, EulerMath.ToEuler(Quaternion.Multiply(turn, 3f)));
    }

    /// <summary>
    /// Whole turns are taken off or added until the angle fits: 725 - 720 = 5 and -30 + 360 = 330.
    /// The upper end is excluded, so 360 itself becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-30, 330)]
    [InlineData(360, 0)]
    [InlineData(725, 5)]
    [InlineData(-360, 0)]
    [InlineData(-1e-6f, 0)] // rounds to 360 after the wrap, which is 0
    [InlineData(359.5f, 359.5f)]
    public void Wrap_brings_angles_into_0_to_360(float degrees, float expected) => Assert.Equal(expected, EulerMath.Wrap(degrees), 4);

    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]   // forward along up: some right axis is picked
    [InlineData(0, -3, 0, 0, 1, 0)]
    [InlineData(1, 0, 0, 1, 0, 0)]   // the same, with a forward mostly along x
    [InlineData(0, 0, -1, 0, 0, -1)]
    public void Look_rotation_points_forward_along_the_direction_whatever_the_up(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // Passed on without normalising, so the row (0, -3, 0) also checks that the length of the
        // direction does not matter.
        var forward = new Vector3(fx, fy, fz);
        var turn = EulerMath.LookRotation(forward, new Vector3(ux, uy, uz));
        Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, turn));
        // A length of 1 rules out a degenerate result in the rows where forward and up lie on one
        // line and their cross product is zero.
        Assert.Equal(1f, turn.Length(), 4);
    }

    [Fact]
    public void Look_rotation_of_no_direction_is_no_turn_and_up_leans_the_way_asked()
    {
        // A zero vector has no direction to normalise, so the answer is the identity rather than
        // NaN values.
        Assert.Equal(Quaternion.Identity, EulerMath.LookRotation(Vector3.Zero, Vector3.UnitY));
        // With forward on +X and up on +Y, the right axis is up × forward, which is -Z.
        var turn = EulerMath.LookRotation(new Vector3(3, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, turn));
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, turn));
        // The asked up (1, 1, 0) is already at a right angle to forward, so it is reached exactly,
        // as about (0.707, 0.707, 0).
        var leaning = EulerMath.LookRotation(Vector3.UnitZ, new Vector3(1, 1, 0));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Transform(Vector3.UnitY, leaning));
    }

    [Fact]
    public void A_box_is_made_from_its_centre_and_size_or_from_two_corners_in_any_order()
    {
        // The corners are mixed on purpose: x and z run from high to low and y from low to high.
        // Sorted per axis they give (0, -1, -2) to (4, 3, 2).
        var box = Bounds.FromMinMax(new Vector3(4, -1, 2), new Vector3(0, 3, -2));
        Assert.Equal(new Vector3(2, 1, 0), box.Center);
        Assert.Equal(new Vector3(2, 2, 2), box.Extents);
        Assert.Equal(new Vector3(4, 4, 4), box.Size);
        Assert.Equal(new Vector3(0, -1, -2), box.Min);
        Assert.Equal(new Vector3(4, 3, 2), box.Max);
        Assert.Equal(new Bounds(new Vector3(2, 1, 0), new Vector3(4, 4, 4)), box);
        Assert.True(box == new Bounds(new Vector3(2, 1, 0), new Vector3(4, 4, 4)));
        Assert.True(box != new Bounds(new Vector3(2, 1, 0), new Vector3(4, 4, 2)));
        Assert.False(box.Equals((object)"a box"));
        Assert.Equal(box.GetHashCode(), new Bounds(new Vector3(2, 1, 0), new Vector3(4, 4, 4)).GetHashCode());
        Assert.Equal("Bounds(center <2, 1, 0>, size <4, 4, 4>)", box.ToString());

        // Setting the size keeps the centre, so the box now runs from (1, -2, -4) to (3, 4, 4).
        // The steps below build on each other, and their order matters.
        box.Size = new Vector3(2, 6, 8);
        Assert.Equal((new Vector3(2, 1, 0), new Vector3(1, 3, 4)), (box.center, box.extents));
        // Setting one corner keeps the opposite one: Max stays at (3, 4, 4) and the centre moves
        // instead.
        box.Min = new Vector3(0, 0, 0);
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(3, 4, 4)), (box.Min, box.Max));
        // The new x of -2 lies below the Min of 0, so the two swap on that axis and the extents
        // stay positive.
        box.Max = new Vector3(-2, 2, 2);
        Assert.Equal((new Vector3(-2, 0, 0), new Vector3(0, 2, 2)), (box.Min, box.Max));
        box.SetMinMax(new Vector3(1, 1, 1), new Vector3(-1, -1, -1));
        Assert.Equal((Vector3.Zero, Vector3.One), (box.Center, box.Extents));
        // Centre and extents are independent of each other: 5 ± 1, 0 ± 2 and 0 ± 3 give the
        // corners checked below.
        box.Center = new Vector3(5, 0, 0);
        box.Extents = new Vector3(1, 2, 3);
        Assert.Equal((new Vector3(4, -2, -3), new Vector3(6, 2, 3)), (box.Min, box.Max));
    }

    [Fact]
    public void A_box_off_the_origin_holds_and_meets_what_touches_it_on_every_axis()
    {
        // The size is halved about the centre, so the box runs from (9, 18, 27) to (11, 22, 33),
        // and the first point tested is its upper corner.
        var box = new Bounds(new Vector3(10, 20, 30), new Vector3(2, 4, 6));
        Assert.True(box.Contains(new Vector3(11, 22, 33)));
        Assert.False(box.Contains(new Vector3(11, 22, 33.01f)));
        Assert.False(box.Contains(Vector3.Zero));
        // This box starts at y = 22, just where the other ends. Moved up to 23.1 it starts at 22.1
        // and leaves a gap.
        Assert.True(box.Intersects(new Bounds(new Vector3(10, 23, 30), new Vector3(2, 2, 2))));
        Assert.False(box.Intersects(new Bounds(new Vector3(10, 23.1f, 30), new Vector3(2, 2, 2))));
        // The same on z: 34 - 1 = 33 touches, 34.1 - 1 = 33.1 does not.
        Assert.True(box.Intersects(new Bounds(new Vector3(10, 20, 34), new Vector3(2, 2, 2))));
        Assert.False(box.Intersects(new Bounds(new Vector3(10, 20, 34.1f), new Vector3(2, 2, 2))));
    }

    [Fact]
    public void A_box_grows_to_take_in_points_and_boxes()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // The added box runs from (2, -2, -1) to (4, 2, 1). The union takes the lower minimum and
        // the higher maximum on each axis.
        box.Encapsulate(new Bounds(new Vector3(3, 0, 0), new Vector3(2, 4, 2)));
        Assert.Equal((new Vector3(-1, -2, -1), new Vector3(4, 2, 1)), (box.Min, box.Max));
        // A point already inside must leave the box as it is.
        box.Encapsulate(new Vector3(0, 0, 0));
        Assert.Equal((new Vector3(-1, -2, -1), new Vector3(4, 2, 1)), (box.Min, box.Max));
        // The amount is added to the whole size, so each face moves out by half of it, here 1.
        box.Expand(2);
        Assert.Equal((new Vector3(-2, -3, -2), new Vector3(5, 3, 2)), (box.Min, box.Max));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0)]     // inside: the point itself
    [InlineData(3, 0, 0, 1, 0, 0, 4)]
    [InlineData(-2, 5, 0, -1, 1, 0, 17)]
    [InlineData(2, -2, 3, 1, -1, 1, 6)]
    public void The_nearest_point_of_a_box_and_the_distance_to_it(float x, float y, float z, float nx, float ny, float nz, float sqr)
    {
        // The nearest point is the given one clamped to -1..1 on each axis. For (-2, 5, 0) that is
        // (-1, 1, 0), at a squared distance of 1 + 16 = 17.
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(nx, ny, nz), box.ClosestPoint(new Vector3(x, y, z)));
        Assert.Equal(sqr, box.SqrDistance(new Vector3(x, y, z)), 4);
        // Distance 0 and containment must agree, so a point on a face counts as inside for both.
        Assert.Equal(sqr == 0, box.Contains(new Vector3(x, y, z)));
    }

    // A box from (-1,-1,-1) to (1,1,1); distance -1 means a miss.
    [Theory]
    [InlineData(-5, 0, 0, 1, 0, 0, 4)]
    [InlineData(5, 0, 0, -1, 0, 0, 4)]
    [InlineData(0, 0, 0, 0, 0, 1, 0)]          // from inside: 0
    [InlineData(0, 7, 0.5f, 0, -1, 0, 6)]      // along an axis, inside the other two slabs
    [InlineData(0, 7, 1.5f, 0, -1, 0, -1)]     // along an axis, outside a slab
    [InlineData(0, 0, 5, 0, 0, 1, -1)]         // pointing away
    [InlineData(-3, -3, 0, 0.70710677f, 0.70710677f, 0, 2.828427f)]  // in through the edge
    [InlineData(-3, 0, 2, 0.70710677f, 0, -0.70710677f, 2.828427f)]  // in through the edge, the z slab entered first
    [InlineData(-3, 0, 6, 0.70710677f, 0, -0.70710677f, -1)]         // passes the corner
    [InlineData(0, -3, 0, 0, 1, 0, 2)]
    [InlineData(0, 0, -4, 0, 0, 1, 3)]
    [InlineData(-3, 1, 0, 1, 0, 0, 2)]                               // along a face: touching is a hit
    [InlineData(5, 0, -1, -1, 0, 0, 4)]
    [InlineData(-3, -1.5f, 0, 0.8f, 0.6f, 0, 2.5f)]                  // in through x, out through y later
    [InlineData(0, 2, 0, 0.70710677f, -0.70710677f, 0, 1.4142135f)]  // through the corner only
    public void A_ray_enters_a_box_at_its_distance_or_misses(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // The expected distance is the latest entry into a slab, provided no slab is left before
        // that. From (-3, -1.5, 0) along (0.8, 0.6, 0), x is entered at 2 / 0.8 = 2.5 and y at 0.5
        // / 0.6 = 0.83, and y is left at 4.17, so the hit is at 2.5.
        var hit = box.IntersectRay(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var distance);
        Assert.Equal(expected >= 0, hit);
        // A miss reports a distance of 0, the same as a start inside the box, so only the returned
        // flag tells them apart.
        Assert.Equal(hit ? expected : 0f, distance, 3);
    }

    [Fact]
    public void A_turned_and_moved_box_is_enclosed_by_the_box_of_its_corners()
    {
        // Its centre lies off the origin, so the turn has to move the centre as well as swap the
        // extents.
        var box = new Bounds(new Vector3(1, 0, 0), new Vector3(4, 2, 6));
        // System.Numerics applies the left matrix first. The turn takes the centre (1, 0, 0) to
        // (0, 0, -1), the move takes it on to (10, 1, -1), and the extents (2, 1, 3) become (3, 1,
        // 2).
        var moved = box.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 1, 0));
        Near(new Vector3(10, 1, -1), moved.Center);
        Near(new Vector3(3, 1, 2), moved.Extents);
        // A negative scale mirrors the box, but its extents must stay positive: 1 × |-3| = 3.
        var scaled = box.Transformed(Matrix4x4.CreateScale(2, -3, 1));
        Near(new Vector3(2, 0, 0), scaled.Center);
        Near(new Vector3(4, 3, 3), scaled.Extents);
        // Each new extent sums the old ones weighted by the absolute matrix entries: 2 × 0.707 + 1
        // × 0.707, which is 3 × √0.5 on both x and y.
        var long45 = new Bounds(Vector3.Zero, new Vector3(4, 2, 2)).Transformed(Matrix4x4.CreateRotationZ(MathF.PI / 4));
        Near(new Vector3(3 * MathF.Sqrt(0.5f), 3 * MathF.Sqrt(0.5f), 1), long45.Extents);
        // Turned 45° about z, a 2 × 2 square spans the diagonal both ways.
        var square = new Bounds(Vector3.Zero, new Vector3(2, 2, 2)).Transformed(Matrix4x4.CreateRotationZ(MathF.PI / 4));
        Near(new Vector3(MathF.Sqrt(2), MathF.Sqrt(2), 1), square.Extents);
        // A quarter turn about x swaps the y and z extents: (1, 2, 3) becomes (1, 3, 2).
        var tilted = new Bounds(Vector3.Zero, new Vector3(2, 4, 6)).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2));
        Near(new Vector3(1, 3, 2), tilted.Extents);
    }

    [Fact]
    public void A_ray_has_a_unit_direction_and_points_along_it()
    {
        // The direction is cut from length 5 to 1, so GetPoint measures in world units: 3 + 2 = 5
        // on z, where the raw vector would give 13.
        var ray = new Ray(new Vector3(1, 2, 3), new Vector3(0, 0, 5));
        Assert.Equal(Vector3.UnitZ, ray.direction);
        Assert.Equal(new Vector3(1, 2, 5), ray.GetPoint(2));
        Assert.Equal("Ray(origin <1, 2, 3>, direction <0, 0, 1>)", ray.ToString());
        // A zero direction stays zero instead of becoming NaN, and the point at any distance is
        // then the origin of the ray.
        var still = new Ray(Vector3.One, Vector3.Zero);
        Assert.Equal(Vector3.Zero, still.direction);
        Assert.Equal(Vector3.One, still.GetPoint(10));
    }
}
