namespace Ward.Desktop;

/// <summary>
/// Checks a file a command will write at its end (a report, a plot, a screenshot, a trace) before the run
/// starts, so a bad path costs a line and not a whole run: its folder is made if missing (or must exist, for a
/// screenshot), and the file is opened for writing once (a file that did not exist is removed again).
/// </summary>
internal static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> can be written; else what is wrong, naming the path.</summary>
    public static string? Problem(string option, string path, bool makeFolder = true)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} '{path}' is not a usable path: {e.Message.TrimEnd('.')}";
        }
        if (Directory.Exists(full)) return $"{option} '{full}' is a folder, not a file";
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!makeFolder && !Directory.Exists(folder)) return $"{option} '{full}': the folder of {full} does not exist";
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} '{full}' cannot be written: {Reason(e)}";
        }
    }

    /// <summary>A short reason for a failed file operation (the message of the system, without its trailing full stop).</summary>
    public static string Reason(Exception e) => e switch
    {
        PathTooLongException => "the path is too long",
        UnauthorizedAccessException => "permission denied",
        _ => e.Message.TrimEnd('.'),
    };
}
