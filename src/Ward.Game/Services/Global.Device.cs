/*
 * Forwards each call to the platform and keeps nothing: Initialise copies the screen size into
 * fields, while isLowDevice asks again on every call.
 */
using Ward.Engine.Platform;

namespace Ward.Game.Services;

// The device facts the settings read, from the platform's device services.
public static partial class Global
{
    /// <summary>
    /// The match is case-sensitive; any other value makes Initialise pick languages[0].
    /// </summary>
    private static bool IsSystemLanguageTurkish() => DeviceInfo.SystemLanguage == "Turkish";

    private static int CurrentScreenWidth() => Screen.Width;

    private static int CurrentScreenHeight() => Screen.Height;

    /// <summary>
    /// Initialise passes the size divided by 1.4, truncated: 1080 x 1920 gives 771 x 1371.
    /// </summary>
    private static void SetScreenResolution(int width, int height, bool fullScreen) => Screen.SetResolution(width, height, fullScreen);

    internal static float BatteryLevel() => DeviceInfo.BatteryLevel;

    internal static int SystemMemoryMB() => DeviceInfo.SystemMemoryMB;

    internal static int ProcessorCount() => DeviceInfo.ProcessorCount;

    internal static int GraphicsMemoryMB() => DeviceInfo.GraphicsMemoryMB;
}
