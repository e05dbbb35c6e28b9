using System.Globalization;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Tutorial;

namespace Ward.Desktop.Simulation;

/// <summary>
/// <c>ward simulate --commit-log</c>, for the durability test that kills the run: before each frame's commit a
/// line "pending money M rooms 1,2 tutorial 1" with what that commit holds, and after it returned a line
/// "committed N". A killed run's store must hold the values of the last pending line that was committed, or
/// of the one pending after it (a commit that was under way is kept whole or not at all).
/// </summary>
public sealed class CommitLog(TextWriter writer)
{
    private int commits = -1;

    /// <summary>The store's end-of-frame handler comes after this one: the line is out before the commit begins.</summary>
    public void BeforeCommit()
    {
        if (!Prefs.HasPendingChanges) return;
        writer.WriteLine("pending " + Describe(Prefs.GetFloat(MoneyManager.TotalMoneyKey), Prefs.GetString(GameData.Key), Prefs.HasKey(TutorialManager.TutorialPlayKey)));
        writer.Flush();
    }

    /// <summary>After the frame: "committed N" when the store's commit count moved.</summary>
    public void AfterFrame(int commitCount)
    {
        if (commits >= 0 && commitCount != commits)
        {
            writer.WriteLine("committed " + commitCount.ToString(CultureInfo.InvariantCulture));
            writer.Flush();
        }
        commits = commitCount;
    }

    /// <summary>"money M rooms 1,2 tutorial 1": the total to the last bit, the ids of the bought rooms in order (or "-"), the tutorial key.</summary>
    public static string Describe(float money, string? gameData, bool tutorialStored)
    {
        var rooms = new List<int>();
        if (gameData is not null && JsonRecords.TryFromJson<GameData>(gameData, out var data, out _))
            foreach (var room in data.roomDataProperties)
                if (room is { isUnlocked: true }) rooms.Add(room.id);
        rooms.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"money {money:R} rooms {(rooms.Count == 0 ? "-" : string.Join(',', rooms))} tutorial {(tutorialStored ? 1 : 0)}");
    }
}
