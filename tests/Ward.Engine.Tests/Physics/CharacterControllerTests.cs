using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    [Fact]
    public void Controller_slides_along_a_wall_instead_of_entering_it()
    {
        CharacterController cc = null!;
        var host = Host(w =>
        {
            Box(w, "wall", new Vector3(2, 1.5f, 0), new Vector3(1, 3, 20)); // face at x = 1.5
            cc = Controller(w, "player", Vector3.Zero);
            cc.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.05f, 0, 0.05f);
        });
        host.Step(100);
        var mover = cc.GetComponent<ConstantMover>()!;
        Assert.All(mover.Positions, p => Assert.True(p.X <= 1.0f + 1e-4f, $"entered the wall at x = {p.X}"));
        var end = cc.Transform.Position;
        Assert.Equal(1.0f, end.X, 3);
        Assert.Equal(5.0f, end.Z, 2); // the part along the wall is kept in full
        Assert.Equal(0f, end.Y, 4);
        Assert.True((cc.LastCollisionFlags & CollisionFlags.Sides) != 0);
        Assert.Equal(0f, cc.Velocity.X, 3);
        Assert.Equal(0.05f / 0.02f, cc.Velocity.Z, 2);
    }

    [Fact]
    public void Controller_slides_along_a_turned_wall_and_stops_in_a_corner()
    {
        CharacterController cc = null!;
        BoxCollider wall = null!;
        var host = Host(w =>
        {
            wall = Box(w, "wall", new Vector3(3, 1, 0), new Vector3(0.4f, 2, 12));
            wall.Transform.EulerAngles = new Vector3(0, 30, 0);
            Box(w, "end", new Vector3(0, 1, 6), new Vector3(12, 2, 0.4f));
            cc = Controller(w, "player", Vector3.Zero, radius: 0.4f);
            cc.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.1f, 0, 0);
        });
        host.Step(200);
        foreach (var p in cc.GetComponent<ConstantMover>()!.Positions)
        {
            var axis = new Vector3(p.X, 1, p.Z);
            Assert.True(Vector3.Distance(axis, wall.ClosestPoint(axis)) >= 0.4f - 2e-3f, $"too deep at {p}");
        }
        // Pushed along the turned wall (+z) until the end wall held it: x and z both stuck.
        var end = cc.Transform.Position;
        Assert.True(end.Z > 4.5f, $"did not slide: {end}");
        host.Step(10);
        Assert.Equal(end.X, cc.Transform.Position.X, 2);
        Assert.Equal(end.Z, cc.Transform.Position.Z, 2);
    }

    [Fact]
    public void Controller_on_a_floor_is_grounded_and_keeps_its_height_while_walking()
    {
        CharacterController cc = null!;
        var host = Host(w =>
        {
            Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)); // top at y = 0
            cc = Controller(w, "player", Vector3.Zero);
            cc.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.1f, 0, 0);
        });
        host.Step(30);
        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 5);
        Assert.Equal(3f, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void Controller_ignores_triggers_and_moving_colliders_and_does_not_tunnel_through_a_thin_wall()
    {
        CharacterController cc = null!;
        var host = Host(w =>
        {
            Box(w, "zone", new Vector3(2, 1, 0), new Vector3(1, 2, 4), trigger: true);
            var crate = Box(w, "crate", new Vector3(4, 1, 0), new Vector3(1, 2, 4));
            crate.SceneObject.AddComponent<Rigidbody>().isKinematic = true;
            Box(w, "thin", new Vector3(8, 1, 0), new Vector3(0.05f, 2, 4));
            cc = Controller(w, "player", Vector3.Zero, radius: 0.3f);
        });
        host.Step();
        cc.Move(new Vector3(10, 0, 0)); // one large displacement: moved in sub-steps
        Assert.Equal(8f - 0.025f - 0.3f, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void Disabled_controller_does_not_move()
    {
        CharacterController cc = null!;
        var host = Host(w => cc = Controller(w, "player", Vector3.Zero));
        cc.Enabled = false;
        host.Step();
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitX));
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
    }
}
