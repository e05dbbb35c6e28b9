using System.Runtime.CompilerServices;
using Ward.Engine.Scene;

namespace Ward.Engine.Async;

/// <summary>
/// Engine waits for asynchronous routines: <c>await Wait.Seconds(2)</c> inside an <c>async Task</c>
/// method. The routine resumes on the main thread inside the loop of the world that is current when
/// the wait starts. A cancelled token makes the await throw <see cref="OperationCanceledException"/>
/// at the next frame, which ends the routine quietly when it was started with <see cref="RoutineExtensions.Forget"/>.
/// </summary>
public static class Wait
{
    /// <summary>Game seconds, scaled by the time scale.</summary>
    public static WaitAwaitable Seconds(float seconds, CancellationToken cancellation = default) =>
        new(WaitKind.GameSeconds, seconds, null, cancellation);

    /// <summary>Real seconds, whatever the time scale.</summary>
    public static WaitAwaitable RealSeconds(float seconds, CancellationToken cancellation = default) =>
        new(WaitKind.RealSeconds, seconds, null, cancellation);

    /// <summary>The frame phase of the next frame.</summary>
    public static WaitAwaitable NextFrame(CancellationToken cancellation = default) =>
        new(WaitKind.NextFrame, 0, null, cancellation);

    /// <summary>The end of the current frame, after every frame and late step.</summary>
    public static WaitAwaitable EndOfFrame(CancellationToken cancellation = default) =>
        new(WaitKind.EndOfFrame, 0, null, cancellation);

    /// <summary>The first frame phase in which <paramref name="condition"/> holds.</summary>
    public static WaitAwaitable Until(Func<bool> condition, CancellationToken cancellation = default) =>
        new(WaitKind.Condition, 0, condition, cancellation);

    /// <summary>
    /// A wait measured by a wall-clock timer, not by the loop; the routine still resumes on the
    /// main thread, in the first frame after the timer fired.
    /// </summary>
    public static Task WallClock(TimeSpan delay, CancellationToken cancellation = default)
    {
        var scheduler = (World.Current ?? throw NoWorld()).Scheduler;
        var done = new TaskCompletionSource();
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            timer?.Dispose();
            scheduler.Post(() =>
            {
                if (cancellation.IsCancellationRequested) done.TrySetCanceled(cancellation);
                else done.TrySetResult();
            });
        }, null, delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan);
        return done.Task;
    }

    internal static InvalidOperationException NoWorld() =>
        new("No world is running on this thread: engine waits only work inside the loop.");
}

/// <summary>An engine wait; see <see cref="Wait"/>.</summary>
public readonly struct WaitAwaitable(WaitKind kind, double amount, Func<bool>? condition, CancellationToken cancellation)
{
    internal WaitKind Kind { get; } = kind;

    public WaitAwaiter GetAwaiter() => new(Kind, amount, condition, cancellation);
}

/// <summary>The awaiter behind <see cref="WaitAwaitable"/>.</summary>
public struct WaitAwaiter : ICriticalNotifyCompletion
{
    private readonly WaitKind kind;
    private readonly double amount;
    private readonly Func<bool>? condition;
    private readonly CancellationToken cancellation;

    internal WaitAwaiter(WaitKind kind, double amount, Func<bool>? condition, CancellationToken cancellation)
    {
        this.kind = kind;
        this.amount = amount;
        this.condition = condition;
        this.cancellation = cancellation;
    }

    public readonly bool IsCompleted => false;

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        var world = World.Current ?? throw Wait.NoWorld();
        var scheduler = world.Scheduler;
        var clock = world.Clock;
        var e = scheduler.Rent();
        e.Kind = kind;
        e.Condition = condition;
        e.Cancellation = cancellation;
        e.Continuation = continuation;
        e.Due = kind switch
        {
            WaitKind.GameSeconds => clock.Time + amount,
            WaitKind.RealSeconds => clock.UnscaledTime + amount,
            _ => 0,
        };
        e.Frame = clock.FrameCount + 1;
        scheduler.Schedule(e);
    }

    public readonly void GetResult()
    {
        // The state machine keeps its own copy of this awaiter, so the token is the state to test.
        cancellation.ThrowIfCancellationRequested();
    }
}
