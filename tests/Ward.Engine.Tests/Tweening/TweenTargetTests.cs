/*
 * Exercises the link between a tween and its target, which may be a transform, a component, a
 * scene object or any plain object. Tests start tweens in a headless world, step past their length
 * and read back values, callbacks and the count of active tweens. Each test makes its own world
 * through OneObject, except the one that uses a separate thread to find out what happens without a
 * world. The rotation theory compares each frame with a spherical blend worked out independently.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.Tweening;

/// <summary>What tweens belong to, what stops them, what their callbacks may do, and how rotations turn.</summary>
public sealed class TweenTargetTests
{
    /// <summary>
    /// The setup callback fills in the transform during Create, so it is non-null on return. At the
    /// default 0.05 s a frame, 0.5 s takes 10 frames.
    /// </summary>
    private static (HeadlessHost Host, Transform T) OneObject(double frameSeconds = 0.05)
    {
        Transform? t = null;
        var host = HeadlessHost.Create(w => t = w.CreateObject("box").Transform, frameSeconds);
        return (host, t!);
    }

    /// <summary>
    /// The rows with false are the control: the same tween must complete when its target is left
    /// alone, which shows that the destruction is what stopped it.
    /// </summary>
    [Theory]
    [InlineData("transform", true)]
    [InlineData("component", true)]
    [InlineData("object", true)]
    [InlineData("transform", false)]
    [InlineData("component", false)]
    [InlineData("object", false)]
    public void A_tween_whose_target_is_destroyed_stops_without_completing(string target, bool destroyed)
    {
        var (host, t) = OneObject();
        var image = t.SceneObject.AddComponent<Image>();
        var completed = false;
        var value = 0f;
        var tween = target switch
        {
            "transform" => t.TweenLocalMoveX(1, 0.5f),
            "component" => image.TweenFill(0.5f, 0.5f),
            _ => Tweens.To(t.SceneObject, () => value, v => value = v, 1f, 0.5f),
        };
        tween.OnComplete(() => completed = true);
        host.Step();
        // Only the image goes here; its object lives on, so the tween has to follow the component
        // and not the object.
        if (destroyed && target == "component") host.World.Destroy(image);
        else if (destroyed) host.World.Destroy(t.SceneObject);
        host.Step(20);
        Assert.False(tween.IsActive);
        Assert.Equal(!destroyed, completed);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void IsTweening_tells_whose_tweens_run()
    {
        var (host, t) = OneObject();
        var other = host.World.CreateObject("other").Transform;
        var owner = new object();
        other.TweenScale(2f, 0.5f);
        // A value tween has no object of its own to belong to; SetTarget lets any reference stand
        // as its owner.
        Tweens.Value(0, 1, 0.1f, _ => { }).SetTarget(owner);
        var mine = t.TweenLocalMoveX(1, 0.2f);
        Assert.True(Tweens.IsTweening(t));
        Assert.True(Tweens.IsTweening(owner));
        Assert.False(Tweens.IsTweening(host.World.CreateObject("idle").Transform));
        Assert.Same(t, mine.Target);
        // Four frames are 0.2 s: the tweens of 0.1 s and 0.2 s are over, the one of 0.5 s is not.
        host.Step(4);
        Assert.False(Tweens.IsTweening(t));
        Assert.False(Tweens.IsTweening(owner));
        Assert.True(Tweens.IsTweening(other));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_its_tween_and_the_others_play_on_to_their_end()
    {
        var (host, t) = OneObject();
        var other = host.World.CreateObject("other").Transform;
        var completed = 0;
        using var log = new LogCapture();
        var throws = 1;
        // The counter is above 0 on the first update only, so exactly one exception is thrown and
        // the later updates run normally.
        t.TweenLocalMoveX(1, 0.2f).OnComplete(() => completed++)
            .OnUpdate(() => { if (throws-- > 0) throw new InvalidOperationException("bad update"); });
        other.TweenLocalMoveX(1, 0.2f).OnComplete(() => completed++);
        host.Step(4);
        Assert.Equal(2, completed);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Equal(1f, other.LocalPosition.X);
        Assert.Equal(1, host.World.ExceptionCount);
        Assert.Contains(log.Errors, e => e.Contains("Tween callback threw InvalidOperationException: bad update"));
    }

    [Fact]
    public void Vector_tweens_write_through_their_setter_and_kill_tweens_counts_what_it_stopped()
    {
        var (host, t) = OneObject();
        var anchored = new Vector3(10, 0, 0);
        var owner = new object();
        Tweens.To(owner, () => anchored, v => anchored = v, new Vector3(0, 4, 0), 0.2f).SetEase(Ease.Linear);
        // Half of 0.2 s, so each component is half way: x from 10 to 0 gives 5, y from 0 to 4
        // gives 2.
        host.Step(2);
        Assert.Equal(new Vector3(5, 2, 0), anchored);
        host.Step(2);
        Assert.Equal(new Vector3(0, 4, 0), anchored);

        t.TweenLocalMoveX(1, 1f);
        t.TweenScale(2f, 1f);
        Assert.Equal(2, t.KillTweens());
        // The owner's tween has already finished, and finished tweens are not counted.
        Assert.Equal(0, Tweens.Kill(owner));
    }

    [Fact]
    public void Outside_any_world_tweens_cannot_start_and_nothing_is_tweening()
    {
        // These start out different from the expected results, so a thread that did nothing would
        // fail the test.
        Exception? error = null;
        var tweening = true;
        var killed = -1;
        var thread = new Thread(() =>
        {
            tweening = Tweens.IsTweening(new object());
            killed = Tweens.Kill(new object());
            // Record.Exception hands the error back as a value; unhandled on this thread it would
            // bring down the test process.
            error = Record.Exception(() => Tweens.Value(0, 1, 1f, _ => { }));
        });
        thread.Start();
        // Wait for the thread before reading the variables it writes.
        thread.Join();
        Assert.False(tweening);
        Assert.Equal(0, killed);
        var e = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("No world is running", e.Message);
    }

    /// <summary>Turns from one orientation to another; with a linear ease each frame sits where a spherical blend puts it.</summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 80f, 140f, -20f)] // a wide turn about a tilted axis
    [InlineData(10f, 20f, 30f, 11f, 21.5f, 30.5f)] // a turn of about two degrees
    [InlineData(0f, 350f, 0f, 0f, 10f, 0f)] // across north, the short way
    public void Rotations_turn_at_an_even_pace_along_the_shortest_arc(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var (host, t) = OneObject(0.02);
        t.LocalEulerAngles = new Vector3(x0, y0, z0);
        var from = t.LocalRotation;
        var to = EulerMath.FromEuler(new Vector3(x1, y1, z1));
        // A quaternion and its negative are the same rotation; the one with a non-negative dot
        // product lies on the shorter arc.
        if (Quaternion.Dot(from, to) < 0) to = -to;
        t.TweenLocalRotate(new Vector3(x1, y1, z1), 0.2f).SetEase(Ease.Linear);
        for (var i = 1; i <= 10; i++)
        {
            host.Step();
            var expected = Quaternion.Slerp(from, to, i / 10f);
            var d = Quaternion.Conjugate(expected) * t.LocalRotation; // what is left between them, precise near 0
            // The vector part's length is the sine of half the angle. Going through the cosine
            // would fail at this size: for 0.02° it differs from 1 by about 1.5e-8, less than a
            // float can show there.
            var off = 2f * MathF.Asin(MathF.Min(1f, new Vector3(d.X, d.Y, d.Z).Length())) * 180f / MathF.PI;
            Assert.True(off < 0.02f, $"frame {i}: {off}° off the arc");
        }
    }
}
