/*
 * Runs game sessions on a temporary data folder and checks what reaches the disk and when.
 * Starting a session points Prefs and the log at the folder, attaching a host's loop commits the
 * prefs each frame, and disposing the session commits what is left and returns Prefs to memory.
 * The tests read the files directly, so they see only what was really written.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Hosting;

[Collection("Static state")]
public sealed class GameSessionTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // Closing comes first so that a test that fails midway does not leave the store open while
        // its folder is deleted.
        Prefs.Close();
        folder.Dispose();
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// A missing key reads as 0, so three frames leave 3.
        /// </summary>
        protected internal override void OnFrame() => Prefs.SetInt("frames", Prefs.GetInt("frames") + 1);
    }

    /// <summary>What another process would read from the store file now.</summary>
    private IReadOnlyDictionary<string, PrefValue> OnDisk()
    {
        // Opens its own reader beside the running session, so values still waiting for a commit do
        // not show up.
        using var reader = PrefsStore.OpenIn(folder.Path);
        return reader.LoadAll();
    }

    [Fact]
    public void Session_commits_each_frame_to_the_data_folder_and_its_close_commits_the_rest()
    {
        using (var session = GameSession.Start(folder.Path, consoleLevel: null))
        {
            var host = HeadlessHost.Create(w => w.CreateObject("counter").AddComponent<Counter>());
            session.Attach(host.Loop);
            host.Step(3);
            Assert.Equal(3, OnDisk()["frames"].Int);

            // Set between frames, so no frame commit picks it up and only the session's close
            // writes it.
            Prefs.SetString("late", "written after the last frame");
            Assert.False(OnDisk().ContainsKey("late"));
        }
        Assert.Equal("written after the last frame", OnDisk()["late"].Text);
        Assert.IsType<MemoryPrefsBackend>(Prefs.Backend);

        using (GameSession.Start(folder.Path, consoleLevel: null)) Assert.Equal(3, Prefs.GetInt("frames"));
        using (GameSession.Start(folder.Path, reset: true, consoleLevel: null)) Assert.False(Prefs.HasKey("frames"));
        Assert.Empty(OnDisk());
    }

    [Fact]
    public void Session_logs_to_ward_log_in_the_data_folder_until_it_is_closed()
    {
        var session = GameSession.Start(folder.Path, consoleLevel: null);
        Log.Warning("inside the session");
        session.Dispose();
        Log.Warning("after the session");

        var log = File.ReadAllText(folder.File(FileLogSink.FileName));
        Assert.Contains("WARN  inside the session", log);
        Assert.DoesNotContain("after the session", log);
        Assert.True(File.Exists(folder.File(PrefsStore.FileName)));
    }
}
