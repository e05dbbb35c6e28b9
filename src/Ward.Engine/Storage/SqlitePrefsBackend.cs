using System.Globalization;
using Microsoft.Data.Sqlite;
using Ward.Engine.Platform;

namespace Ward.Engine.Storage;

/// <summary>
/// Keeps preferences in one SQLite file (table <c>prefs</c>: key, kind, int, float, text).
/// The file runs in write-ahead-log mode. With <see cref="PrefsDurability.PowerLoss"/> (the default) it
/// synchronises fully, so a commit that returned is on disk; with <see cref="PrefsDurability.ProcessCrash"/>
/// it synchronises only at checkpoints, so a commit that returned survives a killed process but not
/// necessarily a power cut. Either way a kill during a commit loses only that commit.
/// <see cref="Open"/> moves a damaged file aside (it is kept, never deleted) and starts a fresh one.
/// Not thread-safe on its own; <see cref="Prefs"/> serialises every call.
/// </summary>
public sealed class SqlitePrefsBackend : IPrefsBackend
{
    /// <summary>Bumped when the table layout changes; a file with another number is not read as ours.</summary>
    private const int FormatVersion = 1;

    /// <summary>The one table; an existing store's layout must read exactly so (white space aside).</summary>
    private const string CreateTable = """
        CREATE TABLE prefs (
            key TEXT PRIMARY KEY NOT NULL,
            kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
            "int" INTEGER,
            "float" REAL,
            "text" TEXT
        ) WITHOUT ROWID
        """;

    /// <summary>
    /// Pages the write-ahead log may hold before it is copied into the store. Small, so the log stays a few
    /// pages beyond the store: a nearly full disk then still has room for it, and once it is that size the log
    /// is reused from its start without needing more space.
    /// </summary>
    private const int CheckpointPages = 4;

    /// <summary>
    /// The same for a store that commits every frame without waiting for the disk (the headless simulation):
    /// each copy into the store waits for the disk, and every few pages that was nearly half of a simulated
    /// hour's time. The log still stays far below the megabytes it grew to unchecked, and a full disk is
    /// still met by restarting the log and trying again.
    /// </summary>
    private const int FrequentCommitCheckpointPages = 32;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteEverything;
    private readonly SqliteParameter upsertKey, upsertKind, upsertInt, upsertFloat, upsertText, deleteKey;

    private SqlitePrefsBackend(string path, SqliteConnection connection)
    {
        Path = path;
        this.connection = connection;

        upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO prefs (key, kind, "int", "float", "text") VALUES ($key, $kind, $int, $float, $text)
            ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, "int" = excluded."int", "float" = excluded."float", "text" = excluded."text"
            """;
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        upsertFloat = upsert.Parameters.Add("$float", SqliteType.Real);
        upsertText = upsert.Parameters.Add("$text", SqliteType.Text);

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        deleteEverything = connection.CreateCommand();
        deleteEverything.CommandText = "DELETE FROM prefs";

        // A store another program is writing is waited for a second at most (the shortest wait the driver has).
        upsert.CommandTimeout = delete.CommandTimeout = deleteEverything.CommandTimeout = 1;
    }

    /// <summary>The store file.</summary>
    public string Path { get; }

    /// <summary>What a commit survives.</summary>
    public PrefsDurability Durability { get; private init; }

    /// <summary>Transactions committed since the file was opened.</summary>
    public int CommitCount { get; private set; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it when missing. A file that is not a
    /// database, fails its integrity check or holds another layout is renamed to
    /// <c>NAME.broken-TIMESTAMP</c> (with its journal files), one warning is logged, and a fresh store
    /// is started. Only a file that is not a database or is damaged counts as broken: errors of the surroundings
    /// (no permission, disk full, locked, a side file that cannot be opened) are thrown as they are.
    /// </summary>
    public static SqlitePrefsBackend Open(string path) => Open(path, PrefsDurability.PowerLoss);

    /// <summary>Opens the store as <see cref="Open(string)"/> does, with commits as durable as <paramref name="durability"/> says.</summary>
    public static SqlitePrefsBackend Open(string path, PrefsDurability durability)
    {
        path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string problem;
        try
        {
            var opened = TryOpen(path, durability, out problem);
            if (opened is not null) return opened;
        }
        catch (SqliteException e) when (MeansDamagedFile(e.SqliteErrorCode) && File.Exists(path))
        {
            problem = e.Message;
        }

        var aside = MoveAside(path);
        Log.Warning($"Preference store '{path}' could not be read ({problem}); it was moved to '{aside}' and a fresh store was started.");
        return TryOpen(path, durability, out problem) ?? throw new InvalidOperationException($"A fresh preference store at '{path}' could not be started: {problem}");
    }

    /// <summary>The store, or null with <paramref name="problem"/> set when the file is a database but not a sound one of ours.</summary>
    private static SqlitePrefsBackend? TryOpen(string path, PrefsDurability durability, out string problem)
    {
        problem = "";
        // No pooling: the file must really be closed when this store is disposed, or it could not be moved aside.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 1000");
            var check = Scalar(connection, "PRAGMA integrity_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) problem = "integrity check: " + check;
            else problem = CheckOrCreateSchema(connection);
            if (problem.Length > 0)
            {
                connection.Dispose();
                return null;
            }
            // After the checks: switching the journal mode writes to the file, which must be ours by now.
            Execute(connection, "PRAGMA journal_mode = WAL");
            // NORMAL in write-ahead-log mode syncs only at checkpoints: the log written by a commit is in the
            // operating system's hands, which keeps it across a killed process.
            Execute(connection, durability == PrefsDurability.ProcessCrash ? "PRAGMA synchronous = NORMAL" : "PRAGMA synchronous = FULL");
            Execute(connection, $"PRAGMA wal_autocheckpoint = {(durability == PrefsDurability.ProcessCrash ? FrequentCommitCheckpointPages : CheckpointPages)}");
            // Opening waits for a store another program is writing; a frame's commit does not wait, so a store
            // held by something else slows no frame down (the changes wait for the next frame).
            Execute(connection, "PRAGMA busy_timeout = 0");
            return new SqlitePrefsBackend(path, connection) { Durability = durability };
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Empty when the file holds our table (made here for a new file), else what is wrong.</summary>
    private static string CheckOrCreateSchema(SqliteConnection connection)
    {
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var tables = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (version == 0 && tables == 0)
        {
            Execute(connection, $"""
                BEGIN;
                {CreateTable};
                PRAGMA user_version = {FormatVersion};
                COMMIT;
                """);
            return "";
        }
        if (version != FormatVersion) return $"layout version {version}, expected {FormatVersion}";

        // The whole layout, not just the column names: without the primary key every save would fail, without
        // the constraints a row could hold no key or an unknown kind.
        var objects = new List<(string Type, string Name, string Sql)>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT type, name, sql FROM sqlite_schema ORDER BY name";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                objects.Add((reader.GetString(0), reader.IsDBNull(1) ? "" : reader.GetString(1), reader.IsDBNull(2) ? "" : reader.GetString(2)));
        }
        if (objects.Count != 1 || objects[0] is not { Type: "table", Name: "prefs" })
            return $"the file holds {string.Join(", ", objects.Select(o => $"{o.Type} {o.Name}"))}; expected the one table prefs";
        if (!string.Equals(Normalise(objects[0].Sql), Normalise(CreateTable), StringComparison.Ordinal))
            return "table prefs is not laid out as expected (its key, constraints or columns differ)";
        var bad = Convert.ToInt64(Scalar(connection, """
            SELECT count(*) FROM prefs
            WHERE key IS NULL OR typeof(key) <> 'text' OR kind IS NULL OR kind NOT IN (0, 1, 2)
            """), CultureInfo.InvariantCulture);
        return bad == 0 ? "" : $"{bad} rows of table prefs have no key or no known kind";
    }

    /// <summary>The layout text with every run of white space made one space (SQLite keeps the text as written).</summary>
    private static string Normalise(string sql) => string.Join(' ', sql.Split((char[])[' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>SQLite's codes for a store another connection is writing.</summary>
    public static bool MeansBusy(Exception e) => e is SqliteException s && (s.SqliteErrorCode & 0xFF) is 5 /* BUSY */ or 6 /* LOCKED */;

    /// <summary>SQLite's code for a full disk (or quota), also seen as an <see cref="IOException"/> from the file system.</summary>
    public static bool MeansFullDisk(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) == 13 /* FULL */,
        IOException io => (io.HResult & 0xFFFF) is 28 /* ENOSPC */ or 122 /* EDQUOT */ || io.HResult == unchecked((int)0x80070070) /* disk full on Windows */,
        _ => false,
    };

    /// <summary>SQLite's codes for a file that is damaged or not a database (as opposed to a busy, full or forbidden one).</summary>
    /// A side file (log, shared memory) that cannot be opened is a problem of the folder, not of the store.
    private static bool MeansDamagedFile(int code) => (code & 0xFF) is 11 /* CORRUPT */ or 26 /* NOTADB */;

    /// <summary>Renames the file and its journal files with a timestamp suffix; returns the new name of the file.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.broken-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        // The journal files belong to the moved file; with the same suffix SQLite reads them together again.
        foreach (var journal in (ReadOnlySpan<string>)["-wal", "-shm", "-journal"])
            if (File.Exists(path + journal)) File.Move(path + journal, aside + journal);
        return aside;
    }

    public IReadOnlyDictionary<string, PrefValue> LoadAll()
    {
        var all = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = """SELECT key, kind, "int", "float", "text" FROM prefs""";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var kind = (PrefKind)reader.GetInt32(1);
            all[reader.GetString(0)] = new PrefValue(
                kind,
                reader.IsDBNull(2) ? 0 : reader.GetInt64(2),
                reader.IsDBNull(3) ? 0 : reader.GetDouble(3),
                reader.IsDBNull(4) ? null : reader.GetString(4));
        }
        return all;
    }

    /// <summary>
    /// Writes the changes in one transaction. On a full disk the write-ahead log is copied into the store and
    /// restarted from its beginning (reusing the space it has) and the commit is tried once more; a failure
    /// leaves the store as it was, and the caller keeps the changes to try again.
    /// </summary>
    public void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool deleteAll)
    {
        try
        {
            CommitOnce(changes, deleteAll);
        }
        catch (SqliteException e) when (MeansFullDisk(e) && TryRestartLog())
        {
            CommitOnce(changes, deleteAll);
        }
    }

    private bool TryRestartLog()
    {
        try
        {
            Execute(connection, "PRAGMA wal_checkpoint(RESTART)");
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private void CommitOnce(IReadOnlyDictionary<string, PrefValue?> changes, bool deleteAll)
    {
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = delete.Transaction = deleteEverything.Transaction = transaction;
        if (deleteAll) deleteEverything.ExecuteNonQuery();
        foreach (var (key, value) in changes)
        {
            if (value is { } v)
            {
                upsertKey.Value = key;
                upsertKind.Value = (int)v.Kind;
                upsertInt.Value = v.Kind == PrefKind.Int ? v.Int : DBNull.Value;
                upsertFloat.Value = v.Kind == PrefKind.Float ? v.Float : DBNull.Value;
                upsertText.Value = v.Kind == PrefKind.String ? v.Text ?? "" : DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            else
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        CommitCount++;
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteEverything.Dispose();
        connection.Dispose();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
