using Ward.Engine.Platform;

namespace Ward.Game.Services;

public static partial class UtilScript
{
    /// <summary>Reads the system memory and logs it; true at or below <see cref="Global.overYMaxMemoryLimit"/> MB.</summary>
    public static bool IsLowMemoryDevice()
    {
        var memory = Global.SystemMemoryMB();
        Log(logTag, "Device Memory: " + memory);
        return memory <= Global.overYMaxMemoryLimit;
    }

    /// <summary>A tall phone screen: width / height below <see cref="Global.overYResolutionIncreaseRatio"/>.</summary>
    public static bool IsOverYPhone() => (float)Global.screenWidth / Global.screenHeight < Global.overYResolutionIncreaseRatio;

    /// <summary>
    /// A tablet: a diagonal above 6.5 inches and the longer side less than twice the shorter
    /// (integer ratio below 2). A density of 0 (unknown) makes the diagonal endless in float
    /// arithmetic, so the side ratio alone decides.
    /// </summary>
    public static bool IsTablet()
    {
        var dpi = ScreenDpi();
        float w = Global.screenWidth, h = Global.screenHeight;
        var diagonal = MathF.Sqrt(w / dpi * (w / dpi) + h / dpi * (h / dpi));
        if (!(diagonal > 6.5f)) return false;
        var longer = Math.Max(Global.screenWidth, Global.screenHeight);
        var shorter = Math.Min(Global.screenWidth, Global.screenHeight);
        return shorter > 0 && longer / shorter < 2;
    }

    /// <summary>The engine's current quality level.</summary>
    public static int CurrentQualityLevel => AppSettings.QualityLevel;

    /// <summary>Logs the change, then sets the engine's quality level.</summary>
    public static void SetQualityLevel(int i)
    {
        Log(logTag, "Current Quality Level: " + CurrentQualityLevel + ", Setting to: " + i);
        AppSettings.QualityLevel = i;
    }

    private static float ScreenDpi() => Screen.Dpi;

    /// <summary>Logs, forces a full garbage collection and asks the engine to release assets no longer referenced.</summary>
    public static void ClearRAM()
    {
        Log(logTag, "Clearing RAM. Collecting Garbage, unloading unused assets");
        GC.Collect();
        Resources.UnloadUnusedAssets();
    }
}
