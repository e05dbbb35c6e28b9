/*
 * Covers the platform services reached through static classes: settings, links, vibration,
 * language names, low-memory reports and web requests. RecordingHost, the log sink and FakeHandler
 * note what reaches them instead of acting on the system, and the tests compare those notes with
 * what the static classes return. Because that state is shared by the process, the constructor
 * resets it before attaching the recorders, and Dispose detaches the log sink and resets it again.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Platform;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another, which keeps them
/// from changing the static state under each other.
/// </summary>
[Collection("Static state")]
public sealed class PlatformTests : IDisposable
{
    private sealed class RecordingHost : IAppHost
    {
        public readonly List<string> Calls = [];
        public void SetTargetFrameRate(int fps) => Calls.Add($"fps {fps}");
        public void SetQualityLevel(int level) => Calls.Add($"quality {level}");
        public void SetResolution(int width, int height, bool fullScreen) => Calls.Add($"resolution {width}x{height} {fullScreen}");
        public void SetSleepTimeout(SleepTimeout timeout) => Calls.Add($"sleep {timeout}");
        public void OpenUrl(string url) => Calls.Add($"open {url}");
        public void Quit() => Calls.Add("quit");
    }

    private sealed class Listener : Behaviour
    {
        public int lowMemory;
        protected internal override void OnLowMemory() => lowMemory++;
    }

    private readonly RecordingHost host = new();
    private readonly RecordingLogSink log = new();

    public PlatformTests()
    {
        AppSettings.Reset();
        DeviceInfo.Reset();
        AppSettings.Host = host;
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        AppSettings.Reset();
        DeviceInfo.Reset();
        // Drops a fake handler that a web test may have installed, so later requests do not go to
        // it.
        WebClient.UseHandler(null);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_reach_the_system(string? url, bool opened)
    {
        Assert.Equal(opened, AppSettings.OpenUrl(url));
        // A refused link has to leave one warning and no host call; an opened one the reverse.
        Assert.Equal(opened ? 1 : 0, host.Calls.Count(c => c.StartsWith("open ")));
        Assert.Equal(opened ? 0 : 1, log.Messages(LogLevel.Warning).Count(m => m.Contains("refused")));
    }

    [Fact]
    public void Settings_are_kept_and_forwarded_to_the_host()
    {
        AppSettings.TargetFrameRate = 60;
        AppSettings.SleepTimeout = SleepTimeout.NeverSleep;
        // 7 is beyond the highest level, so the host and the getter both get 2.
        AppSettings.QualityLevel = 7;
        Screen.SetResolution(771, 1671, true);
        // A zero width makes the call a no-op: no second resolution entry appears and the size
        // stays 771 by 1671.
        Screen.SetResolution(0, 100, false);
        AppSettings.Quit();
        Assert.Equal(["fps 60", "sleep NeverSleep", "quality 2", "resolution 771x1671 True", "quit"], host.Calls);
        Assert.Equal(2, AppSettings.QualityLevel);
        Assert.Equal((771, 1671), (Screen.Width, Screen.Height));
        Assert.Equal(771, DeviceInfo.ScreenWidth);
        Assert.True(Screen.FullScreen && AppSettings.QuitRequested);
    }

    [Fact]
    public void Vibration_pulses_reach_the_vibrator_only_when_there_is_one()
    {
        Vibration.Vibrate(100);
        Assert.False(DeviceInfo.HasVibrator);
        var vibrator = new RecordingVibrator();
        Vibration.Vibrator = vibrator;
        Assert.True(DeviceInfo.HasVibrator);
        Vibration.Vibrate(100);
        // A pulse of zero length is not passed on, nor is the 100 sent after HasVibrator turns
        // false, which leaves 100 and 200.
        Vibration.Vibrate(0);
        Vibration.Vibrate(200);
        vibrator.HasVibrator = false;
        Vibration.Vibrate(100);
        Assert.Equal([100L, 200L], vibrator.Pulses);
    }

    /// <summary>
    /// Both the .NET form "tr-TR" and the POSIX form "tr_TR.UTF-8" must work; "C", the POSIX
    /// default locale, names no language.
    /// </summary>
    [Theory]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("en-GB", "English")]
    [InlineData("de", "German")]
    [InlineData("tr_TR.UTF-8", "Turkish")]
    [InlineData("C", "Unknown")]
    [InlineData("", "Unknown")]
    public void Language_names_come_from_culture_names(string culture, string expected) =>
        Assert.Equal(expected, DeviceInfo.LanguageName(culture));

    [Fact]
    public void Low_memory_reaches_static_listeners_and_live_behaviours_and_a_throwing_listener_is_logged()
    {
        Listener? listener = null;
        // This local hides the recording host of the class. The callback has run by the time
        // Create returns, so listener is set before Report is called.
        var host = HeadlessHost.Create(w => listener = w.CreateObject("l").AddComponent<Listener>());
        var heard = 0;
        Action bad = () => throw new InvalidOperationException("broken");
        Action good = () => heard++;
        // The throwing listener is added first: a plain multicast call would stop there, so heard
        // reaching 1 shows that its exception does not keep the next listener from being called.
        LowMemory.Reported += bad;
        LowMemory.Reported += good;
        try
        {
            LowMemory.Report(host.World);
        }
        finally
        {
            // The event is static and would otherwise carry both delegates into later tests.
            LowMemory.Reported -= bad;
            LowMemory.Reported -= good;
        }
        Assert.Equal(1, heard);
        Assert.Equal(1, listener!.lowMemory);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("broken"));
    }

    private sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public int Requests;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Counts before answering, so a request that ends in an exception is counted too.
            Requests++;
            return answer(request, cancellationToken);
        }
    }

    [Fact]
    public async Task Web_get_reports_status_and_text_and_turns_failures_into_results()
    {
        // The path alone picks the answer; "/down" throws from inside the handler, as a failed
        // connection would, and must come back as a result with an error text.
        var handler = new FakeHandler((request, _) => Task.FromResult(request.RequestUri!.AbsolutePath switch
        {
            "/204" => new HttpResponseMessage(System.Net.HttpStatusCode.NoContent),
            "/page" => new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("hello") },
            "/down" => throw new HttpRequestException("no route to host"),
            _ => new HttpResponseMessage(System.Net.HttpStatusCode.InternalServerError),
        }));
        WebClient.UseHandler(handler);
        var timeout = TimeSpan.FromSeconds(5);

        var noContent = await WebClient.GetAsync("https://check.example/204", timeout);
        Assert.True(noContent.IsOk);
        Assert.Equal((204, ""), (noContent.StatusCode, noContent.Text));

        var page = await WebClient.GetAsync("http://check.example/page", timeout);
        Assert.Equal("hello", page.Text);

        var error = await WebClient.GetAsync("https://check.example/other", timeout);
        Assert.False(error.IsOk);
        Assert.Equal(500, error.StatusCode);

        var down = await WebClient.GetAsync("https://check.example/down", timeout);
        Assert.False(down.IsOk);
        Assert.Contains("no route", down.Error);

        var refused = await WebClient.GetAsync("file:///etc/hosts", timeout);
        Assert.False(refused.IsOk);
        // Four and not five: the file address is turned down before it gets to the handler.
        Assert.Equal(4, handler.Requests);
    }

    [Fact]
    public async Task Web_get_gives_up_after_its_time_out()
    {
        WebClient.UseHandler(new FakeHandler(async (_, token) =>
        {
            // The wait ends only when the token is cancelled, so the call can finish only by
            // timing out; the response below is not reached.
            await Task.Delay(Timeout.Infinite, token);
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK);
        }));
        var result = await WebClient.GetAsync("https://slow.example/", TimeSpan.FromMilliseconds(20));
        Assert.False(result.IsOk);
        Assert.Equal("timed out", result.Error);
    }
}
