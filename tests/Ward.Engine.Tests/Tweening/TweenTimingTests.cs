using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;

namespace Ward.Engine.Tests.Tweening;

/// <summary>When tweens read their start, advance, loop, wait out delays and end; and in which order they run.</summary>
public sealed class TweenTimingTests
{
    private static (HeadlessHost Host, Transform T) OneObject(double frameSeconds)
    {
        Transform? t = null;
        var host = HeadlessHost.Create(w => t = w.CreateObject("box").Transform, frameSeconds);
        return (host, t!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_is_read_when_the_tween_is_made_so_a_later_move_in_the_same_frame_is_overwritten(bool zeroDelay)
    {
        var (host, t) = OneObject(0.25);
        var tween = t.TweenLocalMoveX(4, 1f).SetEase(Ease.Linear);
        if (zeroDelay) tween.SetDelay(0f); // no wait: the same as none
        t.LocalPosition = new Vector3(2, 0, 0);
        host.Step();
        Assert.Equal(1f, t.LocalPosition.X, 4); // a quarter of the way from 0, not from 2
    }

    [Fact]
    public void The_part_of_a_frame_left_after_the_delay_already_plays()
    {
        var (host, t) = OneObject(0.2);
        var tween = t.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.3f);
        host.Step();
        Assert.Equal(0f, t.LocalPosition.X);
        host.Step(); // 0.4 s: the delay ended 0.1 s ago
        Assert.Equal(0.1f, tween.Elapsed, 4);
        Assert.Equal(1f, t.LocalPosition.X, 3);
    }

    /// <summary>A loop of 0.5 s in frames of 0.2 s: the rest of the frame that ends a loop goes into the next one.</summary>
    [Theory]
    [InlineData(LoopType.Restart, 1, 0.8f, 0)]
    [InlineData(LoopType.Restart, 3, 0.4f, 1)]
    [InlineData(LoopType.Yoyo, 1, 0.8f, 0)] // forth first
    [InlineData(LoopType.Yoyo, 3, 1.6f, 1)]
    [InlineData(LoopType.Incremental, 3, 2.4f, 1)]
    [InlineData(LoopType.Incremental, 6, 4.8f, 2)]
    public void Loops_pick_up_where_the_frame_left_off(LoopType type, int frames, float expected, int loopsDone)
    {
        var (host, t) = OneObject(0.2);
        var tween = t.TweenLocalMoveX(2, 0.5f).SetEase(Ease.Linear).SetLoops(4, type);
        host.Step(frames);
        Assert.Equal(expected, t.LocalPosition.X, 3);
        Assert.Equal(loopsDone, tween.CompletedLoops);
        Assert.Equal(0.5f, tween.Duration);
        Assert.Equal(frames * 0.2f, tween.Elapsed, 4);
    }

    [Theory]
    [InlineData(0, LoopType.Restart, 1)] // 0 loops: plays once
    [InlineData(1, LoopType.Yoyo, 1)]    // one yoyo loop ends at the goal
    [InlineData(2, LoopType.Yoyo, 2)]
    public void Loop_counts_below_two_play_once(int loops, LoopType type, int played)
    {
        var (host, t) = OneObject(0.25);
        var tween = t.TweenLocalMoveX(2, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.Step(2 * played - 1);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(type == LoopType.Yoyo && played % 2 == 0 ? 0f : 2f, t.LocalPosition.X);
        Assert.Equal(0, tween.CompletedLoops); // stale handle
        Assert.Equal(0f, tween.Duration);
        Assert.Equal(0f, tween.Elapsed);
    }

    [Fact]
    public void Incremental_turns_go_on_turning_by_the_same_angle()
    {
        var (host, t) = OneObject(0.05);
        t.TweenLocalRotate(new Vector3(0, 90, 0), 0.2f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        host.Step(6); // half way through the second loop
        Assert.Equal(135f, t.LocalEulerAngles.Y, 0.05f);
        host.Step(6);
        Assert.Equal(270f, t.LocalEulerAngles.Y, 0.05f);
    }

    [Fact]
    public void An_endless_tween_of_no_length_ends_a_loop_in_every_update()
    {
        var (host, t) = OneObject(0.05);
        var tween = t.TweenLocalMoveX(3, 0f).SetLoops(-1);
        host.Step(5);
        Assert.True(tween.IsActive);
        Assert.Equal(5, tween.CompletedLoops);
        Assert.Equal(3f, t.LocalPosition.X);
    }

    [Fact]
    public void While_game_time_stands_still_a_tween_neither_moves_nor_calls_back_but_one_of_no_length_ends()
    {
        var (host, t) = OneObject(0.05);
        var updates = 0;
        t.TweenLocalMoveX(3, 0.5f).OnUpdate(() => updates++);
        host.Step(2);
        Assert.Equal(2, updates);
        host.Clock.TimeScale = 0;
        var x = t.LocalPosition.X;
        var ended = false;
        host.World.CreateObject("pop").Transform.TweenScale(2f, 0f).OnComplete(() => ended = true);
        host.Step(5);
        Assert.Equal(2, updates);
        Assert.Equal(x, t.LocalPosition.X);
        Assert.True(ended);
    }

    /// <summary>Makes a tween in its frame step or physics step, as game components do.</summary>
    private sealed class Starter : Behaviour
    {
        public bool InPhysicsStep;
        public int Updates;
        public bool Made;

        protected internal override void OnFrame()
        {
            if (InPhysicsStep || Made) return;
            Made = true;
            Transform.TweenLocalMoveX(1, 0.1f).SetEase(Ease.Linear).OnUpdate(() => Updates++);
        }

        protected internal override void OnPhysicsStep()
        {
            if (!InPhysicsStep || Made) return;
            Made = true;
            Transform.TweenLocalMoveX(1, 0.1f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Physics).OnUpdate(() => Updates++);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_made_in_a_frame_or_physics_step_first_advances_in_the_next_one(bool inPhysicsStep)
    {
        Starter starter = null!;
        // Frames of 0.04 s hold two physics steps of 0.02 s.
        var host = HeadlessHost.Create(w =>
        {
            starter = w.CreateObject("starter").AddComponent<Starter>();
            starter.InPhysicsStep = inPhysicsStep;
        }, 0.04);
        host.Step();
        Assert.True(starter.Made);
        // A frame tween waits for the next frame; a physics tween made in the first step runs in the second.
        Assert.Equal(inPhysicsStep ? 1 : 0, starter.Updates);
        host.Step();
        Assert.Equal(inPhysicsStep ? 3 : 1, starter.Updates);
        Assert.Equal(inPhysicsStep ? 0.6f : 0.4f, starter.Transform.LocalPosition.X, 4);
    }

    /// <summary>A frame system in the default place that records where an object stands when it runs.</summary>
    private sealed class Watcher(Transform watched) : IFrameSystem
    {
        public readonly List<float> Seen = [];

        public void Frame(float deltaTime) => Seen.Add(watched.LocalPosition.X);
    }

    [Fact]
    public void Other_frame_systems_see_the_value_tweened_in_the_same_frame()
    {
        var (host, t) = OneObject(0.1);
        var watcher = new Watcher(t);
        host.World.AddSystem(watcher);
        t.TweenLocalMoveX(2, 0.2f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal([1f, 2f], watcher.Seen);
    }

    [Fact]
    public void Killing_with_completion_during_the_delay_still_ends_on_the_goal()
    {
        var (host, t) = OneObject(0.05);
        t.LocalPosition = new Vector3(1, 0, 0);
        var done = 0;
        var tween = t.TweenMove(new Vector3(5, 0, 2), 0.3f).SetDelay(1f).OnComplete(() => done++);
        host.Step(3);
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(5, 0, 2), t.Position);
        Assert.Equal(1, done);
        Assert.False(tween.IsActive);

        // A delayed shake completed at once leaves the object where it now stands, not where it stood when made.
        var shake = t.ShakePosition(0.5f, 1f).SetDelay(1f);
        t.LocalPosition = new Vector3(-3, 0, 0);
        host.Step(3);
        shake.Kill(complete: true);
        Assert.Equal(new Vector3(-3, 0, 0), t.LocalPosition);
    }

    /// <summary>Completing a looped tween at once puts it where its last loop would end.</summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 2f)]
    [InlineData(2, LoopType.Restart, 2f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 2f)]
    [InlineData(-1, LoopType.Yoyo, 2f)]
    public void Killing_with_completion_ends_where_the_last_loop_would(int loops, LoopType type, float expected)
    {
        var (host, t) = OneObject(0.05);
        t.TweenLocalMoveX(2, 0.5f).SetLoops(loops, type);
        host.Step(3);
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.Equal(expected, t.LocalPosition.X);
        Assert.Equal(0, t.KillTweens());
    }

    [Fact]
    public void Every_tween_started_is_counted_and_a_handle_equals_only_itself()
    {
        var (host, t) = OneObject(0.05);
        var tweens = host.World.GetSystem<TweenSystem>();
        var first = t.TweenScale(2f, 0.05f);
        host.Step();
        Assert.Equal(0, tweens.ActiveCount);

        // The finished tween's object is reused for the next one; its old handle is another tween.
        var again = t.TweenScale(1f, 0.05f);
        t.TweenLocalMoveX(1, 0.05f);
        Tweens.Value(0, 1, 0.05f, _ => { });
        Assert.Equal(4, tweens.TweensMade);
        Assert.Equal(3, tweens.ActiveCount);
        var copy = again;
        Assert.True(copy == again && copy.Equals((object)again) && copy.GetHashCode() == again.GetHashCode());
        Assert.True(first != again);
        Assert.False(first.Equals(again));
        Assert.False(default(Tween).IsActive);
    }
}
