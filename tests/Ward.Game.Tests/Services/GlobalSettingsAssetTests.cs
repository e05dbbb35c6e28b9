using Ward.Engine.Platform;
using Ward.Game.Services;

namespace Ward.Game.Tests.Services;

/// <summary>The configuration asset read from the content folder: what a file gives, and the defaults when it cannot.</summary>
[Collection("Static state")]
public sealed class GlobalSettingsAssetTests
{
    // The identifiers a new asset has; a file that leaves one out (or gives null) keeps it.
    private static readonly (string Field, string Value)[] Defaults =
    [
        ("securePrefPassword", "qorv"), ("pushProjectID", ""), ("attributionSDKKey", ""),
        ("gaduAdAppIDAndroid", ""), ("gaduBannerIDAndroid", ""), ("gaduInterstitialIDAndroid", ""), ("gaduRewardedIDAndroid", ""),
        ("gaduAdAppIDIOS", ""), ("gaduBannerIDIOS", ""), ("gaduInterstitialIDIOS", ""), ("gaduRewardedIDIOS", ""),
        ("netAdsAppIDAndroid", ""), ("netAdsBannerIDAndroid", "banner"), ("netAdsInterstitialIDAndroid", "interstitial"), ("netAdsRewardedIDAndroid", "rewarded"),
        ("netAdsAppIDIOS", ""), ("netAdsBannerIDIOS", "banner"), ("netAdsInterstitialIDIOS", "interstitial"), ("netAdsRewardedIDIOS", "rewarded"),
    ];

    private static string Value(GlobalSettingsAsset asset, string field) =>
        (string)typeof(GlobalSettingsAsset).GetField(field)!.GetValue(asset)!;

    [Theory]
    // A file with comments, a trailing comma, a null and fields left out: what it names, the defaults for the rest.
    [InlineData("{ // the password\n \"securePrefPassword\": \"zeta\", \"pushProjectID\": null, \"netAdsBannerIDIOS\": \"b2\", }", "zeta", "b2", null)]
    [InlineData(null, "qorv", "banner", "was not found in the content folder")]
    [InlineData("{ \"securePrefPassword\": ", "qorv", "banner", "is not valid JSON")]
    public void A_file_gives_what_it_names_and_the_defaults_for_the_rest(string? file, string password, string iosBanner, string? warning)
    {
        using var scope = new ServicesScope();
        using var content = new TempFolder();
        Resources.Root = content.Path;
        if (file is not null) File.WriteAllText(Path.Combine(content.Path, GlobalSettingsAsset.ResourceName + ".json"), file);

        var asset = GlobalSettingsAsset.Load();

        Assert.Equal(password, asset.securePrefPassword);
        Assert.Equal(iosBanner, asset.netAdsBannerIDIOS);
        foreach (var (field, value) in Defaults)
            if (field is not "securePrefPassword" and not "netAdsBannerIDIOS") Assert.Equal(value, Value(asset, field));
        Assert.Equal(warning is null ? [] : [$"{GlobalSettingsAsset.ResourceName} {warning}; using defaults."], scope.Log.Warnings);
        if (file is not null) Assert.DoesNotContain(scope.Log.Lines, l => l.Message.Contains("zeta", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_cannot_be_read_gives_the_defaults_and_says_why()
    {
        using var scope = new ServicesScope();
        using var content = new TempFolder();
        Resources.Root = content.Path;
        // A link whose target is gone: the name is there, reading it fails.
        File.CreateSymbolicLink(Path.Combine(content.Path, GlobalSettingsAsset.ResourceName + ".json"), Path.Combine(content.Path, "gone.json"));

        var asset = GlobalSettingsAsset.Load();

        Assert.Equal("qorv", asset.securePrefPassword);
        Assert.Equal([$"{GlobalSettingsAsset.ResourceName} could not be read (FileNotFoundException); using defaults."], scope.Log.Warnings);
    }
}
