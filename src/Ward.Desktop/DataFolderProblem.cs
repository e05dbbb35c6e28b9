using Microsoft.Data.Sqlite;
using Ward.Engine.Platform;

namespace Ward.Desktop;

/// <summary>
/// What a command says when the data folder cannot be used: one line naming the folder and what is wrong,
/// never a stack trace. Another instance holding the folder is exit 2 (the player is told to close it);
/// a folder that cannot be written, a full disk or a store another program holds is exit 1.
/// </summary>
internal static class DataFolderProblem
{
    /// <summary>True when <paramref name="e"/> is a problem of the surroundings; then the exit code and the line to print.</summary>
    public static bool TryDescribe(Exception e, string? dataDirOption, out int exitCode, out string line)
    {
        exitCode = 1;
        string folder;
        try { folder = DataFolder.Locate(dataDirOption); }
        catch (Exception f) when (f is InvalidOperationException or ArgumentException or PathTooLongException) { folder = dataDirOption ?? "the data folder"; }
        switch (e)
        {
            case DataFolderInUseException inUse:
                exitCode = 2;
                line = inUse.Message;
                return true;
            case SqliteException sqlite:
                line = $"cannot keep progress in '{folder}': {Describe(sqlite)}";
                return true;
            case IOException or UnauthorizedAccessException:
                line = $"cannot keep progress in '{folder}': {OutputFile.Reason(e)}";
                return true;
            case InvalidOperationException:
                line = $"cannot keep progress: {e.Message.TrimEnd('.')}";
                return true;
            default:
                line = "";
                return false;
        }
    }

    /// <summary>What went wrong with a save, in a few words.</summary>
    public static string Reason(Exception e) => e is SqliteException s ? Describe(s) : OutputFile.Reason(e);

    private static string Describe(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        13 => "the disk is full",
        5 or 6 => "the store prefs.db is locked by another program",
        8 => "the store prefs.db is read-only",
        14 => "a file of the store (prefs.db, prefs.db-wal or prefs.db-shm) cannot be opened",
        _ => e.Message.TrimEnd('.'),
    };
}
