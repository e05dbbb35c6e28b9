namespace Ward.Game.Services;

// Device facts the initialisation reads. TEMPORARY: the platform's device services are not merged
// yet; these read fixed desktop values until they are wired to Ward.Engine.Platform.
public static partial class Global
{
    private static bool IsSystemLanguageTurkish() => System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "tr";
    private static int CurrentScreenWidth() => 1080;
    private static int CurrentScreenHeight() => 1920;
    private static void SetScreenResolution(int width, int height, bool fullScreen) { }
    internal static float BatteryLevel() => 100f;
    internal static int SystemMemoryMB() => 8192;
    internal static int ProcessorCount() => Environment.ProcessorCount;
    internal static int GraphicsMemoryMB() => 1024;
}

/// <summary>Redraws the settings toggles after a stored setting changed.</summary>
internal static class SettingsChanged
{
    public static void Vibration() { }
    public static void Sound() { }
}
