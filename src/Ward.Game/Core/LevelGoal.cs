using Ward.Engine.Scene;
using Ward.Game.Economy;
using Ward.Game.Presentation;

namespace Ward.Game.Core;

/// <summary>
/// A scene control that finishes the hospital: once every room of the scene is open and every upgrade line
/// of the room types it has stands at its top level, it calls <see cref="GameManager.StartLevelComplete"/>
/// (once per scene load), which shows the completion panel, pays the reward and advances the stored level;
/// an open upgrade panel closes at that moment.
/// <para>Its progress is public for the interface: one step per room and one per upgrade level above the
/// first, counted over the rooms of <see cref="HospitalManager.hospitalRooms"/> and the lines of their types
/// that have a button on the upgrade panel (a line without one can never be bought, so it is no part of
/// the goal). A scene with nothing left to buy is complete at once.</para>
/// <para>Reading it allocates nothing; it is recounted every frame, after the frame's purchases.</para>
/// </summary>
public sealed class LevelGoal : Behaviour
{
    /// <summary>Seconds of game time between reaching the goal and the completion (the delay given to <see cref="GameManager.StartLevelComplete"/>).</summary>
    public float completeDelay = 1f;

    /// <summary>Rooms of the hospital that are open.</summary>
    public int RoomsOpen { get; private set; }

    /// <summary>Rooms of the hospital.</summary>
    public int RoomsTotal { get; private set; }

    /// <summary>Upgrade steps bought over every counted line.</summary>
    public int StepsDone { get; private set; }

    /// <summary>Upgrade steps there are to buy over every counted line.</summary>
    public int StepsTotal { get; private set; }

    /// <summary>Rooms open and steps bought.</summary>
    public int Done => RoomsOpen + StepsDone;

    /// <summary>Rooms and steps there are.</summary>
    public int Total => RoomsTotal + StepsTotal;

    /// <summary>How far the hospital is, from 0 to 1 (1 with nothing to do).</summary>
    public float Fraction => Total == 0 ? 1f : (float)Done / Total;

    /// <summary>Every room is open and every line at its top.</summary>
    public bool IsReached => Done >= Total;

    /// <summary>The completion was asked for in this scene load.</summary>
    public bool CompletionStarted { get; private set; }

    /// <summary>Counts once at the start, so that the interface has figures before the first frame is drawn.</summary>
    protected override void OnStart() => Recount();

    protected override void OnFrame()
    {
        Recount();
        if (CompletionStarted || !IsReached) return;
        var game = GameManager.Instance;
        if (!game.Exists() || game.isLevelComplete) return;
        CompletionStarted = true;
        // The last purchase is often made on the upgrade panel: closing it now lets the player see the
        // hospital finished (the goal card, the purchase's feedback) before the completion panel comes.
        UIManager.Instance?.CloseRoomUpgradePanel();
        game.StartLevelComplete(completeDelay);
    }

    /// <summary>Counts the open rooms and the bought steps now.</summary>
    public void Recount()
    {
        int open = 0, rooms = 0, done = 0, total = 0;
        var hospital = HospitalManager.Instance;
        var upgrades = UpgradeManager.Instance;
        if (hospital.Exists())
        {
            var list = hospital.hospitalRooms;
            for (var i = 0; i < list.Count; i++)
            {
                var room = list[i];
                if (!room.Exists()) continue;
                rooms++;
                if (room.isUnlocked) open++;
            }
            if (upgrades.Exists())
            {
                foreach (var table in upgrades.upgradeProperties)
                {
                    if (table.upgradeType != UpgradeTypes.Room || !HasRoomOfType(list, table.roomType)) continue;
                    if (table.capacityUiProperties.button is not null) Count(table.capacityLevel, table.capacityLevelValues.Count, ref done, ref total);
                    if (table.speedUiProperties.button is not null) Count(table.speedLevel, table.speedLevelValues.Count, ref done, ref total);
                }
            }
        }
        RoomsOpen = open;
        RoomsTotal = rooms;
        StepsDone = done;
        StepsTotal = total;
    }

    private static void Count(int level, int levels, ref int done, ref int total)
    {
        if (levels <= 1) return;
        total += levels - 1;
        done += Math.Clamp(level - 1, 0, levels - 1);
    }

    private static bool HasRoomOfType(List<Hospital.HospitalRoom> rooms, RoomTypes type)
    {
        for (var i = 0; i < rooms.Count; i++)
            if (rooms[i].Exists() && rooms[i].roomType == type) return true;
        return false;
    }
}
