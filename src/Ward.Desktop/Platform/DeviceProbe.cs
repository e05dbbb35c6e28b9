using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ward.Engine.Platform;

namespace Ward.Desktop.Platform;

/// <summary>
/// Fills the engine's device facts from the real machine once the window is open: memory and
/// processors, battery, the screen's size and density, the system language and whether a network
/// is up. The desktop has no vibrator.
/// </summary>
internal static class DeviceProbe
{
    private static readonly Dictionary<string, string> Languages = new(StringComparer.Ordinal)
    {
        ["en"] = "English", ["tr"] = "Turkish", ["de"] = "German", ["fr"] = "French", ["es"] = "Spanish",
        ["it"] = "Italian", ["pt"] = "Portuguese", ["nl"] = "Dutch", ["ru"] = "Russian", ["pl"] = "Polish",
        ["ar"] = "Arabic", ["ja"] = "Japanese", ["ko"] = "Korean", ["zh"] = "Chinese", ["sv"] = "Swedish",
    };

    public static void Fill()
    {
        DeviceInfo.SystemMemoryMB = SystemMemoryMB();
        DeviceInfo.ProcessorCount = Environment.ProcessorCount;
        DeviceInfo.BatteryLevel = BatteryPercent();
        DeviceInfo.SystemLanguage = SystemLanguage(Environment.GetEnvironmentVariable);
        DeviceInfo.DeviceModel = "desktop " + RuntimeInformation.OSDescription;
        try { DeviceInfo.InternetReachable = NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { DeviceInfo.InternetReachable = false; }
        Vibration.Vibrator = NoVibrator.Instance;
        UpdateScreen();
    }

    /// <summary>Keeps the engine's screen in step with the window (call every frame; cheap).</summary>
    public static void UpdateScreen()
    {
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.IsWindowFullscreen());
    }

    /// <summary>Dots per inch of the current monitor from its physical width, 96 when it does not say.</summary>
    public static float Dpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : Screen.DefaultDpi;
    }

    /// <summary>The language of LC_ALL, LC_MESSAGES or LANG ("tr_TR.UTF-8" → "Turkish"); English when none is set.</summary>
    public static string SystemLanguage(Func<string, string?> environment)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            var code = value.Split('.', '@')[0].Split('_', '-')[0].ToLowerInvariant();
            if (Languages.TryGetValue(code, out var language)) return language;
            var known = DeviceInfo.LanguageName(code);
            return known == "Unknown" ? "English" : known;
        }
        return "English";
    }

    private static int SystemMemoryMB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(9).Trim();
                var end = digits.IndexOf(' ');
                if (long.TryParse(end < 0 ? digits : digits[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return (int)(kb / 1024);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static float BatteryPercent()
    {
        try
        {
            if (!Directory.Exists("/sys/class/power_supply")) return 100f;
            foreach (var dir in Directory.EnumerateDirectories("/sys/class/power_supply", "BAT*"))
            {
                var text = File.ReadAllText(Path.Combine(dir, "capacity")).Trim();
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var percent)) return Math.Clamp(percent, 0f, 100f);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 100f; // on mains power
    }
}
