/*
 * Checks how a character controller moves against boxes: it slides along walls, stops in corners,
 * stands on floors and reports what it touched. Setup callbacks build the scene; then either a
 * ConstantMover asks for the same displacement step after step and records positions, or the test
 * calls Move itself and reads flags and position. Expected values follow from the box faces and
 * the capsule's radius, with 0.02 s a step for velocities. Small tolerances allow for slight
 * overlap with turned walls.
 */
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
        // Assigned inside the setup callback, which has run by the time Host returns, so the null
        // is replaced before anything reads it.
        CharacterController cc = null!;
        var host = Host(w =>
        {
            Box(w, "wall", new Vector3(2, 1.5f, 0), new Vector3(1, 3, 20)); // face at x = 1.5
            cc = Controller(w, "player", Vector3.Zero);
            cc.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.05f, 0, 0.05f);
        });
        host.Step(100);
        var mover = cc.GetComponent<ConstantMover>()!;
        // The face at 1.5 less the radius of 0.5 gives 1.0. The recorded positions are checked as
        // well as the end, because a brief entry would not show in the final one.
        Assert.All(mover.Positions, p => Assert.True(p.X <= 1.0f + 1e-4f, $"entered the wall at x = {p.X}"));
        var end = cc.Transform.Position;
        Assert.Equal(1.0f, end.X, 3);
        Assert.Equal(5.0f, end.Z, 2); // the part along the wall is kept in full
        Assert.Equal(0f, end.Y, 4);
        Assert.True((cc.LastCollisionFlags & CollisionFlags.Sides) != 0);
        // Velocity comes from the movement achieved, not the one asked for: x is 0 against the
        // wall, z is 0.05 / 0.02 = 2.5 m/s.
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
            // At y = 1 the capsule's side is straight and the walls, 0 to 2 m high, are beside it,
            // so the distance from this point on its axis to the wall can be held against the
            // radius.
            var axis = new Vector3(p.X, 1, p.Z);
            Assert.True(Vector3.Distance(axis, wall.ClosestPoint(axis)) >= 0.4f - 2e-3f, $"too deep at {p}");
        }
        // Pushed along the turned wall (+z) until the end wall held it: x and z both stuck.
        var end = cc.Transform.Position;
        // The end wall's near face is at z = 5.8, so 5.4 is as far as a radius of 0.4 allows; past
        // 4.5 the capsule must have slid there, as it is pushed along x alone.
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
            // The crate's Rigidbody makes it a moving collider, which Move passes through, as it
            // does the zone. The thin wall has none and must hold.
            var crate = Box(w, "crate", new Vector3(4, 1, 0), new Vector3(1, 2, 4));
            crate.SceneObject.AddComponent<Rigidbody>().isKinematic = true;
            Box(w, "thin", new Vector3(8, 1, 0), new Vector3(0.05f, 2, 4));
            cc = Controller(w, "player", Vector3.Zero, radius: 0.3f);
        });
        host.Step();
        cc.Move(new Vector3(10, 0, 0)); // one large displacement: moved in sub-steps
        // The near face at 7.975 less the radius gives 7.675. One undivided jump to x = 10 would
        // land past the wall without touching it.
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

    /// <summary>
    /// The scene name selects the box built in the test below, placed so that the capsule meets it
    /// partway: under a ceiling at 3 m, a capsule 2 m tall can rise 1 of the 2 m asked for.
    /// </summary>
    public static TheoryData<string, Vector3, CollisionFlags, bool, Vector3> Touches => new()
    {
        // scene, displacement → flags, grounded, feet afterwards (the capsule: radius 0.5, 2 m tall, feet at the origin)
        { "open", new Vector3(1, 0, 0), CollisionFlags.None, false, new Vector3(1, 0, 0) },
        { "wall", new Vector3(2, 0, 0), CollisionFlags.Sides, false, new Vector3(1, 0, 0) },
        { "ceiling", new Vector3(0, 2, 0), CollisionFlags.Above, false, new Vector3(0, 1, 0) },
        { "floor", new Vector3(0, -1, 0), CollisionFlags.Below, true, new Vector3(0, -0.5f, 0) },
        { "floor within the skin", Vector3.Zero, CollisionFlags.Below, true, Vector3.Zero },
        { "floor beyond the skin", Vector3.Zero, CollisionFlags.None, false, Vector3.Zero },
        { "floor zone", new Vector3(0, -1, 0), CollisionFlags.None, false, new Vector3(0, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Move_reports_where_it_touched_and_whether_it_stands(string scene, Vector3 displacement, CollisionFlags flags, bool grounded, Vector3 feet)
    {
        CharacterController cc = null!;
        var host = Host(w =>
        {
            // "open" matches no case, so that scene holds the controller alone.
            switch (scene)
            {
                case "wall": Box(w, "wall", new Vector3(2, 1, 0), new Vector3(1, 4, 4)); break;        // face at x = 1.5
                case "ceiling": Box(w, "ceiling", new Vector3(0, 3.5f, 0), new Vector3(4, 1, 4)); break; // underside at y = 3
                case "floor": Box(w, "floor", new Vector3(0, -1, 0), new Vector3(4, 1, 4)); break;       // top at y = -0.5
                // Top at y = −0.005: near enough to stand on even with no displacement.
                case "floor within the skin": Box(w, "floor", new Vector3(0, -0.505f, 0), new Vector3(4, 1, 4)); break;
                // Top at y = −0.03: out of reach, so the skin is between 5 and 30 mm.
                case "floor beyond the skin": Box(w, "floor", new Vector3(0, -0.53f, 0), new Vector3(4, 1, 4)); break;
                case "floor zone": Box(w, "floor", new Vector3(0, -1, 0), new Vector3(4, 1, 4), trigger: true); break;
            }
            cc = Controller(w, "player", Vector3.Zero);
        });
        host.Step();
        Assert.Equal(flags, cc.Move(displacement));
        Assert.Equal(flags, cc.LastCollisionFlags);
        Assert.Equal(grounded, cc.IsGrounded);
        Assert.True(Vector3.Distance(feet, cc.Transform.Position) < 2e-3f, $"feet at {cc.Transform.Position}");
        // 2 mm of position error over a 0.02 s step is 0.1 m/s, so this tolerance matches the one
        // above.
        Assert.True(Vector3.Distance((cc.Transform.Position - Vector3.Zero) / 0.02f, cc.Velocity) < 0.1f, $"velocity {cc.Velocity}");
    }

    [Fact]
    public void Controller_driven_into_a_narrowing_corner_stops_without_entering_either_wall()
    {
        CharacterController cc = null!;
        BoxCollider left = null!, right = null!;
        var host = Host(w =>
        {
            // Two walls meeting at a point ahead on +x, 30° either side of the way in.
            left = Box(w, "left", new Vector3(3, 1, 1), new Vector3(6, 2, 0.4f));
            left.Transform.EulerAngles = new Vector3(0, 30, 0);
            right = Box(w, "right", new Vector3(3, 1, -1), new Vector3(6, 2, 0.4f));
            right.Transform.EulerAngles = new Vector3(0, -30, 0);
            cc = Controller(w, "player", Vector3.Zero, radius: 0.4f);
            cc.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.2f, 0, 0);
        });
        host.Step(60);
        var end = cc.Transform.Position;
        host.Step(5);
        // Five more steps ask for 1 m, so less than 0.05 m means the corner holds the capsule
        // apart from small corrections.
        Assert.True(Vector3.Distance(end, cc.Transform.Position) < 0.05f, $"still moving: {end} → {cc.Transform.Position}");
        foreach (var p in cc.GetComponent<ConstantMover>()!.Positions)
            foreach (var wall in new[] { left, right })
            {
                var axis = new Vector3(p.X, 1, p.Z);
                Assert.True(Vector3.Distance(axis, wall.ClosestPoint(axis)) >= 0.4f - 5e-3f, $"inside {wall.Name} at {p}");
            }
        Assert.True((cc.LastCollisionFlags & CollisionFlags.Sides) != 0);
    }
}
