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
    private bool disposed;

    private GameSession(string dataDir, FileLogSink fileLog, ConsoleLogSink? consoleLog, SqlitePrefsBackend store)
    {
        DataDir = dataDir;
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

    /// <summary>
    /// Resolves the data folder (<paramref name="dataDirOption"/> is <c>--data-dir</c>), adds the log
    /// sinks and opens the preference store into <see cref="Prefs"/>. <paramref name="reset"/>
    /// (<c>--reset</c>) clears the stored progress. <paramref name="consoleLevel"/> null adds no console sink.
    /// <paramref name="durability"/> is what each frame's commit survives (the headless simulation, which commits
    /// thousands of frames a second, takes <see cref="PrefsDurability.ProcessCrash"/>).
    /// </summary>
    public static GameSession Start(string? dataDirOption, bool reset = false, LogLevel? consoleLevel = LogLevel.Info,
        PrefsDurability durability = PrefsDurability.PowerLoss)
    {
        var dataDir = DataFolder.Resolve(dataDirOption);
        var consoleLog = consoleLevel is { } level ? new ConsoleLogSink(level) : null;
        if (consoleLog is not null) Log.AddSink(consoleLog);
        var fileLog = FileLogSink.OpenIn(dataDir);
        Log.AddSink(fileLog);
        SqlitePrefsBackend store;
        try
        {
            store = PrefsStore.OpenIn(dataDir, durability);
        }
        catch
        {
            RemoveSinks(fileLog, consoleLog);
            throw;
        }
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
        Log.Info($"Data folder: {dataDir}");
        return new GameSession(dataDir, fileLog, consoleLog, store);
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

    /// <summary>Commits the frame's changes. A failing write (disk full) is logged once and retried every frame; the game goes on.</summary>
    private void CommitFrame()
    {
        try
        {
            Prefs.CommitFrame();
            if (commitFailing) Log.Info("Preferences are being saved again.");
            commitFailing = false;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            if (!commitFailing) Log.Error($"Preferences could not be saved: {e.Message}");
            commitFailing = true;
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
            if (ReferenceEquals(Prefs.Backend, Store)) Prefs.Close();
            else Store.Dispose();
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            Log.Error($"Preferences could not be saved on shutdown: {e.Message}");
        }
        finally
        {
            RemoveSinks(FileLog, ConsoleLog);
        }
    }

    private static void RemoveSinks(FileLogSink fileLog, ConsoleLogSink? consoleLog)
    {
        Log.RemoveSink(fileLog);
        fileLog.Dispose();
        if (consoleLog is not null) Log.RemoveSink(consoleLog);
    }
}
