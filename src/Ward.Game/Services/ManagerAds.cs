using Ward.Game.Core;

namespace Ward.Game.Services;

/// <summary>
/// Where the app asks for ads: interstitials between games (paced by <see cref="CheckInterstitial"/>),
/// rewarded videos for a named source, and a banner. No ad network is called from here: each step is
/// logged, and an SDK integration hooks in behind these operations. Every request is gated by
/// <see cref="Global.canShowAd"/>; the pacing state lives in <see cref="Global"/> and survives scene reloads.
/// </summary>
public sealed class ManagerAds : Singleton<ManagerAds>
{
    public const string logTag = "ManagerAds";

    /// <summary>Pacing modes of <see cref="CheckInterstitial"/>.</summary>
    public enum CheckType
    {
        /// <summary>At least <see cref="Global.minInterstitialAdSeconds"/> since the last interstitial let through.</summary>
        Date = 0,

        /// <summary>One interstitial every <see cref="Global.adPerGame"/> checks.</summary>
        GameCount = 1,

        /// <summary>Every check.</summary>
        EveryTime = 2,
    }

    /// <summary>Name of the game place that asked for the last rewarded video.</summary>
    public string rewardVideoSource = "";

    /// <summary>A rewarded video was asked for.</summary>
    public bool hasRewardedShowWanted;

    public void Setup(string msg) => LoadRewardBasedVideo();

    /// <summary>
    /// The pacing gate. The counter and the time stamp advance before ads are tested, so with ads
    /// removed the count still resets and the interval still restarts.
    /// </summary>
    public void CheckInterstitial(CheckType checkType)
    {
        switch (checkType)
        {
            case CheckType.EveryTime:
                break;
            case CheckType.GameCount:
                Global.gameCount++;
                if (Global.gameCount < Global.adPerGame) return;
                Global.gameCount = 0;
                break;
            case CheckType.Date:
                var now = Global.timeProvider.GetLocalNow().DateTime;
                var passed = (now - Global.lastInterstitialShownDate).TotalSeconds;
                UtilScript.Log(logTag, "Passed Seconds Between Two Ad: " + passed);
                if (passed < Global.minInterstitialAdSeconds) return;
                Global.lastInterstitialShownDate = now;
                break;
            default:
                return;
        }
        RequestInterstitial();
    }

    public void RequestInterstitial()
    {
        if (Global.canShowAd) UtilScript.Log(logTag, "RequestInterstitial");
    }

    public void LoadInterstitial()
    {
        if (Global.canShowAd) UtilScript.Log(logTag, "LoadInterstitial");
    }

    /// <summary>Left to the ad SDK integration.</summary>
    public void ShowInterstitial() { }

    public void BannerVisibility(bool willOpen) => UtilScript.Log(logTag, "BannerVisibility. willOpen?: " + willOpen);

    public void BannerDestroy()
    {
        UtilScript.Log(logTag, "BannerDestroy");
        BannerVisibility(false);
    }

    public void LoadRewardBasedVideo() => UtilScript.Log(logTag, "LoadRewardBasedVideo");

    public void RequestRewardBasedVideo() => hasRewardedShowWanted = true;

    public void SetRBVideoSourceAndShow(string source)
    {
        rewardVideoSource = source;
        hasRewardedShowWanted = true;
    }

    /// <summary>The reward step: logs the source, hides the loading popup and prepares the next video.</summary>
    public void RewardBasedVideoRewarded()
    {
        UtilScript.Log(logTag, "RewardBasedVideoRewarded, Source: " + rewardVideoSource);
        Maintainer.Instance?.Loading(false);
        LoadRewardBasedVideo();
    }
}
