using System.Globalization;
using System.Text;

namespace Ward.Engine.Platform;

/// <summary>
/// Appends log lines, each with a local timestamp and level, to a file (<c>ward.log</c> in the data
/// folder). Every line is flushed as it is written, so a crash keeps everything logged before it.
/// Thread-safe. A file that has grown past <see cref="RollOverBytes"/> is renamed to
/// <c>ward.log.old</c> when the sink opens, so the log does not grow without bound across runs.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log's file name in the data folder.</summary>
    public const string FileName = "ward.log";

    /// <summary>Size past which the previous runs' log is set aside at open.</summary>
    public const long RollOverBytes = 4 * 1024 * 1024;

    private readonly object gate = new();
    private readonly TimeProvider time;
    private StreamWriter? writer;

    public FileLogSink(string path, TimeProvider? time = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.time = time ?? TimeProvider.System;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var existing = new FileInfo(Path);
        if (existing.Exists && existing.Length > RollOverBytes) File.Move(Path, Path + ".old", overwrite: true);
        // Others may read (and tail) the file while it is open.
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Opens <see cref="FileName"/> in <paramref name="dataDir"/>.</summary>
    public static FileLogSink OpenIn(string dataDir, TimeProvider? time = null) => new(System.IO.Path.Combine(dataDir, FileName), time);

    /// <summary>The log file.</summary>
    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        var stamp = time.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (gate)
        {
            // Lines logged after close (late shutdown steps) are dropped rather than failing.
            writer?.WriteLine($"{stamp} {LogFormat.Name(level)} {message}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
