/*
 * Runs the simulate command in-process against data folders and output paths that are blocked in
 * different ways, and checks the exit code and the error text. Simulate returns both from
 * CommandLine.Run, AssertOneLine judges messages that must be a single line, and Hold plays
 * another program by keeping the store locked. Tests that need an existing store make one with a
 * first run before they block it. Everything happens under a temporary folder, and the preferences
 * are shared by the process.
 */
using Microsoft.Data.Sqlite;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Storage;

namespace Ward.Desktop.Tests.Simulation;

/// <summary>
/// <c>ward simulate</c> in surroundings it cannot use: one line naming the path and what is wrong, exit 1 (the
/// folder cannot be used) or 2 (an option, an output path, a folder another instance holds), never a stack
/// trace, and a sound store never set aside for it.
/// </summary>
[Collection("Static state")]
public sealed class SurroundingsTests : IDisposable
{
    private static readonly string Scene = Path.Combine(AppContext.BaseDirectory, "Fixtures", "autopilot.scene.json");

    private readonly string folder = Directory.CreateTempSubdirectory("ward-surroundings-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs after each one. Prefs is static and
    /// outlives the instance, so it is closed before the folder beneath it is deleted.
    /// </summary>
    public void Dispose()
    {
        Prefs.Close();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The caller's options are appended to the defaults, so a caller that passes --minutes hands
    /// the option over twice. Standard output is captured but not returned.
    /// </summary>
    private (int Code, string Error) Simulate(params string[] options)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Run(["simulate", "--scene", Scene, "--minutes", "0.1", .. options], output, error);
        return (code, error.ToString());
    }

    private static void AssertOneLine(string error, string contains)
    {
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "expected one line:\n" + error);
        Assert.StartsWith("ward simulate: ", lines[0]);
        Assert.Contains(contains, lines[0]);
        // Looks in the untrimmed text, because the split above strips the leading spaces that mark
        // a .NET stack frame.
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("a file as data folder", 1, "data-dir")]
    [InlineData("a folder under a file", 1, "data-dir")]
    [InlineData("a name of 300 characters", 1, "the path is too long")]
    [InlineData("the log is a folder", 1, "data")]
    [InlineData("the store's log is a folder", 1, "cannot be opened")]
    [InlineData("report at a folder", 2, "is a folder, not a file")]
    [InlineData("plot under a file", 2, "cannot be written")]
    [InlineData("trace at a folder", 2, "is a folder, not a file")]
    public void A_surrounding_that_cannot_be_used_is_one_line_and_an_exit_code(string fault, int exitCode, string message)
    {
        // Only the path is built here. The folder must not exist yet, or the check for exit code 2
        // below could not tell whether the command made it.
        var data = Path.Combine(folder, "data-dir");
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "not a folder");
        string[] options = ["--data-dir", data];
        switch (fault)
        {
            case "a file as data folder": File.WriteAllText(data, "x"); break;
            case "a folder under a file": options = ["--data-dir", Path.Combine(file, "data-dir")]; break;
            // Common file systems limit one name to 255 bytes or characters, so 300 cannot be
            // created.
            case "a name of 300 characters": options = ["--data-dir", Path.Combine(folder, new string('d', 300))]; break;
            case "the log is a folder": Directory.CreateDirectory(Path.Combine(data, FileLogSink.FileName)); break;
            case "the store's log is a folder":
                // The first run leaves a store behind, and the folder then takes the name SQLite
                // uses for its write-ahead log. CreateDirectory would throw if a file of that name
                // were still there.
                Simulate("--data-dir", data, "--fresh");
                Directory.CreateDirectory(PrefsStore.PathIn(data) + "-wal");
                break;
            case "report at a folder": options = [.. options, "--report", folder]; break;
            case "plot under a file": options = [.. options, "--plot", Path.Combine(file, "plot.png")]; break;
            case "trace at a folder": options = [.. options, "--trace", folder]; break;
        }
        var (code, error) = Simulate(options);
        Assert.True(code == exitCode, $"exit {code}: {error}");
        AssertOneLine(error, message);
        if (exitCode == 2) Assert.False(Directory.Exists(data), "the data folder was touched");
        // A store set aside would show up as prefs.db.broken-*. The guard is needed because
        // GetFiles throws when the folder is missing, as in the cases refused early.
        if (Directory.Exists(data)) Assert.Empty(Directory.GetFiles(data, "prefs.db.broken-*"));
    }

    /// <summary>Another program writing the store, found when --fresh clears it at the start: one line.</summary>
    [Fact]
    public void A_store_another_program_holds_at_the_start_is_one_line_and_exit_1()
    {
        var data = Path.Combine(folder, "data");
        Assert.Equal(0, Simulate("--data-dir", data, "--fresh").Code);
        using var holder = Hold(data);
        var (code, error) = Simulate("--data-dir", data, "--fresh");
        Assert.Equal(1, code);
        AssertOneLine(error, "locked by another program");
    }

    /// <summary>
    /// The caller owns the connection, and disposing it ends the transaction and the lock. Without
    /// pooling, disposal really closes the file instead of keeping it for reuse. BEGIN EXCLUSIVE
    /// takes the write lock at once, where a plain BEGIN would wait for the first statement.
    /// </summary>
    private static SqliteConnection Hold(string data)
    {
        var holder = new SqliteConnection($"Data Source={PrefsStore.PathIn(data)};Pooling=False");
        holder.Open();
        using var begin = holder.CreateCommand();
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
        return holder;
    }

    /// <summary>Another program writing the store: the run plays on, every frame waits only a moment, and the end says what was not saved.</summary>
    [Fact]
    public void A_store_another_program_holds_ends_the_run_with_exit_1_and_what_was_not_saved()
    {
        var data = Path.Combine(folder, "data");
        Assert.Equal(0, Simulate("--data-dir", data, "--fresh").Code);
        using var holder = Hold(data);

        // There is no --fresh here, so the run is not asked to clear the store first and meets the
        // lock when it saves.
        var (code, error) = Simulate("--data-dir", data, "--minutes", "1");

        Assert.True(code == 1, $"exit {code}: {error}");
        // Only the last line is judged, so earlier messages are allowed. The pattern wants a count
        // of at least 1.
        var last = error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Matches(@"^ward simulate: progress could not be saved \(the store prefs.db is locked by another program\): [1-9]\d* changed values were not saved", last);
        Assert.DoesNotContain("   at ", error);
        Assert.Empty(Directory.GetFiles(data, "prefs.db.broken-*"));
    }

    [Fact]
    public void A_folder_held_by_another_session_is_refused_with_exit_2_and_the_holder_named()
    {
        var data = Path.Combine(folder, "held");
        using (GameSession.Start(data, consoleLevel: null))
        {
            Prefs.SetFloat("TotalMoney", 3370);
            Prefs.Save();
            var (code, error) = Simulate("--data-dir", data, "--fresh");
            Assert.Equal(2, code);
            // The session and the refused run share this process, so the holder's number is our
            // own. The space after it stops a longer number from matching.
            AssertOneLine(error, $"is in use by process {Environment.ProcessId} ");
            Assert.Equal(3370f, Prefs.GetFloat("TotalMoney"));
        }
        // A new session reads the value back after the first has ended, which shows that the
        // refused --fresh left the saved store alone.
        using (GameSession.Start(data, consoleLevel: null)) Assert.Equal(3370f, Prefs.GetFloat("TotalMoney"));
    }
}
