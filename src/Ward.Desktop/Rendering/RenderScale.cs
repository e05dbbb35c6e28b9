using Ward.Engine.Storage;

namespace Ward.Desktop.Rendering;

/// <summary>
/// How much of the window's resolution the 3D scene is drawn at: full, three quarters or half, for machines that
/// draw slowly. The interface is always drawn at full resolution. Kept in the preference store as a percentage.
/// </summary>
internal static class RenderScale
{
    public const string PrefsKey = "RenderScalePercent";

    /// <summary>The settings in the order the menu steps through them.</summary>
    public static readonly int[] Percents = [100, 75, 50];

    /// <summary>The stored setting, or full resolution when none (or an unknown one) is stored.</summary>
    public static int Load()
    {
        var stored = Prefs.GetInt(PrefsKey, 100);
        return Array.IndexOf(Percents, stored) >= 0 ? stored : 100;
    }

    /// <summary>Stores <paramref name="percent"/> at once (the menu may be closed by quitting).</summary>
    public static void Save(int percent)
    {
        Prefs.SetInt(PrefsKey, percent);
        Prefs.Save();
    }

    /// <summary>The setting after <paramref name="percent"/>, wrapping round.</summary>
    public static int Next(int percent) => Percents[(Array.IndexOf(Percents, percent) + 1) % Percents.Length];

    /// <summary>The size the scene is drawn at for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) SceneSize(int width, int height, int percent) =>
        (Math.Max(1, (width * percent + 50) / 100), Math.Max(1, (height * percent + 50) / 100));
}
