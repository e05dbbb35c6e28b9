/*
 * Covers the life of a tween from start to completion or kill: timing, callbacks, loops, delays,
 * update modes, pooled handles and shakes. Each test builds a world of its own through OneObject,
 * starts tweens and advances them by stepping the host a counted number of frames. The counts
 * follow from duration divided by frame length, 1/60 s unless a test passes another, and several
 * tests stop one frame short to show that a tween is still running. Changing a duration therefore
 * means changing the steps with it.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;

namespace Ward.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// The setup callback assigns the transform while Create runs, so it is non-null on return.
    /// </summary>
    private static (HeadlessHost Host, Transform T) OneObject(double frameSeconds = 1.0 / 60.0)
    {
        Transform? t = null;
        var host = HeadlessHost.Create(w => t = w.CreateObject("box").Transform, frameSeconds);
        return (host, t!);
    }

    [Fact]
    public void A_tween_of_0_3_s_reaches_its_target_on_the_frame_that_reaches_0_3_s_and_calls_back_there()
    {
        var (host, t) = OneObject();
        // Moves the clock off zero first, so the tween's time has to count from its own start.
        host.Step(3);
        var startTime = host.Clock.Time;
        // A value no frame count can have, so it stands for "not called yet".
        long completedAt = -1;
        var tween = t.TweenMove(new Vector3(3, 0, -1), 0.3f).OnComplete(() => completedAt = host.Clock.FrameCount);
        var madeAt = host.Clock.FrameCount;

        // 0.3 s is 18 frames of 1/60 s; this stops one short.
        host.Step(17);
        Assert.Equal(-1, completedAt);
        Assert.NotEqual(new Vector3(3, 0, -1), t.Position);
        Assert.True(tween.IsActive);

        host.Step();
        Assert.Equal(madeAt + 18, completedAt);
        Assert.Equal(0.3, host.Clock.Time - startTime, 5);
        Assert.Equal(new Vector3(3, 0, -1), t.Position); // exactly, not nearly
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_killed_tween_never_calls_back_and_leaves_the_value_where_it_was()
    {
        var (host, t) = OneObject();
        var calls = 0;
        // Updates add 100 and completion adds 1, so a failure shows which callback ran.
        var tween = t.TweenLocalMoveX(5, 0.5f).OnComplete(() => calls++).OnUpdate(() => calls += 100);
        host.Step(10);
        // Updates before the kill are legitimate; only calls from here on count.
        calls = 0;
        var x = t.LocalPosition.X;
        tween.Kill();
        // The tween would have ended after 30 frames, so 70 in all leave ample time for a wrong
        // callback.
        host.Step(60);
        Assert.Equal(0, calls);
        Assert.Equal(x, t.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_the_tween_that_reuses_its_object()
    {
        var (host, t) = OneObject();
        var first = t.TweenScale(2f, 0.1f);
        host.Step(10); // completes; its object goes back to the pool
        Assert.False(first.IsActive);
        var second = t.TweenScale(3f, 0.2f);
        first.Kill();
        // Each call would spoil the second tween if it got through: the delay would keep it from
        // finishing in 13 frames, and the callback would throw.
        first.SetDelay(5).OnComplete(() => throw new InvalidOperationException("stale handle changed a new tween"));
        Assert.True(second.IsActive);
        // 0.2 s is 12 frames, and one is spare.
        host.Step(13);
        Assert.Equal(new Vector3(3), t.LocalScale);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_and_can_complete_them()
    {
        var (host, a) = OneObject();
        var b = host.World.CreateObject("other").Transform;
        var doneA = 0;
        var doneB = 0;
        a.TweenMove(Vector3.One, 1f).OnComplete(() => doneA++);
        a.TweenScale(4f, 1f);
        b.TweenMove(Vector3.One, 0.5f).OnComplete(() => doneB++);
        host.Step(5);

        // Completing sets the end values at once and runs the callback inside this call, so the
        // next lines can check without a step.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.Equal(1, doneA);
        Assert.Equal(Vector3.One, a.Position);
        Assert.Equal(new Vector3(4), a.LocalScale);
        // Runs past the natural end of both targets' tweens: the killed one must not complete a
        // second time, while the other target's must complete normally.
        host.Step(60);
        Assert.Equal(1, doneA);
        Assert.Equal(1, doneB);

        // An object stands for the tweens of its transform.
        var stopped = 0;
        a.TweenLocalMoveY(9, 1f).OnComplete(() => stopped++);
        Assert.Equal(1, Tweens.Kill(a.SceneObject));
        // Without the complete flag the kill is silent, and 70 frames pass the 60 the move would
        // have needed.
        host.Step(70);
        Assert.Equal(0, stopped);
    }

    [Fact]
    public void Shortest_way_rotation_from_350_to_10_degrees_turns_20_degrees()
    {
        var (host, t) = OneObject();
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        var start = t.LocalRotation;
        t.TweenLocalRotate(new Vector3(0, 10, 0), 0.2f).SetEase(Ease.Linear);
        var largest = 0f;
        for (var i = 0; i < 12; i++)
        {
            host.Step();
            // Going the long way round would pass near 180° from the start, so the largest angle
            // seen tells the two ways apart, which the end value cannot.
            largest = MathF.Max(largest, AngleBetween(start, t.LocalRotation));
        }
        Assert.Equal(20f, largest, 0.05f);
        Assert.Equal(10f, t.LocalEulerAngles.Y, 0.01f);

        // Half way it passes through 0°, not 180°.
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        t.TweenLocalRotate(new Vector3(0, 10, 0), 0.2f).SetEase(Ease.Linear);
        host.Step(6);
        var y = t.LocalEulerAngles.Y;
        // The angle should be 0°, but rounding may put it just below, where it reads as nearly
        // 360°.
        Assert.True(y < 1f || y > 359f, $"half way at {y}°");
    }

    [Fact]
    public void World_rotation_tween_of_a_child_ends_on_the_world_angles()
    {
        var (host, parent) = OneObject();
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = host.World.CreateObject("child", parent).Transform;
        child.TweenRotate(new Vector3(0, 45, 0), 0.1f);
        host.Step(6);
        Assert.Equal(45f, child.EulerAngles.Y, 0.01f);
        // The child's world angle is the parent's 90° plus its own, so 45° in the world needs −45°
        // locally, read back as 315°.
        Assert.Equal(315f, child.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// With a target of 2: Restart ends there, Yoyo ends at 0 after an even number of loops and at
    /// 2 after an odd one, and Incremental adds 2 a loop, so three give 6.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 2f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2f)]
    [InlineData(LoopType.Incremental, 3, 6f)]
    public void Loops_end_where_their_kind_says(LoopType type, int loops, float expected)
    {
        var (host, t) = OneObject(0.05);
        var completions = 0;
        var tween = t.TweenLocalMoveX(2, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // One loop is 10 frames. Stopping one short shows that the tween lasts for all its loops,
        // and the single completion that the callback is not run per loop.
        host.Step(10 * loops - 1);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(expected, t.LocalPosition.X, 4);
    }

    [Fact]
    public void A_yoyo_goes_back_on_its_second_loop_and_an_endless_tween_never_completes()
    {
        var (host, t) = OneObject(0.05);
        var tween = t.TweenLocalMoveX(2, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Step(13); // 0.65 s: 0.15 s into the way back
        // 0.15 s of 0.5 s is 30% of the way back from 2, so 2 − 0.6 = 1.4.
        Assert.Equal(1.4f, t.LocalPosition.X, 3);
        host.Step(2000);
        Assert.True(tween.IsActive);
        Assert.InRange(t.LocalPosition.X, 0f, 2f);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_ends()
    {
        var (host, t) = OneObject(0.05);
        var tween = t.TweenMove(new Vector3(0, 0, 10), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(0f, t.Position.Z);
        t.Position = new Vector3(0, 0, 5); // moved during the delay: the tween starts from here
        // The 10 frames of delay are now over but no tween time has passed, so z is still the 5
        // set by hand.
        host.Step(5);
        Assert.Equal(5f, t.Position.Z, 3);
        host.Step(5);
        Assert.Equal(7.5f, t.Position.Z, 3);
        // Elapsed leaves out the delay: 15 frames are 0.75 s, of which 0.25 s belong to the tween.
        Assert.Equal(0.25f, tween.Elapsed, 3);
        host.Step(5);
        Assert.Equal(10f, t.Position.Z);
    }

    [Fact]
    public void Physics_tweens_advance_per_physics_step_and_unscaled_tweens_ignore_the_pause()
    {
        var (host, t) = OneObject(0.04);
        var steps = 0;
        t.TweenLocalMoveX(1, 0.2f).SetUpdate(TweenUpdate.Physics).SetEase(Ease.Linear).OnUpdate(() => steps++);
        host.Step(5); // ten physics steps of 0.02 s
        Assert.Equal(10, steps);
        Assert.Equal(1f, t.LocalPosition.X);

        // With scaled time stopped, the same five frames of 0.04 s finish the unscaled tween of
        // 0.2 s and leave the scaled one where it began.
        host.Clock.TimeScale = 0;
        var other = host.World.CreateObject("ui").Transform;
        other.TweenScale(2f, 0.2f).SetUnscaled();
        t.TweenLocalMoveX(5, 0.2f);
        host.Step(5);
        Assert.Equal(new Vector3(2), other.LocalScale);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_without_calling_back()
    {
        var (host, t) = OneObject();
        var completed = 0;
        var updates = 0;
        t.TweenMove(Vector3.One, 0.5f).OnComplete(() => completed++).OnUpdate(() => updates++);
        host.Step(2);
        host.World.Destroy(t.SceneObject); // goes at the end of the next frame, which still updates it once
        host.Step(60);
        Assert.Equal(0, completed);
        // Two updates before the destruction and one in the frame that carries it out.
        Assert.Equal(3, updates);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_completion_callback_can_chain_a_new_tween_on_the_same_target()
    {
        var (host, t) = OneObject(0.025);
        var done = false;
        // A scale pop: up, then back, then done.
        t.TweenScale(1.1f, 0.075f).SetEase(Ease.Linear).OnComplete(() =>
            t.TweenScale(1f, 0.075f).SetEase(Ease.Linear).OnComplete(() => done = true));
        host.Step(3);
        Assert.Equal(new Vector3(1.1f), t.LocalScale);
        // Each half lasts 3 frames. The chained tween does not advance in the frame that creates
        // it, so it is still running after frame 5 and ends on frame 6.
        host.Step(2);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Shake_moves_around_and_returns_to_the_start_position()
    {
        var (host, t) = OneObject();
        t.LocalPosition = new Vector3(1, 2, 3);
        var farthest = 0f;
        var finished = false;
        t.ShakePosition(0.5f, strength: 2f, vibrato: 10, randomness: 90, snapping: false, fadeOut: true).OnComplete(() => finished = true);
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            var d = Vector3.Distance(t.LocalPosition, new Vector3(1, 2, 3));
            // 1.7321 is √3: with a strength of 2 on each of three axes, the farthest corner lies
            // about 3.464 away.
            Assert.True(d <= 2f * 1.7321f + 1e-3f, $"offset {d} beyond the strength");
            farthest = MathF.Max(farthest, d);
        }
        Assert.True(finished);
        Assert.True(farthest > 0.5f);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);

        // Fading out: the late jolts are smaller than the early ones.
        host.Step();
        var early = 0f;
        var late = 0f;
        t.ShakePosition(1f, 1f);
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            var d = Vector3.Distance(t.LocalPosition, new Vector3(1, 2, 3));
            // The first third of a second is set against roughly the last quarter; the frames
            // between are left out to keep the two well apart.
            if (i < 20) early = MathF.Max(early, d);
            if (i >= 45) late = MathF.Max(late, d);
        }
        Assert.True(late < early * 0.5f, $"early {early}, late {late}");
    }

    [Fact]
    public void Snapping_shake_keeps_whole_units_and_punch_springs_back_to_the_start_scale()
    {
        var (host, t) = OneObject();
        // Strength is given per axis here, and 0 on y must hold that axis still.
        t.ShakePosition(0.3f, new Vector3(3, 0, 3), snapping: true);
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            var p = t.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(0f, p.Y);
        }

        var maxScale = 0f;
        // The shake has 8 of its 18 frames left at this point; it drives the position and the
        // punch the scale, so they do not disturb each other.
        t.PunchScale(new Vector3(0.2f), 0.5f, vibrato: 10, elasticity: 1f);
        // 0.5 s is 30 frames, and one is spare for the return to the start scale.
        for (var i = 0; i < 31; i++)
        {
            host.Step();
            maxScale = MathF.Max(maxScale, t.LocalScale.X);
        }
        Assert.InRange(maxScale, 1.1f, 1.2f + 1e-4f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Generic_value_and_colour_tweens_write_through_their_setters()
    {
        var (host, _) = OneObject(0.05);
        var values = new List<float>();
        // The list's Add is the setter, so the values show one write a frame, 2.5 apart, and no
        // initial write of 10.
        Tweens.Value(10, 20, 0.2f, values.Add).SetEase(Ease.Linear);
        var colour = Color.White;
        var owner = new object();
        Tweens.To(owner, () => colour, c => colour = c, Color.Red.WithAlpha(0), 0.1f);
        var fill = 0f;
        Tweens.To(owner, () => fill, f => fill = f, 1f, 0.1f);
        host.Step(4);
        Assert.Equal([12.5f, 15f, 17.5f, 20f], values);
        Assert.Equal(new Color(1, 0, 0, 0), colour);
        Assert.Equal(1f, fill);
        // Both of the owner's tweens lasted 0.1 s, 2 of the 4 frames, so none is left.
        Assert.False(Tweens.IsTweening(owner));
    }

    [Fact]
    public void Ease_OutQuad_is_the_default()
    {
        var (host, t) = OneObject(0.05);
        t.TweenLocalMoveX(1, 0.5f);
        host.Step(5);
        // Half way in time the quadratic gives 0.75, where a linear default would give 0.5.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f), t.LocalPosition.X, 4);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, so the sign is dropped and the
        // result lies between 0° and 180°. The cap at 1 keeps rounding from making Acos return
        // NaN.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
