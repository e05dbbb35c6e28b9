/*
 * Checks how ManagerAnalytics starts the reporting SDKs and reacts to their readiness. The SDKs
 * sit in static properties of ReportingServices, so a test puts its own there, or takes the
 * logging one already present, before Scene builds the host and runs the first step. The outcome
 * is read from counters on the SDKs and from log lines under each class's tag.
 */
using Ward.Engine.Scene;
using Ward.Game.Services;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Services;

[Collection("Static state")]
public sealed class ManagerAnalyticsTests
{
    /// <summary>
    /// Returns after one step, when start-up has already talked to the SDKs. Changes to
    /// ReportingServices made later come too late for it.
    /// </summary>
    private static (Ward.Engine.Hosting.HeadlessHost Host, ManagerAnalytics Analytics) Scene(ServicesScope scope)
    {
        ManagerAnalytics analytics = null!;
        var host = TestHost.Create(w =>
        {
            analytics = w.CreateObject("analytics").AddComponent<ManagerAnalytics>();
            w.CreateObject("push").AddComponent<ManagerPush>();
        });
        scope.Track(host);
        host.Step();
        return (host, analytics);
    }

    [Fact]
    public void A_ready_publisher_SDK_is_never_waited_for()
    {
        using var scope = new ServicesScope();
        var publisher = new LoggingPublisherSdk();
        // Marked ready before the scene exists, so the component has no reason to subscribe and
        // the ready line is not logged.
        publisher.MarkInitialized();
        ReportingServices.Publisher = publisher;
        Scene(scope);
        Assert.Equal(0, publisher.SubscriberCount);
        Assert.DoesNotContain("OnPelioInitialized", scope.Tagged(ManagerAnalytics.logTag));
    }

    [Fact]
    public void A_late_publisher_SDK_is_logged_once_while_the_component_is_enabled()
    {
        using var scope = new ServicesScope();
        // This publisher is not ready yet, so the component subscribes to it.
        var publisher = (LoggingPublisherSdk)ReportingServices.Publisher;
        var (host, analytics) = Scene(scope);
        Assert.Equal(1, publisher.SubscriberCount);
        // Reaches the component through its subscription within the call, with no step in between.
        publisher.MarkInitialized();
        Assert.Equal(["OnPelioInitialized"], scope.Tagged(ManagerAnalytics.logTag));
        // Disabling must take the subscription back, or the static publisher would go on calling a
        // disabled component.
        analytics.Enabled = false;
        Assert.Equal(0, publisher.SubscriberCount);
    }

    [Fact]
    public void A_social_SDK_that_was_ready_is_activated_once_without_the_event()
    {
        using var scope = new ServicesScope();
        // Ready from the start, so Init is not needed. The app is activated, but the activation
        // event belongs to the path through Init and must be missing.
        var social = new LoggingSocialSdk { IsInitialized = true };
        ReportingServices.Social = social;
        var (host, analytics) = Scene(scope);
        Assert.Equal(1, social.ActivationCount);
        Assert.DoesNotContain(scope.Tagged(nameof(LoggingSocialSdk)), l => l.StartsWith("LogAppEvent", StringComparison.Ordinal));
        Assert.True(analytics.SceneObject.KeepAcrossLoads);
        // The engine's analytics are switched on, device statistics included.
        Assert.Equal(["Analytics enabled, device stats: True"], scope.Tagged(nameof(LoggingEngineAnalytics)));
    }

    [Fact]
    public void A_social_SDK_started_here_is_activated_and_logs_its_activation_event()
    {
        using var scope = new ServicesScope();
        // Not ready at first, so this run goes through Init, and its callback activates the app
        // and then logs the event, in that order.
        var social = (LoggingSocialSdk)ReportingServices.Social;
        Scene(scope);
        Assert.Equal(1, social.ActivationCount);
        Assert.NotEmpty(social.AppActivatedEventName);
        Assert.Equal(["ActivateApp", "LogAppEvent: " + social.AppActivatedEventName], scope.Tagged(nameof(LoggingSocialSdk)));
        Assert.Contains("Initialize", scope.Tagged(nameof(LoggingGameAnalyticsSdk)));
    }

    [Fact]
    public void A_social_SDK_that_fails_to_start_is_reported()
    {
        using var scope = new ServicesScope();
        var social = new NeverReadySocialSdk();
        ReportingServices.Social = social;
        var (host, _) = Scene(scope);
        // The callback came but the SDK still says it is not ready, so the failure is logged and
        // neither of the two counted calls is made.
        Assert.Equal(["OnInitComplete Failed"], scope.Tagged(ManagerAnalytics.logTag));
        Assert.Equal(0, social.Calls);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void Pauses_are_logged_and_the_services_start_once_per_run()
    {
        using var scope = new ServicesScope();
        var social = (LoggingSocialSdk)ReportingServices.Social;
        var (host, analytics) = Scene(scope);
        host.World.SendApplicationPause(true);
        host.World.SendApplicationPause(false);
        Assert.Equal(["OnApplicationPause, Has Paused?: True", "OnApplicationPause, Has Paused?: False"], scope.Tagged(ManagerAnalytics.logTag));

        // Loading the scene again creates a second analytics component. The first is kept across
        // loads and must be the one that remains, with the SDK still activated only once.
        host.Loop.LoadScene(0);
        scope.Track(host);
        host.Step(2);
        Assert.False(analytics.IsDestroyed);
        Assert.Single(host.World.FindAll<ManagerAnalytics>());
        Assert.Equal(1, social.ActivationCount);
    }

    /// <summary>
    /// Calls back from Init at once but stays uninitialised. Calls adds up activations and events,
    /// so 0 rules out both.
    /// </summary>
    private sealed class NeverReadySocialSdk : ISocialSdk
    {
        public int Calls { get; private set; }
        public bool IsInitialized => false;
        public string AppActivatedEventName => "activate";
        public void Init(Action onInitComplete) => onInitComplete();
        public void ActivateApp() => Calls++;
        public void LogAppEvent(string eventName) => Calls++;
    }
}
