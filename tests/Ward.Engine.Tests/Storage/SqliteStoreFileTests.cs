/*
 * Looks at the store from outside: after the store is closed, Scalar reads its file through a
 * plain SQLite connection, to check the columns and the journal mode. One theory measures the log
 * while the store is still open, for both durability settings. The last one builds exceptions by
 * name and checks how SqlitePrefsBackend sorts them into busy, full disk or neither. The static
 * Prefs is not used, so the class needs no shared collection.
 */
using Microsoft.Data.Sqlite;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Storage;

/// <summary>What the store's file looks like to another program, and how the store tells the errors it meets apart.</summary>
public sealed class SqliteStoreFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Returns the first column of the first row as text, in the invariant culture so that 37.5 has
    /// a point everywhere. No row and a NULL both give an empty text.
    /// </summary>
    private static string Scalar(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    [Fact]
    public void Each_kind_of_value_is_in_its_own_column_and_the_others_are_empty()
    {
        var path = PrefsStore.PathIn(folder.Path);
        using (var store = PrefsStore.OpenIn(folder.Path))
        {
            store.Commit(new Dictionary<string, PrefValue?>
            {
                ["level"] = new PrefValue(PrefKind.Int, 3, 0, null),
                ["money"] = new PrefValue(PrefKind.Float, 0, 37.5, null),
                ["name"] = new PrefValue(PrefKind.String, 0, 0, "Ward"),
                ["blank"] = new PrefValue(PrefKind.String, 0, 0, null),
            }, deleteAll: false);
            // The count goes up by batch, not by row: four values make one commit, and deleting a
            // key that was never stored makes another.
            Assert.Equal(1, store.CommitCount);
            store.Commit(new Dictionary<string, PrefValue?> { ["gone"] = null }, deleteAll: false);
            Assert.Equal(2, store.CommitCount);
        }
        // quote() writes NULL as a bare word and puts text in quotes, so an empty text ('') can be
        // told from an empty column. The first number is the kind: 0 whole number, 1 float, 2
        // text.
        string Row(string key) => Scalar(path, $"""SELECT kind || '|' || quote("int") || '|' || quote("float") || '|' || quote("text") FROM prefs WHERE key = '{key}'""");
        Assert.Equal("0|3|NULL|NULL", Row("level"));
        Assert.Equal("1|NULL|37.5|NULL", Row("money"));
        Assert.Equal("2|NULL|NULL|'Ward'", Row("name"));
        Assert.Equal("2|NULL|NULL|''", Row("blank")); // a text of none is stored empty
    }

    [Theory]
    [InlineData(PrefsDurability.PowerLoss)]
    [InlineData(PrefsDurability.ProcessCrash)]
    public void The_store_keeps_a_write_ahead_log_that_stays_small(PrefsDurability durability)
    {
        var path = PrefsStore.PathIn(folder.Path);
        using (var store = PrefsStore.OpenIn(folder.Path, durability))
        {
            Assert.Equal(durability, store.Durability);
            // A frame's commit each: every one adds a page or two to the log until it is copied into the store.
            for (var i = 0; i < 150; i++)
                store.Commit(new Dictionary<string, PrefValue?> { [$"key{i % 10}"] = new PrefValue(PrefKind.String, 0, 0, new string('x', 1500) + i) }, deleteAll: false);
            // Measured while the store is open, since closing the last connection normally removes
            // the log. Left uncopied, 150 commits would fill at least 150 pages. The two ranges
            // below do not overlap, so a setting that had no effect would fail one of the rows.
            var pages = new FileInfo(path + "-wal").Length / 4096.0;
            // A store that waits for the disk copies its log every 4 pages, so that it fits beside a nearly full disk;
            // one that commits without waiting (the headless simulation) every 32 pages, still far below what it would grow to.
            if (durability == PrefsDurability.PowerLoss) Assert.InRange(pages, 1, 10);
            else Assert.InRange(pages, 12, 45);
        }
        // The journal mode is kept in the file itself, so a new connection still sees it after the
        // store has closed.
        Assert.Equal("wal", Scalar(path, "PRAGMA journal_mode"));
    }

    public static TheoryData<string, bool, bool> Errors => new()
    {
        // what, busy, full disk
        { "SQLite busy", true, false },
        { "SQLite locked", true, false },
        { "SQLite busy, extended code", true, false },
        { "SQLite full", false, true },
        { "SQLite full, extended code", false, true },
        { "SQLite damaged", false, false },
        { "no space left", false, true },
        { "quota exceeded", false, true },
        { "disk full on Windows", false, true },
        { "another input error", false, false },
        { "no file", false, false },
        { "no error of the disk", false, false },
    };

    /// <summary>
    /// An extended SQLite code keeps the primary code in its low byte: 5 | (2 &lt;&lt; 8) is 517,
    /// and 517 &amp; 0xFF is 5 again. The IOException with code 5 shares its number with SQLite's
    /// busy, and the InvalidOperationException shares the message, yet neither may count as busy. A
    /// name without an arm of its own falls through to the last one.
    /// </summary>
    private static Exception Make(string what) => what switch
    {
        "SQLite busy" => new SqliteException("busy", 5),
        "SQLite locked" => new SqliteException("locked", 6),
        "SQLite busy, extended code" => new SqliteException("busy snapshot", 5 | (2 << 8)),
        "SQLite full" => new SqliteException("full", 13),
        "SQLite full, extended code" => new SqliteException("full", 13 | (1 << 8)),
        "SQLite damaged" => new SqliteException("corrupt", 11),
        "no space left" => new IOException("No space left on device", 28),
        "quota exceeded" => new IOException("Disk quota exceeded", 122),
        "disk full on Windows" => new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)),
        "another input error" => new IOException("Input/output error", 5),
        "no file" => new FileNotFoundException("gone"),
        _ => new InvalidOperationException("busy"),
    };

    [Theory, MemberData(nameof(Errors))]
    public void Busy_and_full_disk_errors_are_told_from_the_others(string what, bool busy, bool full)
    {
        var e = Make(what);
        // Both answers are checked for every error, so one that is wrongly put in both groups
        // fails.
        Assert.Equal(busy, SqlitePrefsBackend.MeansBusy(e));
        Assert.Equal(full, SqlitePrefsBackend.MeansFullDisk(e));
    }
}
