using System.Diagnostics;
using System.Globalization;

namespace Ward.Engine.Platform;

/// <summary>
/// The one owner of a data folder. The first instance holds <see cref="FileName"/> open with an exclusive
/// lock for its whole session; the operating system drops the lock when the process ends, however it ends,
/// so a killed game never leaves the folder locked. The holder's process id is written to
/// <see cref="OwnerFileName"/> (the locked file itself cannot be read by another process), so a second
/// instance can say who holds the folder. A refused instance writes nothing into the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "ward.lock";
    public const string OwnerFileName = "ward.owner";

    private readonly FileStream stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The locked folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which exists). Throws <see cref="DataFolderInUseException"/>
    /// when another process holds it; errors of the folder itself (no permission, a full disk) as they are.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException && File.Exists(path) && IsHeldElsewhere(path))
        {
            throw new DataFolderInUseException(folder, ReadOwner(folder));
        }
        try
        {
            WriteOwner(folder);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return new DataFolderLock(folder, stream);
    }

    /// <summary>Who holds <paramref name="folder"/> as the holder wrote it, or null when that cannot be read.</summary>
    public static string? ReadOwner(string folder)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(folder, OwnerFileName)).Trim();
            return text.Length is > 0 and < 200 && !text.Contains('\n') ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A second open that fails only because of the lock: the file can still be opened without one.
    private static bool IsHeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.ReadWrite | FileShare.Delete });
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void WriteOwner(string folder)
    {
        using var process = Process.GetCurrentProcess();
        var started = process.StartTime.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(folder, OwnerFileName), $"process {Environment.ProcessId} ({process.ProcessName}), started {started}\n");
    }

    public void Dispose() => stream.Dispose();
}
