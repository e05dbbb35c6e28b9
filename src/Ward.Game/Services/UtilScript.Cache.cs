using Ward.Engine.Platform;

namespace Ward.Game.Services;

public static partial class UtilScript
{
    private static string? cacheFolder;

    /// <summary>"CachedData" in the app's persistent data folder; fixed on first use.</summary>
    public static string CacheFolder => cacheFolder ??= Path.Combine(AppSettings.PersistentDataPath, "CachedData");

    /// <summary>Forgets the cache folder so the next use reads the data folder again (tests).</summary>
    internal static void ResetCacheFolder() => cacheFolder = null;

    /// <summary>Writes the file, replacing older content; an empty or refused name does nothing and errors are swallowed.</summary>
    public static void CacheCreate(string fileName, byte[] data)
    {
        var path = CachePath(fileName);
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(CacheFolder);
            File.WriteAllBytes(path, data);
        }
        catch (Exception e) when (IsFileError(e)) { }
    }

    /// <summary>The file's bytes, or null when the folder or file is missing, the name is refused or reading fails.</summary>
    public static byte[]? CacheRead(string fileName)
    {
        var path = CachePath(fileName);
        if (path is null || !Directory.Exists(CacheFolder)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (IsFileError(e)) { return null; }
    }

    /// <summary>Whether the cache holds the file; false for an empty or refused name and on errors.</summary>
    public static bool IsCached(string fileName)
    {
        var path = CachePath(fileName);
        if (path is null) return false;
        try { return Directory.Exists(CacheFolder) && File.Exists(path); }
        catch (Exception e) when (IsFileError(e)) { return false; }
    }

    /// <summary>Deletes the file if it exists; an empty or refused name does nothing and errors are swallowed.</summary>
    public static void CacheDelete(string fileName)
    {
        var path = CachePath(fileName);
        if (path is null) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e)) { }
    }

    /// <summary>
    /// The full path of a cache file, or null for a name that is empty or could reach outside the cache
    /// folder: rooted names, "." and "..", and any path separator are refused, so a name from data
    /// (a download's name, say) can never write or delete elsewhere.
    /// </summary>
    internal static string? CachePath(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName is "." or "..") return null;
        if (Path.IsPathRooted(fileName) || fileName.Contains("..", StringComparison.Ordinal)) return null;
        if (fileName.IndexOfAny(['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, Path.VolumeSeparatorChar, '\0']) >= 0) return null;
        var folder = Path.GetFullPath(CacheFolder);
        var path = Path.GetFullPath(Path.Combine(folder, fileName));
        return Path.GetDirectoryName(path) == folder.TrimEnd(Path.DirectorySeparatorChar) ? path : null;
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    /// <summary>Milliseconds from 1970-01-01 00:00 UTC to now.</summary>
    public static long Timestamp() => Global.timeProvider.GetUtcNow().ToUnixTimeMilliseconds();
}
