using Ward.Engine.Async;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Async;

public sealed class WaitTests
{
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
        host.Step();
        host.World.MakeCurrent();
        Routine().Forget();
        host.Step(expectedFrames - 1);
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void Real_seconds_ignore_the_time_scale()
    {
        var host = HeadlessHost.Create(_ => { });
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
        Assert.InRange(seen, 9, 10);
        Assert.Equal(seen, ticks);
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
