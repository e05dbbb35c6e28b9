namespace Ward.Engine.Storage;

/// <summary>Where the preference store lives inside the data folder.</summary>
public static class PrefsStore
{
    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>The store file of <paramref name="dataDir"/>.</summary>
    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>Opens (or starts) the store in <paramref name="dataDir"/>; a damaged file is moved aside as <see cref="SqlitePrefsBackend.Open"/> says.</summary>
    public static SqlitePrefsBackend OpenIn(string dataDir, PrefsDurability durability = PrefsDurability.PowerLoss) =>
        SqlitePrefsBackend.Open(PathIn(dataDir), durability);
}
