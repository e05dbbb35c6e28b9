using System.Diagnostics;
using Ward.Engine.Platform;
using Ward.Engine.Storage;
using Ward.Engine.Time;

namespace Ward.Engine.Hosting;

/// <summary>
/// What a host sets up around the loop: the data folder, the log sinks (console and
/// <c>ward.log</c>) and the preference store (<c>prefs.db</c>), whose changes are committed at the
/// end of every frame once <see cref="Attach"/> has hooked it to a loop. Dispose it on shutdown,
/// after the scene was unloaded so that what destroy steps write is committed too.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly Action onFrameEnded;
    private GameLoop? loop;
    private bool commitFailing;
    private long? retryAfter;
    private bool disposed;

    private readonly DataFolderLock folderLock;

    private GameSession(string dataDir, DataFolderLock folderLock, FileLogSink fileLog, ConsoleLogSink? consoleLog, SqlitePrefsBackend store)
    {
        DataDir = dataDir;
        this.folderLock = folderLock;
        FileLog = fileLog;
        ConsoleLog = consoleLog;
        Store = store;
        onFrameEnded = CommitFrame;
    }

    /// <summary>The data folder in use.</summary>
    public string DataDir { get; }

    public FileLogSink FileLog { get; }

    /// <summary>The terminal sink, or null when the host asked for none.</summary>
    public ConsoleLogSink? ConsoleLog { get; }

    /// <summary>The store file that <see cref="Prefs"/> now reads and writes.</summary>
    public SqlitePrefsBackend Store { get; }

    /// <summary>True while the last attempt to save failed (a full disk, say); the changes wait and are retried every frame.</summary>
    public bool SaveFailing => commitFailing;

    /// <summary>Why saving fails, while <see cref="SaveFailing"/>; null otherwise.</summary>
    public Exception? SaveError { get; private set; }

    /// <summary>After <see cref="Dispose"/>: how many changed values the last save could not write (0 when everything was saved).</summary>
    public int UnsavedAtClose { get; private set; }

    /// <summary>True when the last attempt failed because the disk (or the user's quota) is full.</summary>
    public bool DiskFull { get; private set; }

    /// <summary>
    /// Resolves the data folder (<paramref name="dataDirOption"/> is <c>--data-dir</c>), adds the log
    /// sinks and opens the preference store into <see cref="Prefs"/>. <paramref name="reset"/>
    /// (<c>--reset</c>) clears the stored progress. The folder is locked for this session first
    /// (<see cref="DataFolderLock"/>): when another process holds it, <see cref="DataFolderInUseException"/> is
    /// thrown and nothing is written. <paramref name="consoleLevel"/> null adds no console sink.
    /// <paramref name="durability"/> is what each frame's commit survives (the headless simulation, which commits
    /// thousands of frames a second, takes <see cref="PrefsDurability.ProcessCrash"/>).
    /// </summary>
    public static GameSession Start(string? dataDirOption, bool reset = false, LogLevel? consoleLevel = LogLevel.Info,
        PrefsDurability durability = PrefsDurability.PowerLoss)
    {
        var dataDir = DataFolder.Resolve(dataDirOption);
        var folderLock = DataFolderLock.Acquire(dataDir);
        FileLogSink fileLog;
        try
        {
            fileLog = FileLogSink.OpenIn(dataDir);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        var consoleLog = consoleLevel is { } level ? new ConsoleLogSink(level) : null;
        if (consoleLog is not null) Log.AddSink(consoleLog);
        Log.AddSink(fileLog);
        SqlitePrefsBackend? store = null;
        try
        {
            store = PrefsStore.OpenIn(dataDir, durability);
            Prefs.Open(store);
            if (reset)
            {
                // The window's place is a setting, not progress: it outlives a reset.
                var window = WindowPlacement.Load();
                Prefs.DeleteAll();
                window?.Save();
                Prefs.Save();
                Log.Info("Progress was reset.");
            }
        }
        catch
        {
            if (store is not null && ReferenceEquals(Prefs.Backend, store)) Prefs.Discard();
            else store?.Dispose();
            RemoveSinks(fileLog, consoleLog);
            folderLock.Dispose();
            throw;
        }
        Log.Info($"Data folder: {dataDir}");
        return new GameSession(dataDir, folderLock, fileLog, consoleLog, store!);
    }

    /// <summary>Commits the store at the end of every frame of <paramref name="gameLoop"/> (the scene loads keep the hook).</summary>
    public void Attach(GameLoop gameLoop)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Detach();
        loop = gameLoop;
        gameLoop.FrameEnded += onFrameEnded;
    }

    /// <summary>Stops committing at frame ends (pending changes stay pending until the next commit or close).</summary>
    public void Detach()
    {
        if (loop is null) return;
        loop.FrameEnded -= onFrameEnded;
        loop = null;
    }

    /// <summary>
    /// Commits the frame's changes. A failing write (disk full) is logged once and retried every frame that has
    /// changes (they all stay pending, so the next success writes everything); the game goes on.
    /// </summary>
    private void CommitFrame()
    {
        if (!Prefs.HasPendingChanges) return;
        // A store another program holds costs a wait per attempt: then one attempt a second is enough.
        if (retryAfter is { } after && Stopwatch.GetTimestamp() < after) return;
        retryAfter = null;
        try
        {
            Prefs.CommitFrame();
            if (commitFailing) Log.Info("Progress is being saved again.");
            commitFailing = false;
            DiskFull = false;
            SaveError = null;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            // A warning, not an error: the surroundings failed, not the game; the game plays on and retries.
            if (!commitFailing) Log.Warning($"Progress could not be saved: {e.Message}");
            commitFailing = true;
            DiskFull = SqlitePrefsBackend.MeansFullDisk(e);
            SaveError = e;
            if (SqlitePrefsBackend.MeansBusy(e)) retryAfter = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        }
    }

    /// <summary>Detaches from the loop, commits and closes the store, and removes the log sinks.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Detach();
        try
        {
            if (ReferenceEquals(Prefs.Backend, Store))
            {
                UnsavedAtClose = Prefs.PendingCount;
                Prefs.Close();
                UnsavedAtClose = 0;
            }
            else Store.Dispose();
            commitFailing = false;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            commitFailing = true;
            DiskFull = SqlitePrefsBackend.MeansFullDisk(e);
            SaveError = e;
            Log.Warning($"Progress could not be saved on shutdown ({UnsavedAtClose} changed values lost): {e.Message}");
        }
        finally
        {
            RemoveSinks(FileLog, ConsoleLog);
            folderLock.Dispose();
        }
    }

    private static void RemoveSinks(FileLogSink fileLog, ConsoleLogSink? consoleLog)
    {
        Log.RemoveSink(fileLog);
        fileLog.Dispose();
        if (consoleLog is not null) Log.RemoveSink(consoleLog);
    }
}
