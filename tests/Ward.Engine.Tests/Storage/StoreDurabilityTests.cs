using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Storage;

/// <summary>
/// A child process (Ward.StoreProbe) writes through the loop and the store frame by frame and is
/// killed with SIGKILL; everything committed before the kill must be there, whole, in a sound file.
/// </summary>
[Collection("Static state")]
public sealed class StoreDurabilityTests : IDisposable
{
    private const int KeysPerFrame = 5;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(false, PrefsDurability.PowerLoss)]
    [InlineData(true, PrefsDurability.PowerLoss)]
    [InlineData(false, PrefsDurability.ProcessCrash)]
    [InlineData(true, PrefsDurability.ProcessCrash)]
    public void Store_keeps_every_committed_frame_of_a_killed_process(bool pauseAfterFrame, PrefsDurability durability)
    {
        const int killAfter = 60;
        var lastReported = RunProbeAndKill(killAfter, pauseAfterFrame, durability);
        Assert.True(lastReported >= killAfter, $"the probe reported only frame {lastReported}");

        using (var connection = new SqliteConnection($"Data Source={PrefsStore.PathIn(folder.Path)};Pooling=False"))
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        using var log = new LogCapture();
        using var store = PrefsStore.OpenIn(folder.Path);
        Assert.DoesNotContain(log.Warnings, w => w.Contains(folder.Path));
        var values = store.LoadAll();
        var last = (int)values["last"].Int;
        if (pauseAfterFrame) Assert.Equal(killAfter, last);
        else Assert.True(last >= lastReported, $"frame {lastReported} was reported committed but the store ends at {last}");

        // Every frame up to the last is there in full, and no part of a later frame: commits are whole.
        for (var f = 1; f <= last; f++)
        {
            for (var i = 0; i < KeysPerFrame; i++) Assert.Equal(f * 1000 + i, values[$"f{f}.{i}"].Int);
            Assert.Equal(f + 0.25f, (float)values[$"f{f}.x"].Float);
        }
        Assert.Equal(last * (KeysPerFrame + 1) + 1, values.Count);
    }

    /// <summary>Runs the probe until it reports frame <paramref name="killAfter"/>, kills it, and returns the last frame it reported.</summary>
    private int RunProbeAndKill(int killAfter, bool pauseAfterFrame, PrefsDurability durability)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Ward.StoreProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[probe, "--data-dir", folder.Path, "--keys", KeysPerFrame.ToString(CultureInfo.InvariantCulture), "--durability", durability.ToString()])
            start.ArgumentList.Add(arg);
        if (pauseAfterFrame)
        {
            start.ArgumentList.Add("--pause-after");
            start.ArgumentList.Add(killAfter.ToString(CultureInfo.InvariantCulture));
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lastReported = 0;
        try
        {
            while (lastReported < killAfter)
            {
                // Guards against a hung probe only; the probe needs well under a second.
                var line = process.StandardOutput.ReadLineAsync();
                if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result is null) break;
                lastReported = int.Parse(line.Result["committed ".Length..], CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            process.Kill(); // SIGKILL on Unix: no shutdown code of the probe runs.
            process.WaitForExit();
        }
        Assert.True(lastReported >= killAfter, $"probe stopped at frame {lastReported}: {errors.Result}");
        Assert.NotEqual(0, process.ExitCode);
        return lastReported;
    }
}
