using Ward.Engine.Scene;

namespace Ward.Game.Services;

/// <summary>
/// Starts the outside reporting services once per run (engine analytics, the social SDK's app
/// activation, the game-analytics SDK) and logs the publisher SDK's readiness and the app's pauses.
/// It sends no game events. Its object survives scene loads; a copy in a reloaded scene finds the
/// services started and removes its own object.
/// </summary>
public sealed class ManagerAnalytics : Behaviour
{
    public const string logTag = "ManagerAnalytics";

    private static ManagerAnalytics? running;
    private bool subscribed;

    /// <summary>Forgets which component started the services this run (tests).</summary>
    internal static void ResetRun() => running = null;

    /// <summary>At creation: waits for the publisher SDK if it is not ready yet.</summary>
    protected override void OnCreated()
    {
        var publisher = ReportingServices.Publisher;
        if (publisher.IsInitialized) return;
        publisher.Initialized += OnPelioInitialized;
        subscribed = true;
    }

    /// <summary>When the scene starts: keeps its object across loads and starts the services (once per run).</summary>
    protected override void OnStart()
    {
        if (running.Exists() && !ReferenceEquals(running, this))
        {
            World.Destroy(SceneObject);
            return;
        }
        running = this;
        SceneObject.Transform.Root.SceneObject.KeepAcrossLoads = true;

        ReportingServices.EngineAnalytics.Enable(deviceStats: true);
        var social = ReportingServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(OnInitComplete);
        ReportingServices.GameAnalytics.Initialize();
    }

    /// <summary>When disabled or destroyed: stops waiting for the publisher SDK.</summary>
    protected override void OnDisabled()
    {
        if (!subscribed) return;
        ReportingServices.Publisher.Initialized -= OnPelioInitialized;
        subscribed = false;
    }

    public void OnPelioInitialized() => UtilScript.Log(logTag, "OnPelioInitialized");

    /// <summary>Completion of the social SDK's initialisation: activates the app and logs the SDK's activation event.</summary>
    public void OnInitComplete()
    {
        var social = ReportingServices.Social;
        if (!social.IsInitialized)
        {
            UtilScript.Log(logTag, "OnInitComplete Failed");
            return;
        }
        social.ActivateApp();
        social.LogAppEvent(social.AppActivatedEventName);
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected override void OnApplicationPause(bool hasPaused) =>
        UtilScript.Log(logTag, "OnApplicationPause, Has Paused?: " + hasPaused);
}
