/*
 * Checks the static settings of Global: stored preferences, build-time values, and what is worked
 * out from the device and screen. Each test opens a ServicesScope; its optional callback sets
 * DeviceInfo or Screen first, because startup already measures the device, sets the quality and
 * writes the log lines checked here. Global, Screen, AppSettings and Prefs are shared static
 * state, so the scope has to be open before any of them is read.
 */
using Ward.Engine.Platform;
using Ward.Engine.Storage;
using Ward.Game.Services;

namespace Ward.Game.Tests.Services;

[Collection("Static state")]
public sealed class GlobalTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var scope = new ServicesScope();
        Assert.Equal(0, Global.vibration);
        Assert.Equal(1, Global.sound);
        Assert.Equal(0, Global.adsRemoved);
        Assert.Equal(0, Global.level);
        Assert.Equal("en", Global.language);
        Assert.True(Global.canShowAd);
    }

    [Fact]
    public void The_build_time_values_start_as_shipped()
    {
        using var scope = new ServicesScope();
        Assert.Equal(("android", "", 8), (Global.platform, Global.rcCrossPromote, Global.rcHardcodeWait));
        Assert.Equal((false, false), (Global.lowerResolutionOnLowMemoryDevice, Global.lowerQualityOnLowMemory));
        Assert.Equal(["en", "tr"], Global.languages);
        Assert.Equal(2, Global.netCheckURLs.Length);
        Assert.All(Global.netCheckURLs, url => Assert.True(Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https", url));
        Assert.Equal((3, 40f, 0), (Global.adPerGame, Global.minInterstitialAdSeconds, Global.gameCount));
        // Exact equality holds only because the scope's clock does not move on between startup and
        // this line.
        Assert.Equal(scope.Clock.GetLocalNow().DateTime, Global.lastInterstitialShownDate);
        Assert.Equal((0.47f, 0.85f), (Global.overYResolutionIncreaseRatio, Global.popScaleDown));
    }

    [Fact]
    public void The_ad_test_devices_are_seven_hexadecimal_identifiers_one_of_them_thirty_digits_long()
    {
        using var scope = new ServicesScope();
        Assert.Equal(7, Global.adTestDevices.Length);
        Assert.All(Global.adTestDevices, id => Assert.Matches("^[0-9A-F]+$", id));
        // The lengths are sorted first, so the check does not depend on where the thirty-digit
        // identifier stands in the list.
        Assert.Equal([30, 32, 32, 32, 32, 32, 32], Global.adTestDevices.Select(id => id.Length).Order());
        Assert.Equal(["game", "hypercasual", "xxx", "xxx", "xxx game"], Global.adKeywords);
    }

    [Fact]
    public void A_Turkish_system_defaults_to_Turkish_until_a_language_is_stored()
    {
        // With nothing stored, Global.language falls back to defaultLanguage, which follows the
        // system language. Once "en" is stored, it wins over the Turkish system.
        using var scope = new ServicesScope(() => DeviceInfo.SystemLanguage = "Turkish");
        Assert.Equal("tr", Global.defaultLanguage);
        Assert.Equal("tr", Global.language);
        Global.language = "en";
        Assert.Equal("en", Global.tempLanguage);
        Assert.Equal("en", Global.language);
    }

    [Fact]
    public void Settings_round_trip_and_unreadable_entries_read_as_defaults()
    {
        using var scope = new ServicesScope();
        Global.level = 12;
        Global.adsRemoved = 1;
        Assert.Equal(12, Global.level);
        Assert.False(Global.canShowAd);

        // Names and values are both stored encrypted, so the test encrypts the key to hit the same
        // entry. The raw text cannot be read as a number and sound falls back to 1. The level is
        // encrypted correctly, but "12.5" is no whole number, so it reads as 0 and not as the 12
        // stored before.
        Prefs.SetString(SecuredPrefs.Encrypt("sound", "qorv"), "not a number");
        Prefs.SetString(SecuredPrefs.Encrypt("level", "qorv"), SecuredPrefs.Encrypt("12.5", "qorv"));
        Assert.Equal(1, Global.sound);
        Assert.Equal(0, Global.level);
        // A text setting differs from the numbers: an entry that was not stored encrypted comes
        // back as it stands, not as the default language.
        Prefs.SetString(SecuredPrefs.Encrypt("lang", "qorv"), "raw-text");
        Assert.Equal("raw-text", Global.language);
    }

    [Fact]
    public void Ads_are_off_when_pacing_disables_them()
    {
        using var scope = new ServicesScope();
        // Zero ads per game switches ads off by itself; adsRemoved is still 0 here.
        Global.adPerGame = 0;
        Assert.False(Global.canShowAd);
    }

    [Theory]
    [InlineData(1256, true)]
    [InlineData(1257, false)]
    public void The_low_memory_limit_is_inclusive_and_the_memory_is_logged(int memory, bool low)
    {
        using var scope = new ServicesScope(() => DeviceInfo.SystemMemoryMB = memory);
        Assert.Equal(low, Global.isLowMemoryDevice);
        Assert.Contains("Device Memory: " + memory, scope.Tagged("UtilScript"));
        // As shipped the resolution is never shrunk: a low-memory device keeps its screen and gets quality 1.
        Assert.Equal((1280, 720, 1280, 720, 1), (Global.screenWidth, Global.screenHeight, Screen.Width, Screen.Height, AppSettings.QualityLevel));
    }

    [Fact]
    public void A_normal_start_sets_quality_1_and_logs_the_summary()
    {
        // The default 1280 x 720 window at 96 dpi is 15 inches across with a ratio under 2: a tablet.
        using var scope = new ServicesScope();
        Assert.Equal(1, AppSettings.QualityLevel);
        Assert.Contains("Current Quality Level: 2, Setting to: 1", scope.Tagged("UtilScript"));
        Assert.Equal("Width: 1280, Height: 720, isOverYPhone: False, isTablet: True, isLowMemoryDevice: False", Assert.Single(scope.Tagged("Global")));
    }

    [Fact]
    public void A_build_that_shrinks_low_memory_screens_cuts_the_resolution_and_the_quality()
    {
        using var scope = new ServicesScope(() =>
        {
            DeviceInfo.SystemMemoryMB = 1000;
            Screen.SetSize(1080, 2340);
        }, lowerResolutionOnLowMemoryDevice: true);

        // Both sides shrink by the same factor, about 0.714, and lose their fraction: 771 / 1080
        // and 1671 / 2340. The side ratio therefore stays near 0.461, under the 0.47 limit for a
        // tall phone.
        Assert.Equal((771, 1671), (Global.screenWidth, Global.screenHeight));
        Assert.Equal((771, 1671, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal(0, AppSettings.QualityLevel);
        Assert.Equal("Low Memory Device Detected. New Resolution Setting. Width: 771, Height: 1671", scope.Tagged("Global")[0]);
        Assert.True(Global.isOverYPhone); // the tests use the shrunk size
    }

    /// <summary>
    /// A tall phone has width / height below 0.47: 1080 / 2400 = 0.45 is one, 1080 / 1920 = 0.56 is
    /// not. A tablet needs a diagonal above 6.5 inches and a long side that is less than twice the
    /// short one in whole-number division. For 1248 x 1664 the diagonal is 2080 pixels, and 2080 /
    /// 320 is exactly 6.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 400f, true, false)]
    [InlineData(1080, 1920, 400f, false, false)]
    [InlineData(2048, 1536, 264f, false, true)]    // 9.7 inches, ratio 1
    [InlineData(2400, 1080, 376f, false, false)]   // 7 inches, integer ratio 2
    [InlineData(1200, 1920, 100f, false, true)]    // ratio 1.6 under 2
    [InlineData(1200, 1920, 400f, false, false)]   // 5.7 inches: a phone
    [InlineData(1536, 2048, 0f, false, true)]      // density unknown: an endless diagonal, so the side ratio decides
    [InlineData(1080, 2400, 0f, true, false)]      // density unknown, integer ratio 2
    [InlineData(470, 1000, 96f, false, false)]     // exactly the tall-phone ratio is not below it
    [InlineData(0, 1000, 96f, true, false)]        // no width: no side ratio to take
    [InlineData(1248, 1664, 320f, false, false)]   // exactly 6.5 inches: not above them
    public void Tall_phones_and_tablets_are_told_apart(int width, int height, float dpi, bool tallPhone, bool tablet)
    {
        using var scope = new ServicesScope(() =>
        {
            Screen.SetSize(width, height);
            Screen.Dpi = dpi;
        });
        Assert.Equal(tallPhone, Global.isOverYPhone);
        Assert.Equal(tablet, Global.isTablet);
    }

    /// <summary>
    /// Each of the first four rows puts one reading just past its limit and leaves the others good
    /// enough, so one bad reading is sufficient. The last row has battery, memory, processors and
    /// graphics all exactly at their limits, which still counts as a normal device.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 4096, 4, 512, true)]
    [InlineData(20f, 999, 4, 512, true)]
    [InlineData(20f, 1000, 1, 512, true)]
    [InlineData(20f, 1000, 2, 99, true)]
    [InlineData(20f, 1000, 2, 100, false)]
    public void Low_devices_are_found_by_battery_memory_processors_or_graphics(float battery, int memory, int processors, int graphics, bool low)
    {
        using var scope = new ServicesScope(() =>
        {
            DeviceInfo.BatteryLevel = battery;
            DeviceInfo.SystemMemoryMB = memory;
            DeviceInfo.ProcessorCount = processors;
            DeviceInfo.GraphicsMemoryMB = graphics;
        });
        Assert.Equal(low, Global.isLowDevice());
    }

    [Fact]
    public void The_password_never_reaches_the_log()
    {
        using var scope = new ServicesScope();
        // Setting the asset to null makes the next read provide a new one, so the loading also
        // happens while this scope's log is listening.
        Global.globalSettingsAsset = null;
        var password = Global.globalSettingsAsset.securePrefPassword;
        Global.level = 3;
        Global.language = "tr";
        _ = Global.level + Global.language;
        Assert.DoesNotContain(scope.Log.Lines, l => l.Message.Contains(password, StringComparison.Ordinal));
        // ToString is checked too, since that is the text an asset would give if it were put into
        // a log message.
        Assert.DoesNotContain(password, Global.globalSettingsAsset.ToString(), StringComparison.Ordinal);
    }
}
