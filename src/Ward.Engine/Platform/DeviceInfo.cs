namespace Ward.Engine.Platform;

/// <summary>
/// Facts about the device, supplied by the host at start and settable by tests. The defaults are
/// fixed values (not read from the machine) so that a headless run is the same everywhere.
/// The screen facts forward to <see cref="Screen"/> and the vibrator to <see cref="Vibration"/>.
/// </summary>
public static class DeviceInfo
{
    /// <summary>System memory in MB.</summary>
    public static int SystemMemoryMB { get; set; } = 8192;

    public static int ProcessorCount { get; set; } = 4;

    /// <summary>Battery charge in percent, 0–100; a device on mains power reports 100.</summary>
    public static float BatteryLevel { get; set; } = 100f;

    /// <summary>Graphics memory in MB.</summary>
    public static int GraphicsMemoryMB { get; set; } = 1024;

    /// <summary>The system language by its English name, such as "English" or "Turkish".</summary>
    public static string SystemLanguage { get; set; } = "English";

    /// <summary>
    /// Whether a network that may reach the internet is up. False by default so that headless runs
    /// never try the network; the desktop host sets the real answer.
    /// </summary>
    public static bool InternetReachable { get; set; }

    /// <summary>A short name of the machine or model, for logs.</summary>
    public static string DeviceModel { get; set; } = "headless";

    public static int ScreenWidth => Screen.Width;
    public static int ScreenHeight => Screen.Height;
    public static float Dpi => Screen.Dpi;

    /// <summary>Whether the device can vibrate (the installed vibrator says).</summary>
    public static bool HasVibrator => Vibration.HasVibrator;

    /// <summary>
    /// The English name of the language of a locale name as <see cref="SystemLanguage"/> expects it:
    /// "tr-TR", "tr_TR.UTF-8" or "tr" give "Turkish"; an empty or unknown name gives "Unknown". A fixed
    /// table, because the process may run without culture data.
    /// </summary>
    public static string LanguageName(string? localeName)
    {
        if (string.IsNullOrWhiteSpace(localeName)) return "Unknown";
        var s = localeName.Trim();
        var end = s.IndexOfAny(['-', '_', '.', '@']);
        var code = (end < 0 ? s : s[..end]).ToLowerInvariant();
        return Languages.TryGetValue(code, out var name) ? name : "Unknown";
    }

    private static readonly Dictionary<string, string> Languages = new(StringComparer.Ordinal)
    {
        ["ar"] = "Arabic", ["cs"] = "Czech", ["da"] = "Danish", ["de"] = "German", ["el"] = "Greek",
        ["en"] = "English", ["es"] = "Spanish", ["fi"] = "Finnish", ["fr"] = "French", ["he"] = "Hebrew",
        ["hi"] = "Hindi", ["hu"] = "Hungarian", ["id"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese",
        ["ko"] = "Korean", ["nl"] = "Dutch", ["no"] = "Norwegian", ["nb"] = "Norwegian", ["pl"] = "Polish",
        ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["zh"] = "Chinese",
    };

    /// <summary>Back to the defaults (for tests); also resets the screen and the vibrator.</summary>
    public static void Reset()
    {
        SystemMemoryMB = 8192;
        ProcessorCount = 4;
        BatteryLevel = 100f;
        GraphicsMemoryMB = 1024;
        SystemLanguage = "English";
        InternetReachable = false;
        DeviceModel = "headless";
        Screen.Reset();
        Vibration.Vibrator = NoVibrator.Instance;
    }
}
