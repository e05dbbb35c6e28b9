using Microsoft.Data.Sqlite;
using Ward.Desktop.Tests.Support;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Storage;

namespace Ward.Desktop.Tests.Simulation;

/// <summary>
/// A full disk on a small tmpfs: saving fails, the game goes on and keeps every change waiting, the next save
/// that works writes all of it; the store's log stays a few pages long; <c>ward simulate</c> ends with exit 1
/// and says how much was not saved, and nothing is set aside.
/// </summary>
[Collection("Static state")]
public sealed class FullDiskTests
{
    private static readonly string Scene = Path.Combine(AppContext.BaseDirectory, "Fixtures", "autopilot.scene.json");

    private sealed class Writer : Behaviour
    {
        public int frame;

        // A new value every frame, so the store keeps growing.
        protected override void OnFrame()
        {
            frame++;
            Prefs.SetString($"frame {frame}", new string('x', 300));
            Prefs.SetInt("last", frame);
        }
    }

    [SkippableFact]
    public void Saving_fails_while_the_disk_is_full_and_the_next_save_that_works_has_everything()
    {
        using var disk = SmallDisk.TryMount(512, out var why);
        Skip.If(disk is null, why);
        var data = Path.Combine(disk!.Path, "data");
        Writer writer;
        using (var session = GameSession.Start(data, consoleLevel: null))
        {
            var host = HeadlessHost.Create(w => w.CreateObject("writer").AddComponent<Writer>());
            writer = host.World.Objects[0].GetComponent<Writer>()!;
            session.Attach(host.Loop);
            host.Step(200);
            Assert.False(session.SaveFailing);
            // A few pages beyond the store, never megabytes.
            Assert.InRange(new FileInfo(PrefsStore.PathIn(data) + "-wal").Length, 0, 64 * 1024);

            var filler = disk.Fill();
            host.Step(50);
            Assert.True(session.SaveFailing, "saving went on on a full disk");
            Assert.True(session.DiskFull);

            File.Delete(filler);
            host.Step();
            Assert.False(session.SaveFailing);
            Assert.Equal(251, writer.frame);
        }

        using var reader = new SqliteConnection($"Data Source={PrefsStore.PathIn(data)};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var count = reader.CreateCommand();
        count.CommandText = "SELECT count(*) FROM prefs WHERE key LIKE 'frame %'";
        Assert.Equal(251L, count.ExecuteScalar());
        Assert.Empty(Directory.GetFiles(data, "prefs.db.broken-*"));
    }

    [SkippableFact]
    public void Simulate_on_a_disk_that_fills_ends_with_exit_1_and_says_what_was_not_saved()
    {
        using var disk = SmallDisk.TryMount(512, out var why);
        Skip.If(disk is null, why);
        var data = Path.Combine(disk!.Path, "data");
        // Room for the store to open (its shared-memory file takes 32 KB) but not for the game's first minutes.
        var filler = disk.Fill(leaveKilobytes: 64);
        var error = new StringWriter();
        var code = CommandLine.Run(["simulate", "--scene", Scene, "--minutes", "1", "--fresh", "--data-dir", data], new StringWriter(), error);

        Assert.True(code == 1, $"exit {code}: {error}");
        var last = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Matches(@"^ward simulate: progress could not be saved \(the disk is full\): [1-9]\d* changed values were not saved; the store holds the progress up to \d+:\d\d of game time\.", last);
        Assert.DoesNotContain("   at ", error.ToString());

        // Room again: the next run continues from what was saved, nothing set aside.
        File.Delete(filler);
        Assert.Equal(0, CommandLine.Run(["simulate", "--scene", Scene, "--minutes", "0.2", "--data-dir", data], new StringWriter(), new StringWriter()));
        Assert.Empty(Directory.GetFiles(data, "prefs.db.broken-*"));
    }
}
