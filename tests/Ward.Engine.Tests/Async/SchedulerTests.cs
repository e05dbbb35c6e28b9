/*
 * Fixes the order in which the world's scheduler resumes waiting routines and what becomes of
 * those that fail, are cancelled or outlive their world. In a frame the components' OnFrame runs
 * first, then routines waiting for the next frame, and last those waiting for the end of the
 * frame. A wait belongs to the world that is current on its thread, so tests call MakeCurrent
 * before they start a routine outside the loop. Failures do not stop the loop: they are written to
 * the log, and the tests compare them there and in the world's ExceptionCount.
 */
using Ward.Engine.Async;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Async;

/// <summary>When the scheduler resumes each kind of wait, what it does with failures, and what an unload leaves.</summary>
[Collection("Static state")]
public sealed class SchedulerTests
{
    private sealed class FrameMark : Behaviour
    {
        public readonly List<string> Log = [];
        /// <summary>
        /// Lets a test run code inside the frame step itself, where a wait behaves differently from
        /// one made between steps.
        /// </summary>
        public Action? OnEachFrame;
        protected internal override void OnFrame()
        {
            Log.Add("frame " + World.Clock.FrameCount);
            OnEachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Steps once before returning, so frame 1 is already in the log and the first step a test
    /// makes is frame 2.
    /// </summary>
    private static (HeadlessHost Host, FrameMark Mark) Scene()
    {
        FrameMark mark = null!;
        var host = HeadlessHost.Create(w => mark = w.CreateObject("mark").AddComponent<FrameMark>());
        host.Step();
        return (host, mark);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_frame_work_and_next_frame_waits_in_the_next_frame_in_the_order_they_were_made()
    {
        var (host, mark) = Scene();
        // An async method runs up to its first await when it is called, so the wait is registered
        // at the call and the order of calls is the order of the waits.
        async Task AtEnd(string name) { await Wait.EndOfFrame(); mark.Log.Add(name + " at end of " + host.Clock.FrameCount); }
        async Task Next(string name) { await Wait.NextFrame(); mark.Log.Add(name + " in " + host.Clock.FrameCount); }
        host.World.MakeCurrent();
        AtEnd("a").Forget();
        Next("b").Forget();
        AtEnd("c").Forget();
        Next("d").Forget();
        host.Step();
        // The calls were a, b, c, d, but the kinds are resumed separately: b and d after the frame
        // step, then a and c at the end of the same frame. Within a kind the order of creation is
        // kept.
        Assert.Equal(["frame 2", "b in 2", "d in 2", "a at end of 2", "c at end of 2"], mark.Log.Skip(1));
        Assert.Equal(0, host.World.Scheduler.PendingCount);
        // Counts the waits ever made and does not go down when they resume, unlike PendingCount.
        Assert.Equal(4, host.World.Scheduler.WaitsScheduled);
    }

    [Fact]
    public void A_condition_wait_resumes_in_the_frame_it_holds_and_one_that_throws_resumes_with_an_error_logged()
    {
        var (host, _) = Scene();
        var open = false;
        var resumed = new List<string>();
        async Task When() { await Wait.Until(() => open); resumed.Add("when " + host.Clock.FrameCount); }
        // The exception does not reach the routine: the wait simply ends and the line after it
        // runs. The single logged message shows that the condition is not tried again.
        async Task Broken() { await Wait.Until(() => throw new InvalidOperationException("bad")); resumed.Add("broken"); }
        using var log = new LogCapture();
        host.World.MakeCurrent();
        When().Forget();
        Broken().Forget();
        host.Step(3);
        Assert.Equal(["broken"], resumed);
        // Frames 2 to 4 have passed with the condition false; it becomes true before frame 5,
        // which is where the routine must resume.
        open = true;
        host.Step();
        Assert.Equal(["broken", "when 5"], resumed);
        Assert.Equal(["A wait condition threw InvalidOperationException: bad"], log.Errors.Where(e => e.StartsWith("A wait condition", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_posted_callback_runs_in_the_next_frame_and_one_that_throws_is_counted_and_the_loop_runs_on()
    {
        var (host, mark) = Scene();
        var ran = 0;
        var thread = new Thread(() =>
        {
            host.World.Scheduler.Post(() => ran++);
            host.World.Scheduler.Post(() => throw new InvalidOperationException("posted"));
        });
        thread.Start();
        // Joining first makes sure both callbacks are queued before the loop steps.
        thread.Join();
        using var log = new LogCapture();
        host.Step(2);
        Assert.Equal(1, ran);
        Assert.Equal(1, host.World.ExceptionCount);
        Assert.Contains(log.Errors, e => e.StartsWith("A posted callback threw InvalidOperationException: posted", StringComparison.Ordinal));
        // Frames 1, 2 and 3 are all logged, so the frame that met the exception and the one after
        // it both ran.
        Assert.Equal(3, mark.Log.Count);
    }

    [Fact]
    public void A_wait_made_in_a_frame_step_resumes_in_the_next_frame_not_in_the_same_one()
    {
        var resumed = new List<long>();
        FrameMark mark = null!;
        var host = HeadlessHost.Create(w => mark = w.CreateObject("mark").AddComponent<FrameMark>());
        host.Step();
        // The frame steps run before the frame's routines: a wait made there still waits for the next frame.
        async Task Next() { await Wait.NextFrame(); resumed.Add(host.Clock.FrameCount); }
        // The wait is made during frame 3, ahead of that frame's routines. Resuming in the same
        // frame would record 3 instead of 4.
        mark.OnEachFrame = () => { if (host.Clock.FrameCount == 3) Next().Forget(); };
        host.Step(3);
        Assert.Equal([4L], resumed);
    }

    [Fact]
    public void A_continuation_that_throws_is_reported_and_the_others_due_with_it_still_resume()
    {
        var (host, _) = Scene();
        using var log = new LogCapture();
        host.World.MakeCurrent();
        var ran = new List<string>();
        // The callback is handed to the awaiter directly, because an async method would catch the
        // exception in its task and the scheduler would never see it thrown.
        Wait.NextFrame().GetAwaiter().UnsafeOnCompleted(() => { ran.Add("first"); throw new InvalidOperationException("broken continuation"); });
        Wait.NextFrame().GetAwaiter().UnsafeOnCompleted(() => ran.Add("second"));
        Wait.EndOfFrame().GetAwaiter().UnsafeOnCompleted(() => throw new InvalidOperationException("broken at the end"));
        host.Step();
        Assert.Equal(["first", "second"], ran);
        Assert.Equal(2, host.World.ExceptionCount);
        Assert.Contains(log.Errors, e => e.StartsWith("A routine threw InvalidOperationException: broken continuation", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.StartsWith("A routine threw InvalidOperationException: broken at the end", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unloaded_world_drops_its_waiting_routines_and_takes_no_new_ones()
    {
        var (host, _) = Scene();
        var resumed = 0;
        async Task Later() { await Wait.Seconds(0.1f); resumed++; }
        async Task AtEnd() { await Wait.EndOfFrame(); resumed++; }
        host.World.MakeCurrent();
        Later().Forget();
        AtEnd().Forget();
        host.World.Scheduler.Post(() => resumed++);
        // A posted callback counts as pending along with the two waits.
        Assert.Equal(3, host.World.Scheduler.PendingCount);
        var world = host.World;
        world.Unload();
        Assert.Equal(0, world.Scheduler.PendingCount);

        world.MakeCurrent();
        // The wait is dropped silently: nothing is queued or counted, and the routine never
        // resumes. The total stays at 2 because the posted callback was never a wait.
        Later().Forget();
        Assert.Equal(0, world.Scheduler.PendingCount);
        Assert.Equal(2, world.Scheduler.WaitsScheduled);
        Assert.Equal(0, resumed);
    }

    [Fact]
    public void A_routine_that_fails_before_its_first_wait_is_reported_and_a_cancelled_one_ends_quietly()
    {
        var (host, _) = Scene();
        using var log = new LogCapture();
        host.World.MakeCurrent();
        // The task has already failed, so Forget reports it at once and no step is needed.
        Task.FromException(new InvalidOperationException("at once")).Forget();
        Assert.Equal(1, host.World.ExceptionCount);
        Assert.Contains(log.Errors, e => e.StartsWith("A routine threw InvalidOperationException: at once", StringComparison.Ordinal));

        Task.FromCanceled(new CancellationToken(canceled: true)).Forget();
        Task.FromException(new AggregateException(new InvalidOperationException("one"), new ArgumentException("two"))).Forget();
        // Up from 1 to 2: the cancelled task adds nothing, and the exception holding two others
        // counts once.
        Assert.Equal(2, host.World.ExceptionCount);
        Assert.Contains(log.Errors, e => e.StartsWith("A routine threw AggregateException", StringComparison.Ordinal));

        // Two routines that failed together are reported together: neither failure is lost.
        Task.WhenAll(Task.FromException(new InvalidOperationException("first")), Task.FromException(new ArgumentException("second"))).Forget();
        Assert.Equal(3, host.World.ExceptionCount);
        Assert.Contains(log.Errors, e => e.StartsWith("A routine threw AggregateException", StringComparison.Ordinal) && e.Contains("(first)", StringComparison.Ordinal) && e.Contains("(second)", StringComparison.Ordinal));

        // On a thread with no world running the failure still reaches the log.
        var other = new Thread(() => Task.FromException(new InvalidOperationException("no world")).Forget());
        other.Start();
        other.Join();
        Assert.Contains(log.Errors, e => e.StartsWith("A routine threw InvalidOperationException: no world", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_wait_leaves_the_scheduler_in_the_next_frame_and_a_wait_outside_the_loop_says_why_it_cannot_run()
    {
        var (host, _) = Scene();
        var cts = new CancellationTokenSource();
        async Task Long() { await Wait.Seconds(100, cts.Token); }
        host.World.MakeCurrent();
        Long().Forget();
        host.Step();
        Assert.Equal(1, host.World.Scheduler.PendingCount);
        cts.Cancel();
        // Cancelling takes effect in the loop: the next step removes the wait long before its 100
        // s are over, and the cancellation is not counted as an exception.
        host.Step();
        Assert.Equal(0, host.World.Scheduler.PendingCount);
        Assert.Equal(0, host.World.ExceptionCount);

        Exception? thrown = null;
        var other = new Thread(() =>
        {
            // The exception is caught inside the thread, since one that escaped a thread would end
            // the test process, and is kept for the check after Join.
            try { Wait.NextFrame().GetAwaiter().UnsafeOnCompleted(() => { }); }
            catch (InvalidOperationException e) { thrown = e; }
        });
        other.Start();
        other.Join();
        Assert.Equal("No world is running on this thread: engine waits only work inside the loop.", thrown?.Message);
    }
}
