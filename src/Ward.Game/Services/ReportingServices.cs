namespace Ward.Game.Services;

/// <summary>The engine's built-in analytics service.</summary>
public interface IEngineAnalytics
{
    /// <summary>Switches the service on, with or without device statistics.</summary>
    void Enable(bool deviceStats);
}

/// <summary>The social network SDK (app activation).</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>The SDK's own event name for an app activation.</summary>
    string AppActivatedEventName { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs when it is done (on the main thread).</summary>
    void Init(Action onInitComplete);

    void ActivateApp();

    /// <summary>Logs an app event with no value to sum and no parameters.</summary>
    void LogAppEvent(string eventName);
}

/// <summary>The game-analytics SDK; it reads its own settings.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();
}

/// <summary>The publisher's SDK, whose readiness is only logged.</summary>
public interface IPublisherSdk
{
    bool IsInitialized { get; }

    event Action? Initialized;
}

/// <summary>
/// The outside reporting services in use. The defaults are stand-ins that log what the real SDK would
/// be asked to do and never reach a network; a build with the SDKs installs its own implementations
/// before the scene loads.
/// </summary>
public static class ReportingServices
{
    public static IEngineAnalytics EngineAnalytics { get; set; } = new LoggingEngineAnalytics();
    public static ISocialSdk Social { get; set; } = new LoggingSocialSdk();
    public static IGameAnalyticsSdk GameAnalytics { get; set; } = new LoggingGameAnalyticsSdk();
    public static IPublisherSdk Publisher { get; set; } = new LoggingPublisherSdk();

    /// <summary>Back to fresh stand-ins (tests).</summary>
    public static void Reset()
    {
        EngineAnalytics = new LoggingEngineAnalytics();
        Social = new LoggingSocialSdk();
        GameAnalytics = new LoggingGameAnalyticsSdk();
        Publisher = new LoggingPublisherSdk();
    }
}

/// <summary>Logs the switch-on of the engine analytics.</summary>
public sealed class LoggingEngineAnalytics : IEngineAnalytics
{
    public void Enable(bool deviceStats) => UtilScript.Log(nameof(LoggingEngineAnalytics), "Analytics enabled, device stats: " + deviceStats);
}

/// <summary>A social SDK that initialises at once and logs activations and events.</summary>
public sealed class LoggingSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; set; }

    public string AppActivatedEventName => "fb_mobile_activate_app";

    public int ActivationCount { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        ActivationCount++;
        UtilScript.Log(nameof(LoggingSocialSdk), "ActivateApp");
    }

    public void LogAppEvent(string eventName) => UtilScript.Log(nameof(LoggingSocialSdk), "LogAppEvent: " + eventName);
}

/// <summary>Logs the initialisation of the game-analytics SDK.</summary>
public sealed class LoggingGameAnalyticsSdk : IGameAnalyticsSdk
{
    public void Initialize() => UtilScript.Log(nameof(LoggingGameAnalyticsSdk), "Initialize");
}

/// <summary>A publisher SDK that is ready when <see cref="MarkInitialized"/> is called.</summary>
public sealed class LoggingPublisherSdk : IPublisherSdk
{
    public bool IsInitialized { get; private set; }

    public event Action? Initialized;

    public int SubscriberCount => Initialized?.GetInvocationList().Length ?? 0;

    public void MarkInitialized()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }
}
