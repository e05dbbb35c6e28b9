/*
 * Checks the timed helpers that extend transforms, cameras, task functions and actions, by driving
 * a test world in simulated time. Each test creates a host, starts one motion, blend or routine,
 * advances the world with RunFor or Step, asserts along the way and unloads the world at the end.
 * The advances are chosen to fall clearly before or after a known moment, so the checks don't hang
 * on a single frame. Delay is the exception: its timer runs on the wall clock, so that test keeps
 * stepping until the callback has run.
 */
using System.Numerics;
using Ward.Engine.Async;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

[Collection("Static state")]
public sealed class ExtensionMotionTests
{
    [Fact]
    public void MoveOnPath_follows_the_path_to_its_end_and_clears_the_path_object()
    {
        Transform mover = null!;
        var host = TestHost.Create(w => mover = w.CreateObject("mover").Transform);
        host.Step();
        var done = 0;
        mover.MoveOnPath([new Vector3(2, 0, 2), new Vector3(4, 0, 0)], 1f, () => done++);
        // The path object exists as soon as the call returns, before the world has stepped again.
        Assert.NotNull(host.World.Find(Extensions.PathObjectName));

        host.RunFor(0.5);
        // The bounds are wide because only being under way matters here, not the exact place on
        // the curve after half the time.
        Assert.InRange(mover.Position.X, 0.5f, 3.9f);
        // The total is now 1.02 s: past the 1 s move, but short of the 1.2 s at which the path
        // object goes, so the two events can be told apart.
        host.RunFor(0.52);
        Assert.Equal(1, done);
        Assert.Equal(4f, mover.Position.X, 3);
        Assert.Equal(0f, mover.Position.Z, 3);
        Assert.NotNull(host.World.Find(Extensions.PathObjectName)); // kept for 0.2 s after the move
        host.RunFor(0.25);
        Assert.Null(host.World.Find(Extensions.PathObjectName));
        host.World.Unload();
    }

    [Fact]
    public void MoveOnPath_with_no_points_still_makes_a_path_from_the_single_anchor()
    {
        Transform mover = null!;
        var host = TestHost.Create(w => mover = w.CreateObject("mover").Transform);
        mover.Position = new Vector3(1, 2, 3);
        var done = false;
        // With an empty list the only anchor is the mover's own position, so the move must finish
        // and call back without shifting it.
        mover.MoveOnPath([], 0.1f, () => done = true);
        Assert.NotNull(host.World.Find(Extensions.PathObjectName));
        host.RunFor(0.2);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 2, 3), mover.Position);
        host.World.Unload();
    }

    [Fact]
    public void Killing_the_objects_tweens_stops_the_move()
    {
        Transform mover = null!;
        var host = TestHost.Create(w => mover = w.CreateObject("mover").Transform);
        var done = false;
        mover.MoveOnPath([new Vector3(10, 0, 0)], 1f, () => done = true);
        host.RunFor(0.2);
        Tweens.Kill(mover.SceneObject);
        var stoppedAt = mover.Position;
        // Only 0.8 s of the move was left, so a tween that survived the kill would have finished
        // and set done by now.
        host.RunFor(1.2);
        Assert.False(done);
        Assert.Equal(stoppedAt, mover.Position);
        host.World.Unload();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Projection_blends_reach_their_target_exactly(bool toOrtho)
    {
        Camera camera = null!;
        var host = TestHost.Create(w => camera = w.CreateObject("camera").AddComponent<Camera>());
        var start = camera.ProjectionMatrix;
        var target = toOrtho
            ? Camera.Orthographic(5, 16f / 9f, camera.nearClipPlane, camera.farClipPlane)
            : Camera.Perspective(30, 16f / 9f, camera.nearClipPlane, camera.farClipPlane);
        if (toOrtho) camera.SwitcToOrtho(5, 16f / 9f, 1f);
        else camera.SwitcToPerspective(30, 16f / 9f, 1f);

        host.RunFor(0.5);
        Assert.NotEqual(start, camera.ProjectionMatrix);
        Assert.NotEqual(target, camera.ProjectionMatrix);
        host.RunFor(0.6);
        // The matrices are compared without a tolerance, so the blend has to end on the target
        // itself and not on a value interpolated close to it.
        Assert.Equal(target, camera.ProjectionMatrix);
        // The blend changes the projection matrix only; the camera's own flag stays false even
        // after a switch to orthographic.
        Assert.False(camera.orthographic);
        host.World.Unload();
    }

    [Fact]
    public void Then_runs_one_routine_after_the_other()
    {
        var host = TestHost.Create(_ => { });
        var order = new List<string>();
        Func<Task> first = async () => { await Wait.Seconds(0.5f); order.Add("first"); };
        // The second routine is passed as a function, so it can't start early: the first ends at
        // 0.5 s and the second at about 0.6 s, between the checks at 0.3 s and 0.8 s.
        first.Then(async () => { order.Add("second starts"); await Wait.Seconds(0.1f); order.Add("second"); }).Forget();
        host.RunFor(0.3);
        Assert.Empty(order);
        host.RunFor(0.5);
        Assert.Equal(["first", "second starts", "second"], order);
        host.World.Unload();
    }

    [Fact]
    public void Delay_calls_back_on_the_main_thread_after_its_timer()
    {
        var host = TestHost.Create(_ => { });
        var testThread = Environment.CurrentManagedThreadId;
        int? calledOn = null;
        Action callback = () => calledOn = Environment.CurrentManagedThreadId;
        callback.Delay(0.01f);
        Assert.Null(calledOn);
        // The wall-clock timer fires on its own; the loop then runs the callback inside a frame.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return calledOn is not null; }, TimeSpan.FromSeconds(10)));
        Assert.Equal(testThread, calledOn);
        host.World.Unload();
    }
}
