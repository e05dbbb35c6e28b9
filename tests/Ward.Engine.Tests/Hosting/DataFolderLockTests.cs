using System.Diagnostics;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Hosting;

/// <summary>
/// One owner per data folder: a child process (Ward.StoreProbe) holds a session on the folder; this process is
/// refused, told which process holds it, and writes nothing; once the child is killed the folder is free again.
/// </summary>
[Collection("Static state")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        Prefs.Close();
        folder.Dispose();
    }

    [Fact]
    public async Task A_second_process_is_refused_with_the_holders_id_and_writes_nothing_and_a_kill_frees_the_folder()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Ward.StoreProbe.dll"), "--data-dir", folder.Path, "--pause-after", "3"])
            start.ArgumentList.Add(arg);
        using var probe = Process.Start(start)!;
        try
        {
            for (var frame = 0; frame < 3;)
            {
                var line = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (line is null) Assert.Fail("the probe stopped: " + await probe.StandardError.ReadToEndAsync());
                if (line.StartsWith("committed ", StringComparison.Ordinal)) frame++;
            }
            var before = Snapshot();

            var refused = Assert.Throws<DataFolderInUseException>(() => GameSession.Start(folder.Path, consoleLevel: null));
            Assert.Contains($"process {probe.Id} ", refused.Message);
            Assert.Contains(folder.Path, refused.Message);
            Assert.Equal(before, Snapshot());
            Assert.IsType<MemoryPrefsBackend>(Prefs.Backend);
        }
        finally
        {
            probe.Kill(); // SIGKILL: the probe's lock is dropped by the system, not by its own code
            await probe.WaitForExitAsync();
        }

        using (GameSession.Start(folder.Path, consoleLevel: null)) Assert.Equal(3, Prefs.GetInt("last"));
    }

    [Fact]
    public void Within_one_process_a_second_session_is_refused_until_the_first_is_closed()
    {
        using (GameSession.Start(folder.Path, consoleLevel: null))
        {
            var refused = Assert.Throws<DataFolderInUseException>(() => GameSession.Start(folder.Path, consoleLevel: null));
            Assert.Contains($"process {Environment.ProcessId} ", refused.Message);
        }
        GameSession.Start(folder.Path, consoleLevel: null).Dispose();
    }

    /// <summary>Every file of the folder with its length and last write.</summary>
    private string Snapshot() => string.Join("\n", Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}"));
}
