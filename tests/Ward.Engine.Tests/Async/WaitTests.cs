/*
 * Drives async waits with a headless host that is stepped by hand, so frame-based waits end on an
 * exact, countable frame. Each test starts a local routine, detaches it with Forget, steps the
 * host and then looks at variables the routine has written. At time scale 1 the host runs 60
 * frames to the second. Wall-clock waits depend on a real timer, so those tests first wait until
 * the resumption is queued and then step once to run it.
 */
using Ward.Engine.Async;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Async;

public sealed class WaitTests
{
    /// <summary>
    /// At 60 frames per second, 2 seconds take 2 × 60 = 120 frames; at half scale each frame adds
    /// half as much game time, so 240.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 120)]
    [InlineData(0.5f, 240)]
    public void Two_game_seconds_resume_on_the_frame_that_reaches_them(float scale, int expectedFrames)
    {
        var host = HeadlessHost.Create(_ => { });
        host.Clock.TimeScale = scale;
        long resumedAt = -1;
        async Task Routine()
        {
            var start = host.Clock.FrameCount;
            await Wait.Seconds(2);
            resumedAt = host.Clock.FrameCount - start;
        }
        // This step makes the frame count 1 before the routine reads it, so the result must be a
        // difference and not the absolute frame number.
        host.Step();
        host.World.MakeCurrent();
        Routine().Forget();
        // Stopping one frame short pins the exact resumption frame; -1 still means that the
        // routine has not resumed.
        host.Step(expectedFrames - 1);
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void Real_seconds_ignore_the_time_scale()
    {
        var host = HeadlessHost.Create(_ => { });
        // With a scale of 0 game time stands still, yet the wait ends at frame 60: its seconds
        // come from stepped frames, not from the computer's clock.
        host.Clock.TimeScale = 0;
        var done = false;
        async Task Routine() { await Wait.RealSeconds(1); done = true; }
        Routine().Forget();
        host.Step(59);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Exception_in_a_forgotten_routine_is_logged_and_the_loop_runs_on()
    {
        var host = HeadlessHost.Create(_ => { });
        async Task Boom() { await Wait.NextFrame(); throw new InvalidOperationException("boom"); }
        Boom().Forget();
        host.Step(3);
        Assert.Equal(1, host.World.ExceptionCount);
        Assert.Equal(3, host.Clock.FrameCount);
    }

    [Fact]
    public void Stopped_routine_never_resumes()
    {
        var host = HeadlessHost.Create(_ => { });
        var cts = new CancellationTokenSource();
        var ticks = 0;
        async Task Pulse() { while (true) { await Wait.Seconds(0.1f, cts.Token); ticks++; } }
        Pulse().Forget();
        host.RunFor(1);
        var seen = ticks;
        cts.Cancel();
        host.RunFor(1);
        // Waits of 0.1 s take about 6 frames, so the tenth tick falls right at the end of the 60
        // frames and rounding may push it past them.
        Assert.InRange(seen, 9, 10);
        Assert.Equal(seen, ticks);
        // Cancelling ends the endless loop by an exception inside the await, but it is not counted
        // as a failure as the one from Boom is.
        Assert.Equal(0, host.World.ExceptionCount);
    }

    // The timer fires on a pool thread and posts the resumption; the test waits for that post, not for a time.
    private static void UntilPosted(HeadlessHost host, int expected) =>
        Assert.True(SpinWait.SpinUntil(() => host.World.Scheduler.PendingCount >= expected, TimeSpan.FromSeconds(30)), "the wall-clock timer never fired");

    [Theory]
    [InlineData(0.0)]
    [InlineData(-5.0)]
    public void A_wall_clock_wait_resumes_on_the_main_thread_in_the_frame_after_its_timer_fired(double seconds)
    {
        var host = HeadlessHost.Create(_ => { });
        host.Step();
        var main = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        long resumedIn = -1;
        async Task Routine()
        {
            await Wait.WallClock(TimeSpan.FromSeconds(seconds));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedIn = host.Clock.FrameCount;
        }
        host.World.MakeCurrent();
        Routine().Forget();
        UntilPosted(host, 1);
        // The resumption is queued by now but has not run: only the next step, on this thread,
        // runs it. One step came before, so that is frame 2.
        Assert.Null(resumedOn);
        host.Step();
        Assert.Equal(main, resumedOn);
        Assert.Equal(2, resumedIn);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void A_cancelled_wall_clock_wait_ends_its_routine_quietly_and_a_long_one_keeps_waiting()
    {
        var host = HeadlessHost.Create(_ => { });
        host.Step();
        var cts = new CancellationTokenSource();
        cts.Cancel();
        var after = new List<string>();
        async Task Cancelled() { await Wait.WallClock(TimeSpan.Zero, cts.Token); after.Add("cancelled"); }
        host.World.MakeCurrent();
        var cancelled = Cancelled();
        cancelled.Forget();
        var hour = Wait.WallClock(TimeSpan.FromHours(1));
        var marker = Wait.WallClock(TimeSpan.Zero);
        // Two posts are expected, from the cancelled wait and the marker, as the hour cannot pass
        // here. The completed marker then proves that the step did run the queued work.
        UntilPosted(host, 2);
        host.Step();
        Assert.True(marker.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
        Assert.Empty(after);
        Assert.False(hour.IsCompleted);
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
