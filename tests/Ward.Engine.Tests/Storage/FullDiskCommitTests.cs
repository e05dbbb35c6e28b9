using System.Diagnostics;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Storage;

/// <summary>
/// A commit that meets a full disk while the store's log still holds earlier frames: the log is copied into the store,
/// started again from its beginning in the space it has, and the commit goes through. On a small tmpfs of its own,
/// which needs root to mount; without it the test has nothing to check and passes.
/// </summary>
public sealed class FullDiskCommitTests
{
    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    private static PrefValue Text(string text) => new(PrefKind.String, 0, 0, text);

    [Fact]
    public void A_commit_on_a_full_disk_restarts_the_log_and_goes_through()
    {
        if (!OperatingSystem.IsLinux()) return;
        var disk = Directory.CreateTempSubdirectory("ward-full-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", disk) != 0)
        {
            Directory.Delete(disk);
            return;
        }
        try
        {
            var data = Path.Combine(disk, "data");
            using (var store = PrefsStore.OpenIn(data))
            {
                var keys = new Dictionary<string, PrefValue?>();
                for (var i = 0; i < 40; i++) keys[$"key{i:00}"] = Text(new string('a', 200));
                store.Commit(keys, deleteAll: false);
            }
            using (var store = PrefsStore.OpenIn(data))
            {
                // Three small frames in the log, each an update of a page the store has: fewer than its copy limit of 4.
                for (var i = 0; i < 3; i++) store.Commit(new Dictionary<string, PrefValue?> { ["key00"] = Text(new string('b', 200) + i) }, deleteAll: false);
                using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1))
                {
                    var block = new byte[1024];
                    try { while (true) filler.Write(block); }
                    catch (IOException) { /* full */ }
                }
                // Pages at both ends of the table: the log has to grow for them.
                store.Commit(new Dictionary<string, PrefValue?> { ["key00"] = Text(new string('c', 200)), ["key39"] = Text(new string('d', 200)) }, deleteAll: false);
                var all = store.LoadAll();
                Assert.Equal(new string('c', 200), all["key00"].Text);
                Assert.Equal(new string('d', 200), all["key39"].Text);
                Assert.Equal(4, store.CommitCount);
            }
        }
        finally
        {
            Run("umount", "-l", disk);
            try { Directory.Delete(disk, recursive: true); }
            catch (IOException) { /* left for the temp cleaner */ }
        }
    }
}
