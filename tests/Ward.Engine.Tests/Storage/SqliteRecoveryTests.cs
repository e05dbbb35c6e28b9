using Microsoft.Data.Sqlite;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Storage;

/// <summary>A store file that cannot be read is moved aside, kept as it was, and a fresh store starts.</summary>
[Collection("Static state")]
public sealed class SqliteRecoveryTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Damages => new() { "random bytes", "damaged page", "another program's database", "newer layout" };

    private void Damage(string damage, string path)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[10_000];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "damaged page":
                using (var store = SqlitePrefsBackend.Open(path))
                {
                    var rows = new Dictionary<string, PrefValue?>();
                    for (var i = 0; i < 400; i++) rows[$"key{i}"] = new PrefValue(PrefKind.String, 0, 0, new string('x', 100));
                    store.Commit(rows, deleteAll: false);
                }
                // Page 2 holds the root of the table: overwrite it with noise, keep the file header.
                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    file.Position = 4096;
                    var noise = new byte[4096];
                    new Random(3).NextBytes(noise);
                    file.Write(noise);
                }
                break;
            case "another program's database":
            case "newer layout":
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = damage == "newer layout"
                        ? "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, \"int\" INTEGER, \"float\" REAL, \"text\" TEXT); PRAGMA user_version = 99;"
                        : "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('keep me');";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Theory, MemberData(nameof(Damages))]
    public void Damaged_file_is_moved_aside_unchanged_and_a_fresh_store_works(string damage)
    {
        var path = PrefsStore.PathIn(folder.Path);
        Damage(damage, path);
        var original = File.ReadAllBytes(path);

        using (var log = new LogCapture())
        using (var store = PrefsStore.OpenIn(folder.Path))
        {
            // Other suites may log at the same time: count only the lines about this folder.
            var warning = Assert.Single(log.Warnings, w => w.Contains(folder.Path));
            Assert.Contains(path, warning);
            Assert.Empty(store.LoadAll());
            store.Commit(new Dictionary<string, PrefValue?> { ["after"] = new PrefValue(PrefKind.Int, 5, 0, null) }, deleteAll: false);
        }

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.broken-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));

        using (var log = new LogCapture())
        using (var store = PrefsStore.OpenIn(folder.Path))
        {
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
            File.AppendAllText(path, $"copy {i}");
            PrefsStore.OpenIn(folder.Path).Dispose();
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
            File.Delete(path);
        }
        var asides = Directory.GetFiles(folder.Path, "prefs.db.broken-*");
        Assert.Equal(2, asides.Length);
        Assert.Equal(2, asides.Select(File.ReadAllText).Distinct().Count());
    }
}
