using System.Collections.Concurrent;
using Ward.Engine.Platform;
using Ward.Engine.Scene;

namespace Ward.Engine.Async;

/// <summary>
/// Resumes awaiting routines on the main thread inside the loop. Game-time waits resume in the
/// frame phase of the first frame whose game time reaches the due time; real-time waits likewise
/// on unscaled time; end-of-frame waits at the end of the frame; posts from other threads at the
/// next frame. Entries are pooled so a running game does not allocate per wait.
/// </summary>
public sealed class Scheduler(World world)
{
    // A wait of 2 s must resume on the frame that reaches 2 s even when frame sums round below it.
    private const double Tolerance = 1e-6;

    private readonly List<WaitEntry> timed = [];
    private readonly List<WaitEntry> endOfFrame = [];
    private readonly List<WaitEntry> runningScratch = [];
    private readonly Stack<WaitEntry> pool = new();
    private readonly ConcurrentQueue<Action> posted = new();
    private bool cleared;

    /// <summary>Routines waiting right now (for reports and tests).</summary>
    public int PendingCount => timed.Count + endOfFrame.Count + posted.Count;

    /// <summary>Waits scheduled since the world was made: a routine that starts or goes on waiting adds one.</summary>
    public long WaitsScheduled { get; private set; }

    internal WaitEntry Rent()
    {
        return pool.Count > 0 ? pool.Pop() : new WaitEntry();
    }

    internal void Schedule(WaitEntry entry)
    {
        if (cleared) return;
        WaitsScheduled++;
        if (entry.Kind == WaitKind.EndOfFrame) endOfFrame.Add(entry);
        else timed.Add(entry);
    }

    /// <summary>Queues a callback from any thread; it runs on the main thread in the next frame phase.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    internal void RunDue()
    {
        while (posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { world.ReportException("A posted callback", e); }
        }
        if (timed.Count == 0) return;

        var clock = world.Clock;
        runningScratch.Clear();
        for (var i = timed.Count - 1; i >= 0; i--)
        {
            var e = timed[i];
            if (e.IsDue(clock.Time + Tolerance, clock.UnscaledTime + Tolerance, clock.FrameCount))
            {
                runningScratch.Add(e);
                timed.RemoveAt(i);
            }
        }
        // Resume in the order the waits were made (the walk above went backwards).
        for (var i = runningScratch.Count - 1; i >= 0; i--) Resume(runningScratch[i]);
        runningScratch.Clear();
    }

    internal void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        runningScratch.Clear();
        runningScratch.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var e in runningScratch) Resume(e);
        runningScratch.Clear();
    }

    private void Resume(WaitEntry e)
    {
        var continuation = e.Continuation;
        e.Continuation = null;
        try { continuation?.Invoke(); }
        catch (Exception ex) { world.ReportException("A routine", ex); }
        finally
        {
            e.Cancellation = default;
            pool.Push(e);
        }
    }

    /// <summary>Drops every waiting routine; the world was unloaded.</summary>
    internal void Clear()
    {
        cleared = true;
        timed.Clear();
        endOfFrame.Clear();
        posted.Clear();
    }
}

public enum WaitKind { GameSeconds, RealSeconds, NextFrame, EndOfFrame, Condition }

/// <summary>One waiting routine; pooled by the scheduler.</summary>
internal sealed class WaitEntry
{
    public WaitKind Kind;
    public double Due;
    public long Frame;
    public Func<bool>? Condition;
    public Action? Continuation;
    public CancellationToken Cancellation;

    public bool IsDue(double gameTime, double realTime, long frame)
    {
        // A cancelled wait resumes at once; the awaiter then throws from the token.
        if (Cancellation.IsCancellationRequested) return true;
        return Kind switch
        {
            WaitKind.GameSeconds => gameTime >= Due,
            WaitKind.RealSeconds => realTime >= Due,
            WaitKind.NextFrame => frame >= Frame,
            WaitKind.Condition => ConditionHolds(),
            _ => false,
        };
    }

    private bool ConditionHolds()
    {
        try { return Condition!(); }
        catch (Exception e)
        {
            Log.Error($"A wait condition threw {e.GetType().Name}: {e.Message}");
            return true;
        }
    }
}
