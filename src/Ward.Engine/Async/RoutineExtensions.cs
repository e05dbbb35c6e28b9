using Ward.Engine.Scene;

namespace Ward.Engine.Async;

/// <summary>Starting routines that nobody awaits.</summary>
public static class RoutineExtensions
{
    /// <summary>
    /// Lets a started routine run on by itself. If it fails, the exception goes to the log at error
    /// level (and into the world's exception count) and the loop runs on; a cancelled routine ends quietly.
    /// </summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Observe(task);
            return;
        }
        task.ContinueWith(static t => Observe(t), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Observe(Task task)
    {
        if (!task.IsFaulted) return;
        var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        if (e is OperationCanceledException) return;
        if (World.Current is { } world) world.ReportException("A routine", e);
        else Platform.Log.Error($"A routine threw {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }
}
