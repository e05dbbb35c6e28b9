using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Ward.Desktop.Simulation;
using Ward.Desktop.Tests.Support;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Tutorial;
using Xunit.Abstractions;

namespace Ward.Desktop.Tests.Simulation;

/// <summary>
/// `ward simulate --commit-log` is killed with SIGKILL at many random moments (start-up included) and started
/// again on the same data folder each time. After every kill the store is sound, the game data parses, and the
/// store holds exactly what the child last reported committed (or the commit it had under way): the money to
/// the last bit, every room once bought, the tutorial key once stored. WARD_KILLS sets the count (20 in CI).
/// </summary>
public sealed class KillDurabilityTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 20261222;
    private readonly string data = Directory.CreateTempSubdirectory("ward-kill-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("WARD_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20;

    [Fact]
    public void Nothing_committed_is_lost_when_the_game_is_killed_at_random_moments()
    {
        var random = new Random(Seed);
        string? stored = null;                     // the store after the last kill ("money … rooms … tutorial …")
        var everBought = new SortedSet<int>();   // rooms bought in the current level's hospital
        var level = 0;
        var tutorialStored = false;
        var killsAfterACommit = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            // Most kills come after some commits, a few during start-up or right after a pending line.
            var linesBeforeKill = random.Next(8) == 0 ? random.Next(0, 3) : random.Next(3, 240);
            var (committed, pending, lines) = RunAndKill(fresh: kill == 0, seed: random.Next(), linesBeforeKill);
            if (committed is not null) killsAfterACommit++;

            var state = ReadStore(out var problems, out var storedLevel);
            Assert.True(problems.Length == 0, $"kill {kill}: {problems}");
            var expected = committed ?? stored;
            Assert.True(state == expected || (pending is not null && state == pending),
                $"kill {kill} after {lines} lines: the store holds '{state}', the last commit reported was '{expected}'{(pending is null ? "" : $", under way '{pending}'")}");

            var (rooms, tutorial) = Parse(state);
            // A finished hospital hands over to the next level's, which starts from its own rooms.
            if (storedLevel != level) everBought.Clear();
            level = storedLevel;
            Assert.True(everBought.IsSubsetOf(rooms), $"kill {kill}: rooms {string.Join(",", everBought)} were bought, the store has {string.Join(",", rooms)}");
            Assert.True(!tutorialStored || tutorial, $"kill {kill}: the tutorial key was lost");
            everBought.UnionWith(rooms);
            tutorialStored |= tutorial;
            stored = state;
            output.WriteLine($"kill {kill + 1} after {lines} lines: {state}");
        }

        Assert.True(killsAfterACommit >= Kills / 2, $"only {killsAfterACommit} kills came after a commit");
        Assert.True(tutorialStored, "the runs never got past the tutorial");
    }

    /// <summary>Starts the child, reads <paramref name="lines"/> lines, kills it; the last committed and the pending state it reported.</summary>
    private (string? Committed, string? Pending, int Lines) RunAndKill(bool fresh, int seed, int lines)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[WardProcess.WardDll, "simulate", "--minutes", "60", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--commit-log"])
            start.ArgumentList.Add(a);
        if (fresh) start.ArgumentList.Add("--fresh");

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string? committed = null, pending = null;
        var read = 0;
        void Take(string line)
        {
            read++;
            if (line.StartsWith("pending ", StringComparison.Ordinal)) pending = line["pending ".Length..];
            else if (line.StartsWith("committed ", StringComparison.Ordinal) && pending is not null)
            {
                committed = pending;
                pending = null;
            }
        }
        try
        {
            while (read < lines)
            {
                // Guards against a hung child only.
                var next = process.StandardOutput.ReadLineAsync();
                if (!next.Wait(TimeSpan.FromSeconds(60)) || next.Result is not { } line) break;
                Take(line);
            }
        }
        finally
        {
            process.Kill(); // SIGKILL: none of the child's shutdown code runs
            process.WaitForExit();
        }
        Assert.True(read >= lines, $"the child stopped after {read} of {lines} lines: {errors.Result}");
        // The child ran on while we read: what it wrote before it died is still in the pipe.
        while (process.StandardOutput.ReadLine() is { } rest) Take(rest);
        return (committed, pending, read);
    }

    /// <summary>The store as the next start finds it, in the commit log's words; <paramref name="problems"/> says what is unsound.</summary>
    private string ReadStore(out string problems, out int level)
    {
        var path = PrefsStore.PathIn(data);
        var found = new List<string>();
        if (Directory.GetFiles(data, PrefsStore.FileName + ".broken-*").Length > 0) found.Add("a store file was moved aside");
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            if (check.ExecuteScalar() is not "ok") found.Add("the integrity check failed");
        }
        using var store = SqlitePrefsBackend.Open(path);
        var values = store.LoadAll();
        var gameData = values.TryGetValue(GameData.Key, out var g) ? g.Text : null;
        if (gameData is not null && !JsonRecords.TryFromJson<GameData>(gameData, out _, out var error)) found.Add("GameData does not parse: " + error);
        problems = string.Join("; ", found);
        var money = values.TryGetValue(MoneyManager.TotalMoneyKey, out var m) ? (float)m.Float : 0f;
        level = values.TryGetValue(LevelManager.CurrentLevelKey, out var l) ? (int)l.Int : 0;
        return CommitLog.Describe(money, gameData, values.ContainsKey(TutorialManager.TutorialPlayKey));
    }

    private static (SortedSet<int> Rooms, bool Tutorial) Parse(string state)
    {
        var parts = state.Split(' ');
        var rooms = new SortedSet<int>(parts[3] == "-" ? [] : parts[3].Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture)));
        return (rooms, parts[5] == "1");
    }
}
