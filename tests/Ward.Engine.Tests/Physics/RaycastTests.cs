using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private static World Row()
    {
        // Along +x from the origin: a trigger at 1, a box on layer 0 at 3, a sphere on layer 3 at 6, a capsule on layer 5 at 9.
        var host = Host(w =>
        {
            Box(w, "trigger", new Vector3(1, 0, 0), new Vector3(0.5f, 1, 1), trigger: true);
            Box(w, "box", new Vector3(3, 0, 0), new Vector3(1, 1, 1));
            var s = w.CreateObject("sphere");
            s.Layer = 3;
            s.Transform.Position = new Vector3(6, 0, 0);
            s.AddComponent<SphereCollider>().radius = 0.5f;
            var c = w.CreateObject("capsule");
            c.Layer = 5;
            c.Transform.Position = new Vector3(9, 0, 0);
            var cap = c.AddComponent<CapsuleCollider>();
            cap.direction = 2;
            cap.radius = 0.25f;
        });
        host.Step();
        return host.World;
    }

    public static TheoryData<float, int, bool, string?, float> Cases => new()
    {
        // maxDistance, layerMask, hitTriggers → collider name, distance
        { float.PositiveInfinity, ~0, false, "box", 2.5f },
        { float.PositiveInfinity, ~0, true, "trigger", 0.75f },
        { 2.4f, ~0, false, null, 0 },
        { 2.5f, ~0, false, "box", 2.5f },
        { float.PositiveInfinity, ~1, false, "sphere", 5.5f },
        { 5.4f, ~1, false, null, 0 },
        { float.PositiveInfinity, 1 << 5, false, "capsule", 8.75f },
        { float.PositiveInfinity, 1 << 7, true, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raycast_finds_the_nearest_collider_within_mask_and_distance(float maxDistance, int mask, bool triggers, string? name, float distance)
    {
        var world = Row();
        var hit = PhysicsQueries.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var info, maxDistance, mask, triggers);
        Assert.Equal(name is not null, hit);
        if (!hit) return;
        Assert.Equal(name, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(distance, info.Point.X, 3);
        Assert.Equal(0f, info.Point.Y);
        Assert.Equal(-1f, info.Normal.X, 3);
    }

    [Fact]
    public void Ray_from_inside_a_collider_ignores_it_and_a_ray_can_hit_a_turned_box_from_above()
    {
        var world = Row();
        Assert.True(world.GetSystem<PhysicsWorld>().Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("sphere", hit.Collider.Name);

        var box = (BoxCollider)world.Find("box")!.GetComponent<Collider>()!;
        box.Transform.EulerAngles = new Vector3(0, 0, 45);
        Assert.True(PhysicsQueries.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.Distance, 3); // the turned box's top edge
    }
}
