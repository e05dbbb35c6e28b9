using System.Globalization;
using Ward.Engine.Platform;
using Ward.Engine.Storage;
using Ward.Game.Economy;
using Ward.Game.Services;

namespace Ward.Game.Core;

/// <summary>
/// Looks at the stored values the game reads before anything reads them. A value of the wrong kind,
/// outside its range (money not a finite 32-bit number of at least 0, a level number below 1), or (for the secured settings) one that does not decipher and parse, is kept
/// aside under "KEY.unreadable" — never deleted — and the key is removed, so its reader falls back to
/// its default as on a first run; one warning names each. The table below is the whole list.
/// Values read only for being there (the tutorial key, the loop marker) are left alone, and the
/// game-data text is read by <see cref="GameData"/> itself, which keeps an unreadable one aside the same way.
/// Runs once per opened store: every manager calls <see cref="CheckOnce"/> at creation, the
/// localisation table before its first use.
/// </summary>
public static class StoredData
{
    /// <summary>Added to a key to make the name its unreadable value is kept under.</summary>
    public const string AsideSuffix = ".unreadable";

    private static readonly PlainEntry[] PlainEntries =
    [
        new(LevelManager.CurrentLevelKey, PrefKind.Int, "level 1", IsLevel: true),
        new(LevelManager.CurrentLevelForUIKey, PrefKind.Int, "level 1", IsLevel: true),
        new(MoneyManager.TotalMoneyKey, PrefKind.Float, "0", IsLevel: false),
        new(GameData.Key, PrefKind.String, "the scene's defaults", IsLevel: false),
    ];

    private static readonly SecuredEntry[] SecuredEntries =
    [
        new("level", IsLanguage: false),
        new("vibration", IsLanguage: false),
        new("sound", IsLanguage: false),
        new("adsRemoved", IsLanguage: false),
        new("lang", IsLanguage: true),
    ];

    private static IPrefsBackend? checkedStore;

    /// <summary>Runs <see cref="Check"/> unless it ran already for the store now open.</summary>
    public static void CheckOnce()
    {
        var store = Prefs.Backend;
        if (ReferenceEquals(store, checkedStore)) return;
        checkedStore = store;
        Check();
    }

    /// <summary>Checks every value of the table now; returns how many were kept aside.</summary>
    public static int Check()
    {
        var moved = 0;
        foreach (var entry in PlainEntries)
        {
            if (Prefs.GetRaw(entry.Key) is not { } value) continue;
            var problem = value.Kind != entry.Kind ? $"it is {KindName(value.Kind)}, not {KindName(entry.Kind)}"
                : entry.Kind == PrefKind.Int && value.Int is < int.MinValue or > int.MaxValue ? "the number is too large"
                : entry.Kind == PrefKind.Int && entry.IsLevel && value.Int < 1 ? $"level {value.Int} is below 1"
                : entry.Kind == PrefKind.Float && !double.IsFinite(value.Float) ? "the number is not finite"
                : entry.Kind == PrefKind.Float && !float.IsFinite((float)value.Float) ? "the number is too large"
                : entry.Kind == PrefKind.Float && value.Float < 0 ? $"{value.Float.ToString(CultureInfo.InvariantCulture)} is below 0"
                : null;
            if (problem is null) continue;
            var aside = KeepAside(entry.Key, value);
            Log.Warning($"The stored value \"{entry.Key}\" could not be read ({problem}); it was kept as \"{aside}\" and {entry.Default} is used.");
            moved++;
        }

        var password = Global.globalSettingsAsset.securePrefPassword;
        foreach (var entry in SecuredEntries)
        {
            var name = SecuredPrefs.Encrypt(entry.Key, password);
            if (Prefs.GetRaw(name) is not { } value) continue;
            var problem = value.Kind != PrefKind.String ? $"it is {KindName(value.Kind)}, not an enciphered text"
                : entry.IsLanguage ? LanguageProblem(SecuredPrefs.GetString(entry.Key))
                : int.TryParse(SecuredPrefs.GetString(entry.Key), NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? null
                : "it does not decipher to a whole number";
            if (problem is null) continue;
            // Kept under the enciphered name of "KEY.unreadable", so the store still shows no plain names.
            var aside = KeepAside(entry.Key, value, k => SecuredPrefs.Encrypt(k, password));
            Prefs.DeleteKey(name);
            Log.Warning($"The stored setting \"{entry.Key}\" could not be read ({problem}); it was kept as \"{aside}\" and its default is used.");
            moved++;
        }
        return moved;
    }

    /// <summary>
    /// Stores <paramref name="value"/> under "KEY.unreadable" (or "KEY.unreadable.2", ... when an earlier,
    /// different value is kept there already), removes <paramref name="key"/> and returns the name used.
    /// <paramref name="storedName"/> maps a logical name to the name in the store (the secured settings encipher it).
    /// </summary>
    public static string KeepAside(string key, PrefValue value, Func<string, string>? storedName = null)
    {
        storedName ??= static k => k;
        var aside = key + AsideSuffix;
        for (var n = 2; Prefs.GetRaw(storedName(aside)) is { } kept && kept != value; n++) aside = $"{key}{AsideSuffix}.{n}";
        // When it was first kept, beside it (the same value kept again keeps its first time).
        if (!Prefs.HasKey(storedName(aside)))
            Prefs.SetString(storedName(aside + KeptAtSuffix), DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        Prefs.SetRaw(storedName(aside), value);
        Prefs.DeleteKey(storedName(key));
        return aside;
    }

    /// <summary>Added to the name a value is kept under to make the name of the time (UTC) it was kept.</summary>
    public const string KeptAtSuffix = ".keptAt";

    private static string? LanguageProblem(string code)
    {
        foreach (var supported in Global.languages)
            if (string.Equals(supported, code, StringComparison.OrdinalIgnoreCase)) return null;
        return "it is not one of the supported language codes";
    }

    private static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "a whole number",
        PrefKind.Float => "a number",
        _ => "a text",
    };

    /// <summary>A stored value the game reads; <paramref name="IsLevel"/>: a level number, counted from 1.</summary>
    private readonly record struct PlainEntry(string Key, PrefKind Kind, string Default, bool IsLevel);

    private readonly record struct SecuredEntry(string Key, bool IsLanguage);
}
