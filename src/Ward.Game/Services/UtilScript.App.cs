using Ward.Engine.Async;
using Ward.Engine.Platform;
using Ward.Engine.Scene;

namespace Ward.Game.Services;

public static partial class UtilScript
{
    /// <summary>One step of <see cref="ChainMethod"/>: wait <see cref="delay"/> game seconds, then run <see cref="action"/>.</summary>
    public struct ChainableMethod(float delay, Action action)
    {
        public float delay = delay;
        public Action action = action;
    }

    /// <summary>Reloads the active scene by its build index (after this frame).</summary>
    public static void RestartGame() => World.Current?.ReloadScene();

    /// <summary>Ends the app.</summary>
    public static void QuitGame() => AppSettings.Quit();

    /// <summary>Hands the link to the system; only http and https links are opened.</summary>
    public static void OpenURL(string url) => AppSettings.OpenUrl(url);

    /// <summary>Does nothing outside an editor.</summary>
    public static void ClearEditorLog() { }

    /// <summary>
    /// Returns at once; then, in array order, waits each step's delay (game seconds, so the k-th action
    /// runs after the sum of the first k delays) and runs its action. An action that throws ends the
    /// chain; the exception goes to the log of unhandled errors. Needs a running world.
    /// </summary>
    public static void ChainMethod(ChainableMethod[] actions) => RunChain(actions).Forget();

    private static async Task RunChain(ChainableMethod[] actions)
    {
        foreach (var step in actions)
        {
            await Wait.Seconds(step.delay);
            step.action?.Invoke();
        }
    }
}
