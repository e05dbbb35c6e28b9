/*
 * Checks when ManagerAds lets an interstitial through and which steps it logs. The tests see a
 * request only as a line under logTag, so they clear the scope's log just before the calls they
 * judge. Pacing rests on static settings, the game count and the date of the last interstitial,
 * and on the scope's clock, which moves only when a test advances it.
 */
using Ward.Game.Services;
using static Ward.Game.Services.ManagerAds;

namespace Ward.Game.Tests.Services;

[Collection("Static state")]
public sealed class ManagerAdsTests
{
    /// <summary>
    /// Returns the numbers, from 1, of the checks that led to a request. The log is cleared in each
    /// round, or one request would be counted again for all later checks.
    /// </summary>
    private static List<int> RequestsOver(ServicesScope scope, ManagerAds ads, CheckType type, int checks)
    {
        var requested = new List<int>();
        for (var i = 1; i <= checks; i++)
        {
            scope.Log.Clear();
            ads.CheckInterstitial(type);
            if (scope.Tagged(logTag).Contains("RequestInterstitial")) requested.Add(i);
        }
        return requested;
    }

    // The count after each of six checks shows which checks passed it (a pass resets it to 0).
    [Theory]
    [InlineData(3, new[] { 3, 6 }, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(0, new int[0], new[] { 0, 0, 0, 0, 0, 0 })] // every check passes the count, but no ad may be shown
    public void GameCount_lets_one_check_in_adPerGame_through(int adPerGame, int[] expected, int[] counts)
    {
        // With adPerGame 3 the count goes 1, 2, and the third check reaches the limit, requests
        // and puts it back to 0, so the fourth starts at 1 again.
        using var scope = new ServicesScope();
        var ads = scope.Scene().Ads;
        Global.adPerGame = adPerGame;
        var seen = new List<int>();
        var requested = new List<int>();
        for (var i = 1; i <= 6; i++)
        {
            scope.Log.Clear();
            ads.CheckInterstitial(CheckType.GameCount);
            seen.Add(Global.gameCount);
            if (scope.Tagged(logTag).Contains("RequestInterstitial")) requested.Add(i);
        }
        Assert.Equal(expected, requested);
        Assert.Equal(counts, seen);
    }

    [Fact]
    public void Date_waits_the_minimum_interval_and_restarts_it()
    {
        using var scope = new ServicesScope();
        var ads = scope.Scene().Ads;
        // The interval is 40 s. At 39.9 s the check only logs the time passed.
        scope.Clock.Advance(TimeSpan.FromSeconds(39.9));
        scope.Log.Clear();
        ads.CheckInterstitial(CheckType.Date);
        Assert.Equal(["Passed Seconds Between Two Ad: 39.9"], scope.Tagged(logTag));

        // Exactly 40 s is enough. It also shows that the failed check did not restart the
        // interval, or 0.1 would be logged here.
        scope.Clock.Advance(TimeSpan.FromSeconds(0.1));
        scope.Log.Clear();
        ads.CheckInterstitial(CheckType.Date);
        Assert.Equal(["Passed Seconds Between Two Ad: 40", "RequestInterstitial"], scope.Tagged(logTag));

        // Counted from the check that passed, which stored the new date.
        scope.Clock.Advance(TimeSpan.FromSeconds(5));
        scope.Log.Clear();
        ads.CheckInterstitial(CheckType.Date);
        Assert.Equal(["Passed Seconds Between Two Ad: 5"], scope.Tagged(logTag));
    }

    [Fact]
    public void With_ads_removed_nothing_is_requested_but_pacing_still_advances()
    {
        using var scope = new ServicesScope();
        var ads = scope.Scene().Ads;
        Global.adsRemoved = 1;
        Assert.Empty(RequestsOver(scope, ads, CheckType.GameCount, 3));
        Assert.Equal(0, Global.gameCount);
        // Past the 40 s, so the check stores the current time as the last date although no ad is
        // requested.
        scope.Clock.Advance(TimeSpan.FromSeconds(41));
        ads.CheckInterstitial(CheckType.Date);
        Assert.Equal(scope.Clock.GetLocalNow().DateTime, Global.lastInterstitialShownDate);
        scope.Log.Clear();
        ads.RequestInterstitial();
        ads.LoadInterstitial();
        ads.CheckInterstitial(CheckType.EveryTime);
        // A value outside the enum must neither throw nor log.
        ads.CheckInterstitial((CheckType)7);
        Assert.Empty(scope.Tagged(logTag));
    }

    [Fact]
    public void Rewarded_videos_and_the_banner_log_their_steps()
    {
        using var scope = new ServicesScope();
        var scene = scope.Scene();
        var ads = scene.Ads;
        // Opened first, so that the assertion below can show the ad code closing it.
        scene.Maintainer.Loading(true);
        scope.Log.Clear();

        ads.Setup("start");
        ads.SetRBVideoSourceAndShow("x");
        ads.RewardBasedVideoRewarded();
        ads.BannerDestroy();
        ads.LoadInterstitial();

        Assert.True(ads.hasRewardedShowWanted);
        Assert.False(scene.Maintainer.loadingPopup!.ActiveSelf);
        // A granted reward is followed at once by a new load, and BannerDestroy logs two lines,
        // its own and the one that hides the banner.
        Assert.Equal(
            ["LoadRewardBasedVideo", "RewardBasedVideoRewarded, Source: x", "LoadRewardBasedVideo", "BannerDestroy", "BannerVisibility. willOpen?: False", "LoadInterstitial"],
            scope.Tagged(logTag));
    }

    [Fact]
    public void A_reward_with_no_source_named_logs_an_empty_source()
    {
        using var scope = new ServicesScope();
        var ads = scope.Scene().Ads;
        // The request alone marks the show as wanted, without a source having been set.
        ads.RequestRewardBasedVideo();
        Assert.True(ads.hasRewardedShowWanted);
        scope.Log.Clear();
        ads.RewardBasedVideoRewarded();
        Assert.Equal(["RewardBasedVideoRewarded, Source: ", "LoadRewardBasedVideo"], scope.Tagged(logTag));
    }
}
