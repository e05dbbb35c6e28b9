/*
 * Checks the world-axis bounds and closest points of colliders against object transforms and shape
 * fields. The table-driven test builds one shape per row, through Box or Capsule where fields must
 * be set, and compares centre and size with worked values. The other two change a parent's
 * position or a shape field between reads. No test steps the world, so a collider has to notice
 * such changes when it is asked.
 */
using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Physics;

public sealed class ColliderBoundsTests
{
    /// <summary>
    /// The box is 2 × 1 × 4 with its centre 3 m along z, on an object at (1, 2, 3). Scaled by (2,
    /// 1, 2) the offset becomes 6, giving z = 9, and the size 4 × 1 × 8. A ball takes the largest
    /// scale: 0.5 × 3 = 1.5, so 3 m across. A capsule along x scaled by (2, 3, 1) is 3 × 2 = 6 long
    /// with a radius of 0.5 × 3 = 1.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Cases => new()
    {
        // shape, object scale, object Euler angles → world bounds centre, size
        { "box", Vector3.One, Vector3.Zero, new Vector3(1, 2, 6), new Vector3(2, 1, 4) },
        { "box", Vector3.One, new Vector3(0, 90, 0), new Vector3(4, 2, 3), new Vector3(4, 1, 2) }, // local +z turns to world +x
        { "box", new Vector3(2, 1, 2), Vector3.Zero, new Vector3(1, 2, 9), new Vector3(4, 1, 8) },
        { "sphere", new Vector3(1, 3, 2), Vector3.Zero, new Vector3(1, 2, 3), new Vector3(3, 3, 3) },
        { "capsule-y", Vector3.One, Vector3.Zero, new Vector3(1, 2, 3), new Vector3(1, 3, 1) },
        { "capsule-x", Vector3.One, Vector3.Zero, new Vector3(1, 2, 3), new Vector3(3, 1, 1) },
        { "capsule-x", Vector3.One, new Vector3(0, 0, 90), new Vector3(1, 2, 3), new Vector3(1, 3, 1) },
        { "capsule-y", new Vector3(2, 1, 1), Vector3.Zero, new Vector3(1, 2, 3), new Vector3(2, 3, 2) },
        { "capsule-short", Vector3.One, Vector3.Zero, new Vector3(1, 2, 3), new Vector3(1, 1, 1) }, // height below 2r: a ball
        // Scaled along its own axis a capsule grows longer; across it, the wider of the two other axes sets the radius.
        { "capsule-x", new Vector3(2, 3, 1), Vector3.Zero, new Vector3(1, 2, 3), new Vector3(6, 3, 3) },
        { "capsule-y", new Vector3(1, 2, 3), Vector3.Zero, new Vector3(1, 2, 3), new Vector3(3, 6, 3) },
        { "capsule-z", new Vector3(3, 1, 2), Vector3.Zero, new Vector3(1, 2, 3), new Vector3(3, 3, 6) },
        { "capsule-z", new Vector3(1, 3, 2), Vector3.Zero, new Vector3(1, 2, 3), new Vector3(3, 3, 6) },
        { "capsule-beyond-z", new Vector3(3, 1, 2), Vector3.Zero, new Vector3(1, 2, 3), new Vector3(3, 3, 6) },  // the axis number is held to 0–2
        { "capsule-before-x", new Vector3(2, 3, 1), Vector3.Zero, new Vector3(1, 2, 3), new Vector3(6, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_bounds_follow_size_scale_and_rotation(string shape, Vector3 scale, Vector3 euler, Vector3 center, Vector3 size)
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = euler;
        Collider c = shape switch
        {
            "box" => Box(o),
            "sphere" => o.AddComponent<SphereCollider>(),
            _ => Capsule(o, shape),
        };
        var b = c.Bounds;
        Assert.True(Vector3.Distance(center, b.Center) < 1e-4f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(size, b.Size) < 1e-4f, $"size {b.Size}");
    }

    private static BoxCollider Box(SceneObject o)
    {
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 1, 4);
        box.center = new Vector3(0, 0, 3);
        return box;
    }

    private static CapsuleCollider Capsule(SceneObject o, string shape)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = 0.5f;
        // Twice the radius is 1, so a height of 0.5 leaves no straight part and the ball's
        // diameter of 1 remains.
        c.height = shape == "capsule-short" ? 0.5f : 3f;
        // 7 and −1 lie outside the axis numbers and count as 2 and 0; names without an arm,
        // "capsule-short" among them, get 1, the y axis.
        c.direction = shape switch { "capsule-x" => 0, "capsule-z" => 2, "capsule-beyond-z" => 7, "capsule-before-x" => -1, _ => 1 };
        return c;
    }

    [Fact]
    public void Bounds_follow_a_moving_parent_and_field_changes()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        var s = child.AddComponent<SphereCollider>();
        // This first read matters: bounds worked out here and kept would be stale after the parent
        // moves.
        Assert.Equal(Vector3.Zero, s.Bounds.Center);
        parent.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), s.Bounds.Center);
        s.radius = 2;
        Assert.Equal(new Vector3(4), s.Bounds.Size);
        s.center = Vector3.UnitY;
        Assert.Equal(new Vector3(5, 1, 0), s.Bounds.Center);
        // The centre is at y = 1 and the radius is 2, so the point facing y = 10 is at 3.
        Assert.Equal(new Vector3(5, 3, 0), s.ClosestPoint(new Vector3(5, 10, 0)));
        parent.Transform.Position = new Vector3(-5, 0, 0); // asked before anything else looks at the moved shape
        Assert.Equal(new Vector3(-5, 3, 0), s.ClosestPoint(new Vector3(-5, 10, 0)));
    }

    [Fact]
    public void Bounds_follow_the_shape_fields_of_a_box_and_a_capsule_at_rest()
    {
        var world = new World();
        var box = world.CreateObject("box").AddComponent<BoxCollider>();
        Assert.Equal(Vector3.One, box.Bounds.Size);
        // The objects stay put and bounds are read before a field changes, so the new size has to
        // come from noticing the field, not a moved transform.
        box.size = new Vector3(2, 3, 4);
        Assert.Equal(new Vector3(2, 3, 4), box.Bounds.Size);
        var capsule = world.CreateObject("capsule").AddComponent<CapsuleCollider>();
        Assert.Equal(new Vector3(1, 2, 1), capsule.Bounds.Size);
        capsule.height = 5;
        Assert.Equal(new Vector3(1, 5, 1), capsule.Bounds.Size);
        capsule.radius = 1;
        Assert.Equal(new Vector3(2, 5, 2), capsule.Bounds.Size);
        // Turning the axis to x swaps the extents: the 5 m lie along x, and twice the radius along
        // y and z.
        capsule.direction = 0;
        Assert.Equal(new Vector3(5, 2, 2), capsule.Bounds.Size);
        var controller = world.CreateObject("controller").AddComponent<CharacterController>();
        Assert.Equal(new Vector3(1, 2, 1), controller.Bounds.Size);
        controller.height = 3;
        controller.radius = 0.25f;
        Assert.Equal(new Vector3(0.5f, 3, 0.5f), controller.Bounds.Size);
    }
}
