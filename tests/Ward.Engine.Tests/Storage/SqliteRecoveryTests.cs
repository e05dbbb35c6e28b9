/*
 * Checks what PrefsStore.OpenIn does with a file it cannot accept as its own. Damage writes a
 * broken or foreign database at the store's path, OpenIn is called, and the tests look for one
 * warning, a "prefs.db.broken-*" file with the old bytes, and an empty store that works. The
 * remaining tests cover two damaged files in a row, side files that move along, a missing folder,
 * and an error that must not set a sound store aside. The tests use OpenIn directly and read the
 * warnings through LogCapture.
 */
using Microsoft.Data.Sqlite;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Storage;

/// <summary>A store file that cannot be read is moved aside, kept as it was, and a fresh store starts.</summary>
[Collection("Static state")]
public sealed class SqliteRecoveryTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Each damage and the reason the warning gives for it.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "random bytes", "file is not a database" },
        { "damaged page", "(integrity check: " },
        { "another program's database", "(layout version 0, expected 1)" },
        { "newer layout", "(layout version 99, expected 1)" },
        { "our columns without the primary key", "(table prefs is not laid out as expected (its key, constraints or columns differ))" },
        { "our columns without the kind check", "(table prefs is not laid out as expected (its key, constraints or columns differ))" },
        { "a row without a key", "(integrity check: " },
        { "a row whose key is no text", "(1 rows of table prefs have no key or no known kind)" },
        { "our table as a rowid table", "(the file holds table prefs, index sqlite_autoindex_prefs_1; expected the one table prefs)" },
        { "our table and another", "(the file holds table notes, table prefs; expected the one table prefs)" },
    };

    // Our layout with one part missing; version 1 and the right column names, so only the whole layout tells.
    private static readonly Dictionary<string, string> LooksLikeOurs = new()
    {
        ["our columns without the primary key"] = """
            CREATE TABLE prefs (key TEXT NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), "int" INTEGER, "float" REAL, "text" TEXT);
            INSERT INTO prefs VALUES ('money', 1, NULL, 5.0, NULL);
            """,
        // Our layout to the letter; a key that is a blob passes every constraint but is no key the store can read.
        ["a row whose key is no text"] = """
            CREATE TABLE prefs (
                key TEXT PRIMARY KEY NOT NULL,
                kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
                "int" INTEGER,
                "float" REAL,
                "text" TEXT
            ) WITHOUT ROWID;
            INSERT INTO prefs VALUES (X'0102', 0, 1, NULL, NULL);
            """,
        // Without WITHOUT ROWID the key comes with an index of its own, which has no layout text.
        ["our table as a rowid table"] = """
            CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), "int" INTEGER, "float" REAL, "text" TEXT);
            """,
        ["our table and another"] = """
            CREATE TABLE prefs (
                key TEXT PRIMARY KEY NOT NULL,
                kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
                "int" INTEGER,
                "float" REAL,
                "text" TEXT
            ) WITHOUT ROWID;
            CREATE TABLE notes (body TEXT);
            """,
        ["our columns without the kind check"] = """
            CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, "int" INTEGER, "float" REAL, "text" TEXT) WITHOUT ROWID;
            INSERT INTO prefs VALUES ('money', 7, NULL, 5.0, NULL);
            """,
        // Written without the NOT NULL, then the stored layout text is made to read as ours.
        ["a row without a key"] = """
            CREATE TABLE prefs (key TEXT, kind INTEGER, "int" INTEGER, "float" REAL, "text" TEXT);
            INSERT INTO prefs VALUES (NULL, NULL, 1, NULL, NULL);
            PRAGMA writable_schema = ON;
            UPDATE sqlite_schema SET sql = 'CREATE TABLE prefs (
                key TEXT PRIMARY KEY NOT NULL,
                kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
                "int" INTEGER,
                "float" REAL,
                "text" TEXT
            )' WHERE name = 'prefs';
            PRAGMA writable_schema = OFF;
            """,
    };

    /// <summary>
    /// Writes the file for one row of Damages. Six of the names are keys of LooksLikeOurs and share
    /// one branch; the other four have their own code. A name that matches no case writes nothing,
    /// and the theory then fails when it reads the file's bytes.
    /// </summary>
    private void Damage(string damage, string path)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[10_000];
                // A fixed seed gives the same bytes on every run, so the outcome does not vary.
                // The second-file test relies on this too.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "damaged page":
                using (var store = SqlitePrefsBackend.Open(path))
                {
                    var rows = new Dictionary<string, PrefValue?>();
                    // 400 rows of 100 characters come to over 40,000 bytes of text, so the table
                    // needs many pages of 4096 bytes and not just one.
                    for (var i = 0; i < 400; i++) rows[$"key{i}"] = new PrefValue(PrefKind.String, 0, 0, new string('x', 100));
                    store.Commit(rows, deleteAll: false);
                }
                // Page 2 holds the root of the table: overwrite it with noise, keep the file header.
                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // Pages count from 1, so page 2 starts at byte 4096. Bytes 0 to 4095 keep a
                    // valid header, so SQLite still takes the file for a database and the
                    // integrity check has to find the damage.
                    file.Position = 4096;
                    var noise = new byte[4096];
                    new Random(3).NextBytes(noise);
                    file.Write(noise);
                }
                break;
            case var _ when LooksLikeOurs.TryGetValue(damage, out var sql):
                // Without pooling, disposing the connection really closes the file. A pooled
                // connection would keep it open while the test reads it and the store moves it
                // aside.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var cmd = connection.CreateCommand();
                    // Version 1 gets these files past the version check, so they have to be
                    // refused for their layout or their rows. Each script ends in a semicolon,
                    // which lets this statement be appended.
                    cmd.CommandText = sql + "PRAGMA user_version = 1;";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "another program's database":
            case "newer layout":
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var cmd = connection.CreateCommand();
                    // The foreign database never sets user_version, which SQLite then reports as
                    // 0; hence "layout version 0, expected 1" in its warning, against 99 for the
                    // newer layout.
                    cmd.CommandText = damage == "newer layout"
                        ? "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, \"int\" INTEGER, \"float\" REAL, \"text\" TEXT); PRAGMA user_version = 99;"
                        : "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('keep me');";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Theory, MemberData(nameof(Damages))]
    public void Damaged_file_is_moved_aside_unchanged_and_a_fresh_store_works(string damage, string reason)
    {
        var path = PrefsStore.PathIn(folder.Path);
        Damage(damage, path);
        // Read before the store opens, since afterwards a fresh store is at this path.
        var original = File.ReadAllBytes(path);

        // The capture has to start before the store opens, because the warning is logged during
        // OpenIn.
        using (var log = new LogCapture())
        using (var store = PrefsStore.OpenIn(folder.Path))
        {
            // Other suites may log at the same time: count only the lines about this folder.
            var warning = Assert.Single(log.Warnings, w => w.Contains(folder.Path));
            Assert.Contains(path, warning);
            Assert.Contains(reason, warning);
            Assert.Empty(store.LoadAll());
            // Shows that the fresh store takes writes, and leaves a key by which the second
            // opening can be told from yet another fresh start.
            store.Commit(new Dictionary<string, PrefValue?> { ["after"] = new PrefValue(PrefKind.Int, 5, 0, null) }, deleteAll: false);
        }

        // Side files that are set aside match this pattern as well, so a single match also means
        // that none came along here.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.broken-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));

        using (var log = new LogCapture())
        using (var store = PrefsStore.OpenIn(folder.Path))
        {
            // The replacement must pass the same checks that the damaged file failed: no warning,
            // and the key written before is still there.
            Assert.DoesNotContain(log.Warnings, w => w.Contains(folder.Path));
            Assert.Equal(5, store.LoadAll()["after"].Int);
        }
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.broken-*"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        var path = PrefsStore.PathIn(folder.Path);
        using var log = new LogCapture();
        for (var i = 0; i < 2; i++)
        {
            Damage("random bytes", path);
            // Both rounds write the same seeded bytes, so this ending is what makes the two files
            // differ. Without it the count of distinct contents below would be 1 even if both were
            // kept.
            File.AppendAllText(path, $"copy {i}");
            PrefsStore.OpenIn(folder.Path).Dispose();
            // OpenIn has left a fresh store at the path. It is removed with its side files so that
            // the next round starts from the damaged file alone; File.Delete does nothing where a
            // file is absent.
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
            File.Delete(path);
        }
        var asides = Directory.GetFiles(folder.Path, "prefs.db.broken-*");
        Assert.Equal(2, asides.Length);
        Assert.Equal(2, asides.Select(File.ReadAllText).Distinct().Count());
    }

    /// <summary>A side file SQLite cannot open is the folder's problem: the sound store stays where it is, with everything in it.</summary>
    [Fact]
    public void A_side_file_that_cannot_be_opened_is_an_error_and_the_store_is_not_set_aside()
    {
        const string side = "-wal";
        var path = PrefsStore.PathIn(folder.Path);
        using (var store = PrefsStore.OpenIn(folder.Path))
            store.Commit(new Dictionary<string, PrefValue?> { ["money"] = new PrefValue(PrefKind.Float, 0, 3370, null) }, deleteAll: false);
        File.Delete(path + side);
        // A folder under the log's name keeps SQLite from opening its log, while the store file
        // itself stays sound.
        Directory.CreateDirectory(path + side);

        // Disposing inside the lambda closes the store if it opens after all, so a failing test
        // does not leave it open.
        var e = Assert.Throws<SqliteException>(() => PrefsStore.OpenIn(folder.Path).Dispose());
        // The low byte of an SQLite code is its primary code, and 26 is "file is not a database".
        // The error must be another one, as that would blame the store file.
        Assert.NotEqual(26, e.SqliteErrorCode & 0xFF);
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.db.broken-*"));

        Directory.Delete(path + side);
        // With the folder gone the store opens again and still holds 3370, so the failed opening
        // cost no data.
        using (var store = PrefsStore.OpenIn(folder.Path)) Assert.Equal(3370, store.LoadAll()["money"].Float);
    }

    [Fact]
    public void The_journal_files_of_a_store_set_aside_go_with_it_and_a_missing_folder_is_made()
    {
        var nested = Path.Combine(folder.Path, "new", "data");
        var path = PrefsStore.PathIn(nested);
        // SQLite creates a missing file but not a missing folder, and here another connection
        // writes to the folder before the store does.
        Directory.CreateDirectory(nested);
        // Another program's database, open in that program, with its log and shared memory beside it.
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using (var cmd = other.CreateCommand())
            {
                // With automatic checkpoints off, what is written stays in the log. The connection
                // is left open because closing the last one would normally remove the log and the
                // shared memory file.
                cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('keep me');";
                cmd.ExecuteNonQuery();
            }
            // A database in WAL mode has no rollback journal, so an empty one is put there by hand
            // to cover the third suffix.
            File.WriteAllText(path + "-journal", "");
            using (new LogCapture())
            using (PrefsStore.OpenIn(nested)) { }
            // The side files match the pattern too, so they are filtered out by their endings to
            // leave the main file.
            var aside = Assert.Single(Directory.GetFiles(nested, "prefs.db.broken-*"), f => !f.EndsWith("wal", StringComparison.Ordinal) && !f.EndsWith("shm", StringComparison.Ordinal) && !f.EndsWith("journal", StringComparison.Ordinal));
            // Each side file must carry the new name plus its own suffix, because SQLite finds a
            // log only by the name of its database.
            foreach (var journal in new[] { "-wal", "-shm", "-journal" })
                Assert.True(File.Exists(aside + journal), journal);
        }

        // A store in a folder that is not there yet starts the folder.
        var fresh = Path.Combine(folder.Path, "not", "yet");
        using (var store = PrefsStore.OpenIn(fresh)) Assert.Empty(store.LoadAll());
        Assert.True(File.Exists(PrefsStore.PathIn(fresh)));
    }
}
