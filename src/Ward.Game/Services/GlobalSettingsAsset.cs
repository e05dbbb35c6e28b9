using System.Text.Json;
using Ward.Engine.Platform;

namespace Ward.Game.Services;

/// <summary>
/// The configuration asset "GlobalData" (content/GlobalData.json): the password of the secured
/// preferences and the identifiers of the outside SDKs. The values below are those of a new asset;
/// the shipped file overrides them. Only <see cref="securePrefPassword"/> is read by the game itself.
/// It deliberately has no <c>ToString</c> that shows its fields: the password must never reach a log.
/// </summary>
public sealed class GlobalSettingsAsset
{
    /// <summary>The name the asset is loaded by.</summary>
    public const string ResourceName = "GlobalData";

    public string securePrefPassword = "qorv";
    public string pushProjectID = "";
    public string attributionSDKKey = "";
    public string gaduAdAppIDAndroid = "";
    public string gaduBannerIDAndroid = "";
    public string gaduInterstitialIDAndroid = "";
    public string gaduRewardedIDAndroid = "";
    public string gaduAdAppIDIOS = "";
    public string gaduBannerIDIOS = "";
    public string gaduInterstitialIDIOS = "";
    public string gaduRewardedIDIOS = "";
    public string netAdsAppIDAndroid = "";
    public string netAdsBannerIDAndroid = "banner";
    public string netAdsInterstitialIDAndroid = "interstitial";
    public string netAdsRewardedIDAndroid = "rewarded";
    public string netAdsAppIDIOS = "";
    public string netAdsBannerIDIOS = "banner";
    public string netAdsInterstitialIDIOS = "interstitial";
    public string netAdsRewardedIDIOS = "rewarded";

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads the asset from the content folder. A missing or unreadable file gives an asset with the
    /// defaults above (and one warning), so the secured preferences keep working with the stock password.
    /// </summary>
    public static GlobalSettingsAsset Load()
    {
        string? text;
        try { text = Resources.LoadText(ResourceName, ".json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{ResourceName} could not be read ({e.GetType().Name}); using defaults.");
            return new();
        }

        if (text is null)
        {
            Log.Warning($"{ResourceName} was not found in the content folder; using defaults.");
            return new();
        }
        try
        {
            var asset = JsonSerializer.Deserialize<GlobalSettingsAsset>(text, ReadOptions) ?? new GlobalSettingsAsset();
            asset.FillMissing();
            return asset;
        }
        catch (JsonException)
        {
            // The message could quote the file's text, password included: say only where.
            Log.Warning($"{ResourceName} is not valid JSON; using defaults.");
            return new();
        }
    }

    // A JSON null leaves a field null; the readers expect texts.
    private void FillMissing()
    {
        var defaults = new GlobalSettingsAsset();
        foreach (var field in typeof(GlobalSettingsAsset).GetFields())
            if (field.FieldType == typeof(string) && !field.IsLiteral && field.GetValue(this) is null)
                field.SetValue(this, field.GetValue(defaults));
    }
}
