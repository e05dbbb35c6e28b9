using Ward.Engine.Scene;

namespace Ward.Engine.Platform;

/// <summary>
/// The device's low-memory notification. The host calls <see cref="Report"/>; static listeners of
/// <see cref="Reported"/> hear it first, then every live behaviour of the world gets
/// <c>OnLowMemory</c> (through <see cref="World.SendLowMemory"/>).
/// </summary>
public static class LowMemory
{
    /// <summary>Raised on every report, on the main thread.</summary>
    public static event Action? Reported;

    /// <summary>How many reports there were (for tests and logs).</summary>
    public static int ReportCount { get; private set; }

    public static void Report(World? world)
    {
        ReportCount++;
        var handlers = Reported;
        if (handlers is not null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception e) { Log.Error($"A low-memory listener threw {e.GetType().Name}: {e.Message}"); }
            }
        }
        world?.SendLowMemory();
    }
}
