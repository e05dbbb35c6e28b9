using System.Numerics;
using Ward.Engine.Physics;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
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
        Assert.Equal(-9.81f, body.velocity.Y, 3);
        // Semi-implicit Euler: the fall is Σ v·dt = 9.81 · 0.02² · (1 + … + 50).
        Assert.Equal(5f - 9.81f * 0.0004f * 1275f, body.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 5f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 5f)]
    [InlineData(RigidbodyConstraints.FreezeAll, 5f)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 5f - 9.81f * 0.0004f * 55f)]
    public void Frozen_axes_do_not_move(RigidbodyConstraints constraints, float y)
    {
        var (host, body) = Ball(constraints: constraints);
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
        host.Step(200);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
        Assert.Equal(0f, body.velocity.Y, 1);
        body.isKinematic = true;
        body.Transform.Position = new Vector3(0, 3, 0);
        host.Step(10);
        Assert.Equal(3f, body.Transform.Position.Y);
    }
}
