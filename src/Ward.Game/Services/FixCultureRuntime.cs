using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ward.Game.Services;

/// <summary>Number and date formatting of the app: the invariant culture, whatever the device's locale.</summary>
public static class FixCultureRuntime
{
    private static int done;

    /// <summary>Runs once when the game's code loads, before any scene: "." is the decimal and "," the group separator.</summary>
    [ModuleInitializer]
    internal static void OnLoad() => FixCulture();

    /// <summary>Sets the current (and the default thread) culture to the invariant culture; later calls do nothing.</summary>
    public static void FixCulture()
    {
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
