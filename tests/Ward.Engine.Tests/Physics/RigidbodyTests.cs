/*
 * Runs a headless host in fixed 0.02 s steps and compares the bodies' positions, velocities and
 * turns with numbers worked out by hand. The tests share the Ball scene, a sphere at height 5 with
 * or without a floor, except the sliding test, which builds its own. A host is made per test, so
 * no state carries over. The expected values rest on the step length and on the velocity being
 * updated before the position; a change to either shifts them.
 */
using System.Numerics;
using Ward.Engine.Physics;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The floor is 1 thick and centred at -0.5, so its top lies at y = 0 and a ball of radius 0.5
    /// rests with its centre at 0.5.
    /// </summary>
    private static (Ward.Engine.Hosting.HeadlessHost Host, Rigidbody Body) Ball(bool floor = false, RigidbodyConstraints constraints = RigidbodyConstraints.None)
    {
        Rigidbody body = null!;
        var host = Host(w =>
        {
            if (floor) Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var o = w.CreateObject("ball");
            o.Transform.Position = new Vector3(0, 5, 0);
            o.AddComponent<SphereCollider>().radius = 0.5f;
            body = o.AddComponent<Rigidbody>();
            body.constraints = constraints;
        });
        return (host, body);
    }

    [Fact]
    public void Gravity_accelerates_a_free_body_at_9_81()
    {
        var (host, body) = Ball();
        host.Step(50); // one second
        // Fifty steps add 9.81 · 0.02 each, which makes 9.81. The factor 1275 below is 50 · 51 /
        // 2, so the ball falls 5.0031 and ends just under y = 0, where a floor would have stopped
        // it.
        Assert.Equal(-9.81f, body.velocity.Y, 3);
        // Semi-implicit Euler: the fall is Σ v·dt = 9.81 · 0.02² · (1 + … + 50).
        Assert.Equal(5f - 9.81f * 0.0004f * 1275f, body.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Ten steps last 0.2 s. With y free the fall is about 0.216, where 55 = 1 + … + 10; the
    /// FreezeRotation row expects it because that flag leaves positions free.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 5f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 5f)]
    [InlineData(RigidbodyConstraints.FreezeAll, 5f)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 5f - 9.81f * 0.0004f * 55f)]
    public void Frozen_axes_do_not_move(RigidbodyConstraints constraints, float y)
    {
        var (host, body) = Ball(constraints: constraints);
        // The body also gets motion on x and about y, so a flag that holds too much fails as well:
        // free, it moves 2 · 0.2 = 0.4 and turns 0.6 rad.
        body.angularVelocity = new Vector3(0, 3, 0);
        body.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        host.Step(10);
        Assert.Equal(y, body.Transform.Position.Y, 3);
        var xFrozen = (constraints & RigidbodyConstraints.FreezePositionX) != 0;
        Assert.Equal(xFrozen ? 0f : 0.4f, body.Transform.Position.X, 3);
        var turned = body.Transform.EulerAngles.Y;
        Assert.Equal((constraints & RigidbodyConstraints.FreezeRotationY) != 0, MathF.Abs(turned) < 1e-3f);
    }

    [Fact]
    public void Velocity_change_is_instant_and_a_body_comes_to_rest_on_the_floor()
    {
        var (host, body) = Ball(floor: true);
        body.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(0, 3, 0), body.velocity);
        // Thrown up at 3, the ball lands after about 1.3 s; 200 steps are 4 s, which leaves it
        // time to settle.
        host.Step(200);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
        Assert.Equal(0f, body.velocity.Y, 1);
        // A kinematic body stays where it is put. Left dynamic, it would drop about 0.22 in these
        // ten steps and fail the exact comparison.
        body.isKinematic = true;
        body.Transform.Position = new Vector3(0, 3, 0);
        host.Step(10);
        Assert.Equal(3f, body.Transform.Position.Y);
    }

    /// <summary>
    /// Force and Acceleration are scaled by the step: 4 / 2 · 0.02 = 0.04. A mass of zero or below
    /// counts as 1, so the impulse row with mass -1 expects 4 / 1 = 4 and not -4.
    /// </summary>
    public static TheoryData<ForceMode, float, Vector3, Vector3> Forces => new()
    {
        // mode, mass, vector → velocity after the next step (no gravity)
        { ForceMode.Force, 2, new Vector3(4, 0, -2), new Vector3(0.04f, 0, -0.02f) },      // over one 0.02 s step, by the mass
        { ForceMode.Force, 0, new Vector3(4, 0, 0), new Vector3(0.08f, 0, 0) },             // no mass counts as 1
        { ForceMode.Acceleration, 2, new Vector3(4, 0, 0), new Vector3(0.08f, 0, 0) },      // mass ignored
        { ForceMode.Impulse, 2, new Vector3(4, 0, 0), new Vector3(2, 0, 0) },               // at once, by the mass
        { ForceMode.Impulse, -1, new Vector3(4, 0, 0), new Vector3(4, 0, 0) },
        { ForceMode.VelocityChange, 2, new Vector3(4, 1, 0), new Vector3(4, 1, 0) },        // at once, mass ignored
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void Each_force_mode_changes_the_velocity_by_its_own_rule_once(ForceMode mode, float mass, Vector3 force, Vector3 velocity)
    {
        var (host, body) = Ball();
        host.World.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        body.mass = mass;
        body.AddForce(force, mode);
        var instant = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        // Force and Acceleration wait for the step, so the velocity is still zero here; the other
        // two modes act inside AddForce.
        Assert.Equal(instant ? velocity : Vector3.Zero, body.velocity);
        host.Step();
        Assert.True(Vector3.Distance(velocity, body.velocity) < 1e-5f, $"velocity {body.velocity}");
        // The first step already moves the body with its new velocity: 0.04 gives 0.0008, far
        // above the tolerance, so moving before updating the velocity would fail.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0) + velocity * 0.02f, body.Transform.Position) < 1e-5f);
        host.Step(); // a force or acceleration acts over one step only
        Assert.True(Vector3.Distance(velocity, body.velocity) < 1e-5f, $"velocity {body.velocity} after the second step");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezeRotationX)]
    [InlineData(RigidbodyConstraints.FreezeRotationY)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ)]
    public void Each_frozen_axis_keeps_its_position_or_angle_and_the_others_move(RigidbodyConstraints frozen)
    {
        var (host, body) = Ball(constraints: frozen);
        host.World.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        // The two calls add up: (1, 2, 3) · 0.02 from the acceleration and (1, 2, 3) at once, so
        // the axes end at 1.02, 2.04 and 3.06 unless frozen.
        body.AddForce(new Vector3(1, 2, 3), ForceMode.Acceleration);
        body.AddForce(new Vector3(1, 2, 3), ForceMode.VelocityChange);
        body.angularVelocity = new Vector3(0.5f, 1, 1.5f);
        host.Step(5);
        var moved = body.Transform.Position - new Vector3(0, 5, 0);
        var turned = body.angularVelocity;
        RigidbodyConstraints[] position = [RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ];
        RigidbodyConstraints[] rotation = [RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ];
        for (var axis = 0; axis < 3; axis++)
        {
            Assert.Equal(frozen == position[axis], moved[axis] == 0);
            Assert.Equal(frozen == position[axis] ? 0 : (axis + 1) * 1.02f, body.velocity[axis], 4); // the acceleration acted in the first step
            Assert.Equal(frozen == rotation[axis], turned[axis] == 0);
        }
        // The body turned about what is left of its angular velocity, by its length × the time.
        var w = Rigidbody.ConstrainAngular(new Vector3(0.5f, 1, 1.5f), frozen);
        // Five steps are 0.1 s. The angular velocity stays constant, so the small turns share one
        // axis and add up; with x frozen w is (0, 1, 1.5) and the angle about 0.18 rad.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), w.Length() * 0.1f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, body.Transform.Rotation)) > 0.99999f, $"rotation {body.Transform.Rotation}");
    }

    [Fact]
    public void A_body_slides_on_a_floor_keeping_its_speed_along_it_and_trigger_colliders_and_zones_do_not_hold_it()
    {
        Rigidbody slider = null!, ghost = null!, overZone = null!;
        var host = Host(w =>
        {
            Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 10));
            // The zone covers z from 6 to 10 and the floor ends at z = 5, so the ball at z = 8 has
            // nothing but the trigger under it.
            Box(w, "zone", new Vector3(0, -0.5f, 8), new Vector3(40, 1, 4), trigger: true);
            Rigidbody Make(string name, Vector3 at, bool trigger)
            {
                var o = w.CreateObject(name);
                o.Transform.Position = at;
                var s = o.AddComponent<SphereCollider>();
                s.radius = 0.5f;
                s.isTrigger = trigger;
                return o.AddComponent<Rigidbody>();
            }
            slider = Make("slider", new Vector3(-5, 1, 0), false);
            ghost = Make("ghost", new Vector3(5, 1, 0), true);
            overZone = Make("over the zone", new Vector3(0, 1, 8), false);
        });
        slider.velocity = new Vector3(2, 0, 0);
        host.Step(50);
        Assert.Equal(0.5f, slider.Transform.Position.Y, 2);
        // Landing must take away the vertical speed alone: x keeps 2, and one second carries the
        // slider from -5 to -3.
        Assert.Equal(2f, slider.velocity.X, 4);
        Assert.Equal(-3f, slider.Transform.Position.X, 3);
        Assert.True(ghost.Transform.Position.Y < -2, $"trigger ball at {ghost.Transform.Position}");
        Assert.True(overZone.Transform.Position.Y < -2, $"ball over the zone at {overZone.Transform.Position}");
    }

    [Fact]
    public void Bodies_and_colliders_that_come_and_go_are_moved_and_resolved_from_the_next_step()
    {
        var (host, body) = Ball(floor: true);
        var physics = host.World.GetSystem<PhysicsWorld>();
        var others = new List<Rigidbody>();
        for (var i = 0; i < 2; i++)
        {
            var o = host.World.CreateObject("bare" + i);
            o.Transform.Position = new Vector3(3 + i, 5, 0);
            others.Add(o.AddComponent<Rigidbody>());
        }
        Assert.Equal(3, physics.Bodies.Count);
        body.Enabled = false; // leaves: the others keep falling, it stays where it is
        Assert.Equal(2, physics.Bodies.Count);
        host.Step(10);
        Assert.Equal(5f, body.Transform.Position.Y);
        Assert.All(others, b => Assert.True(b.Transform.Position.Y < 4.9f));
        // A collider added to a falling body lands it on the floor; the bare one falls through.
        others[0].SceneObject.AddComponent<SphereCollider>().radius = 0.5f;
        body.Enabled = true;
        // The ball needs about 1 s to land from height 5 and gets 3 s; the bare body is far below
        // the floor by then.
        host.Step(150);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
        Assert.Equal(0.5f, others[0].Transform.Position.Y, 2);
        Assert.True(others[1].Transform.Position.Y < -5);
    }
}
