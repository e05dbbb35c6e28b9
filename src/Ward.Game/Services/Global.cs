using Ward.Engine.Rendering;

namespace Ward.Game.Services;

/// <summary>
/// App-wide settings: device facts measured once (screen size, tall phone, tablet, low memory),
/// tuning values chosen at build time (ad pacing, colours, scales, languages) and the user's settings
/// (level, vibration, sound, ads removed, language), which are read from and written to the secured
/// preferences on every access. Everything initialises itself on the first touch of any member.
/// All fields are public and may be changed at run time; readers look at them at the moment of use.
/// </summary>
public static partial class Global
{
    private static GlobalSettingsAsset? settingsAsset;

    /// <summary>The "GlobalData" configuration asset, loaded from the content folder on first read and kept; setting null loads it afresh on the next read.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static GlobalSettingsAsset globalSettingsAsset
    {
        get => settingsAsset ??= GlobalSettingsAsset.Load();
        set => settingsAsset = value;
    }

    public const string logTag = "Global";

    /// <summary>The screen is a tall phone screen (width/height below <see cref="overYResolutionIncreaseRatio"/>).</summary>
    public static bool isOverYPhone;

    /// <summary>The screen is a tablet (diagonal above 6.5 inches, longer side under twice the shorter).</summary>
    public static bool isTablet;

    /// <summary>Language used when none is stored: "tr" on a Turkish system, else "en".</summary>
    public static string defaultLanguage = "";

    /// <summary>The last language written through <see cref="language"/>.</summary>
    public static string tempLanguage = "";

    public static float overYResolutionIncreaseRatio = 0.47f;

    /// <summary>System memory in MB at or below which the device counts as low-memory.</summary>
    public const int overYMaxMemoryLimit = 1256;

    public static bool isLowMemoryDevice;

    /// <summary>Shrink the screen resolution on low-memory devices.</summary>
    public static bool lowerResolutionOnLowMemoryDevice;

    /// <summary>Drop to quality level 0 when the system reports low memory.</summary>
    public static bool lowerQualityOnLowMemory;

    public static int screenWidth;
    public static int screenHeight;

    public static string[] adKeywords = [];
    public static string[] adTestDevices = [];

    /// <summary>Divisor of the screen size on low-memory devices.</summary>
    public const float lowMemoryDeviceNegMultiplier = 1.4f;

    public static string rcCrossPromote = "";
    public const int rcHardcodeWait = 8;
    public static string platform = "android";

    /// <summary>Interstitial pacing: games per interstitial; 0 disables ads.</summary>
    public static int adPerGame = 3;

    /// <summary>Interstitial pacing: minimum seconds between two interstitials.</summary>
    public static float minInterstitialAdSeconds = 40f;

    /// <summary>Local time when the last interstitial was let through (start: the settings' initialisation).</summary>
    public static DateTime lastInterstitialShownDate;

    public static string[] languages = [];

    /// <summary>Pause in seconds between pulses of continuous vibration (the name is historical: seconds, not ms).</summary>
    public const float continuousVibrateMS = 0.25f;

    /// <summary>Connectivity-check endpoints; only the first is used.</summary>
    public static string[] netCheckURLs = [];

    /// <summary>Tint of a switched-off toggle icon or control.</summary>
    public static Color halfOpacityColor = new(1f, 1f, 1f, 0.5f);

    /// <summary>Scale factor of the button press animation.</summary>
    public static float popScaleDown = 0.85f;

    /// <summary>Games counted since the last interstitial.</summary>
    public static int gameCount;

    /// <summary>Source of the local time for ad pacing; tests put a fake clock here.</summary>
    public static TimeProvider timeProvider = TimeProvider.System;

    static Global() => Initialise();

    /// <summary>
    /// The one-time initialisation, in its order: tuning values, language from the system language,
    /// platform, screen facts, the low-memory test and optional resolution shrink, the quality level,
    /// the tall-phone and tablet tests, and the summary line. Tests call it again after changing the
    /// device facts; <paramref name="lowerResolutionAtStart"/> stands for a build that ships with the
    /// resolution shrink switched on.
    /// </summary>
    internal static void Initialise(bool lowerResolutionAtStart = false)
    {
        defaultLanguage = "";
        tempLanguage = "";
        overYResolutionIncreaseRatio = 0.47f;
        lowerResolutionOnLowMemoryDevice = lowerResolutionAtStart;
        lowerQualityOnLowMemory = false;

        adKeywords = ["game", "hypercasual", "xxx", "xxx", "xxx game"];
        adTestDevices =
        [
            "3F2A9C1D7B4E8A06C5D1F9E2B7A43C18",
            "A81D4F6B2C9E07D35B1A8F4C6E2D9B70",
            "5C7E1A9D3B6F2048E9C5A1D7F3B6E20A",
            "D04B8E2F6A1C9D57B3E8A0F4C2D6B19E",
            "9E6A3C1F8D2B4E07A5C9D1B3F6E8A24C",
            "2B9F5D7A1E3C6048D2F9B5A7E1C3D6",
            "7D1C4A8E2F6B9D03E7A1C5F8B2D4E96A",
        ];
        rcCrossPromote = "";
        platform = "";
        adPerGame = 3;
        minInterstitialAdSeconds = 40f;
        lastInterstitialShownDate = timeProvider.GetLocalNow().DateTime;
        languages = [.. SupportedLanguages.Codes];
        netCheckURLs = ["https://clients3.google.com/generate_204", "http://www.msftconnecttest.com/connecttest.txt"];
        halfOpacityColor = new Color(1f, 1f, 1f, 0.5f);
        popScaleDown = 0.85f;
        gameCount = 0;

        defaultLanguage = IsSystemLanguageTurkish() ? languages[1] : languages[0];
        platform = "android";

        screenWidth = CurrentScreenWidth();
        screenHeight = CurrentScreenHeight();

        isLowMemoryDevice = UtilScript.IsLowMemoryDevice();
        if (isLowMemoryDevice && lowerResolutionOnLowMemoryDevice)
        {
            var width = (int)(screenWidth / lowMemoryDeviceNegMultiplier);
            var height = (int)(screenHeight / lowMemoryDeviceNegMultiplier);
            SetScreenResolution(width, height, fullScreen: true);
            screenWidth = width;
            screenHeight = height;
            UtilScript.Log(logTag, "Low Memory Device Detected. New Resolution Setting. Width: " + width + ", Height: " + height);
            UtilScript.SetQualityLevel(0);
        }
        else if (UtilScript.CurrentQualityLevel != 1)
        {
            UtilScript.SetQualityLevel(1);
        }

        isOverYPhone = UtilScript.IsOverYPhone();
        isTablet = UtilScript.IsTablet();

        UtilScript.Log(logTag, "Width: " + screenWidth + ", Height: " + screenHeight + ", isOverYPhone: " + isOverYPhone
            + ", isTablet: " + isTablet + ", isLowMemoryDevice: " + isLowMemoryDevice);
    }

    /// <summary>Stored level setting; 0 when absent.</summary>
    public static int level
    {
        get => SecuredPrefs.GetInt("level", 0);
        set => SecuredPrefs.SetInt("level", value);
    }

    /// <summary>Stored vibration setting, 1 = on; off (0) when absent. Writing redraws the maintainer's toggle.</summary>
    public static int vibration
    {
        get => SecuredPrefs.GetInt("vibration", 0);
        set
        {
            SecuredPrefs.SetInt("vibration", value);
            Maintainer.Instance?.UpdateSwitchVibration();
        }
    }

    /// <summary>Stored sound setting, 1 = on; on (1) when absent. Writing redraws the sound toggle and sets the master volume.</summary>
    public static int sound
    {
        get => SecuredPrefs.GetInt("sound", 1);
        set
        {
            SecuredPrefs.SetInt("sound", value);
            Maintainer.Instance?.UpdateSwitchSound();
        }
    }

    /// <summary>Stored ads-removed flag; nonzero means no ads are requested.</summary>
    public static int adsRemoved
    {
        get => SecuredPrefs.GetInt("adsRemoved", 0);
        set => SecuredPrefs.SetInt("adsRemoved", value);
    }

    /// <summary>Stored language code; <see cref="defaultLanguage"/> when none is stored.</summary>
    public static string language
    {
        get => SecuredPrefs.GetString("lang", defaultLanguage);
        set
        {
            tempLanguage = value;
            SecuredPrefs.SetString("lang", value);
        }
    }

    /// <summary>Ads are not removed and pacing does not disable them.</summary>
    public static bool canShowAd => adsRemoved == 0 && adPerGame != 0;

    /// <summary>A weak device: battery below 20, memory below 1000 MB, one processor, or graphics memory below 100 MB.</summary>
    public static bool isLowDevice()
    {
        if (BatteryLevel() < 20) return true;
        if (SystemMemoryMB() < 1000) return true;
        if (ProcessorCount() < 2) return true;
        return GraphicsMemoryMB() < 100;
    }
}
