using Ward.Engine.Scene;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;

namespace Ward.Game.Presentation;

/// <summary>
/// Notices, once per frame, what changed in the game that the player should see and hear: money arriving
/// at the counter or paid for a room, a room opening, an upgrade step bought, a patient taken onto or off
/// the stack, the stack filling up, a tutorial step done. It compares the game's state with what it saw
/// the frame before and never touches the game, so every rule stays as it is. The first look after a
/// scene (re)load only takes the state in.
/// </summary>
public sealed class FeedbackWatcher
{
    private World? world;
    private float money;
    private int carried;
    private int stepsDone;
    private readonly List<(HospitalRoom Room, bool Open)> rooms = [];
    private readonly List<(UpgradeProperties Table, int Speed, int Capacity)> lines = [];

    /// <summary>True while the player carries as many patients as the stack holds.</summary>
    public bool StackFull { get; private set; }

    /// <summary>Appends to <paramref name="into"/> what happened since the last call.</summary>
    public void Update(World current, List<Feedback> into)
    {
        if (!ReferenceEquals(world, current))
        {
            world = current;
            TakeIn();
            return;
        }

        var total = MoneyManager.Instance is { } m ? m.GetTotalMoney() : money;
        if (total > money) into.Add(new Feedback(FeedbackKind.MoneyArrived, Amount: total - money));
        else if (total < money) into.Add(new Feedback(FeedbackKind.Paid, Amount: money - total));
        money = total;

        for (var i = 0; i < rooms.Count; i++)
        {
            var (room, open) = rooms[i];
            if (!room.Exists() || room.isUnlocked == open) continue;
            rooms[i] = (room, room.isUnlocked);
            if (room.isUnlocked) into.Add(new Feedback(FeedbackKind.RoomOpened, room.roomType));
        }

        for (var i = 0; i < lines.Count; i++)
        {
            var (table, speed, capacity) = lines[i];
            if (table.speedLevel > speed && speed >= 1 && table.speedLevel <= table.speedLevelValues.Count)
                into.Add(new Feedback(FeedbackKind.UpgradeBought, table.roomType, 0, table.speedLevelValues[speed - 1], table.speedLevelValues[table.speedLevel - 1], true));
            if (table.capacityLevel > capacity && capacity >= 1 && table.capacityLevel <= table.capacityLevelValues.Count)
                into.Add(new Feedback(FeedbackKind.UpgradeBought, table.roomType, 0, table.capacityLevelValues[capacity - 1], table.capacityLevelValues[table.capacityLevel - 1], false));
            lines[i] = (table, table.speedLevel, table.capacityLevel);
        }

        var player = PlayerController.Instance;
        var count = player.Exists() ? player.carryingPatients.Count : 0;
        if (count > carried) into.Add(new Feedback(FeedbackKind.PickedUp));
        else if (count < carried) into.Add(new Feedback(FeedbackKind.Dropped));
        carried = count;
        var full = player.Exists() && player.patientCarryCapacity > 0 && count >= player.patientCarryCapacity;
        if (full && !StackFull) into.Add(new Feedback(FeedbackKind.StackFull));
        StackFull = full;

        var steps = StepsDone();
        if (steps > stepsDone) into.Add(new Feedback(FeedbackKind.StepComplete));
        stepsDone = steps;
    }

    private void TakeIn()
    {
        money = MoneyManager.Instance is { } m ? m.GetTotalMoney() : 0f;
        rooms.Clear();
        if (HospitalManager.Instance is { } hospital)
            foreach (var room in hospital.hospitalRooms)
                if (room.Exists()) rooms.Add((room, room.isUnlocked));
        lines.Clear();
        if (UpgradeManager.Instance is { } upgrades)
            foreach (var table in upgrades.upgradeProperties)
                if (table.upgradeType == UpgradeTypes.Room) lines.Add((table, table.speedLevel, table.capacityLevel));
        var player = PlayerController.Instance;
        carried = player.Exists() ? player.carryingPatients.Count : 0;
        StackFull = false;
        stepsDone = StepsDone();
    }

    private static int StepsDone() => GameManager.Instance is { } game ? game.gameData.completedTutorials.Count : 0;
}
