using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Tutorial;

namespace Ward.Game.Goals;

/// <summary>
/// Works out, every frame once the tutorial is over, the next thing worth doing, in this order: collect the
/// money lying on the counter; fetch the patients waiting at the reception while the player carries no one;
/// save up for (then buy) the cheapest locked room; once every room is open, the cheapest upgrade step left;
/// and when nothing is left to buy, the finished hospital. It only reads the game's state, so the rules and
/// the simulation are the same with or without it. <see cref="CurrentTarget"/> is where the goal is played.
/// </summary>
public sealed class GoalTracker : Singleton<GoalTracker>
{
    /// <summary>The goal of this frame; <see cref="Goal.None"/> during the tutorial.</summary>
    public Goal Current { get; private set; } = Goal.None;

    /// <summary>Where the current goal is played (a zone, the counter, the reception), or null.</summary>
    public Transform? CurrentTarget => Current.Target;

    /// <summary>Counts once at the start so that the first frame drawn already has the goal.</summary>
    protected override void OnStart() => Current = Evaluate();

    protected override void OnFrame() => Current = Evaluate();

    /// <summary>The goal for the game's state now.</summary>
    public static Goal Evaluate()
    {
        if (!Prefs.HasKey(TutorialManager.TutorialPlayKey)) return Goal.None;
        var hospital = HospitalManager.Instance;
        var money = MoneyManager.Instance;
        if (!hospital.Exists() || !money.Exists()) return Goal.None;
        var total = money.GetTotalMoney();

        if (money.moneys.Count > 0)
        {
            var waiting = 0f;
            foreach (var piece in money.moneys)
                if (piece.Exists()) waiting += piece.amount;
            var at = money.moneyDropPoints.Count > 0 ? money.moneyDropPoints[0] : money.moneys[0].Transform;
            return new Goal(GoalKind.CollectMoney, RoomTypes.CashDesk, money.moneys.Count, waiting, 0, false, float.NaN, at);
        }

        var player = PlayerController.Instance;
        var desk = hospital.FindRoom(RoomTypes.CashDesk);
        if (player.Exists() && player.carryingPatients.Count == 0 && desk is not null)
        {
            var count = WaitingAtReception(desk);
            if (count > 0)
            {
                var at = InformationDesk.Instance is { } info && info.waitAreaCollider.Exists() ? info.waitAreaCollider.Transform : desk.Transform;
                return new Goal(GoalKind.TakePatients, RoomTypes.CashDesk, count, 0, 0, false, float.NaN, at);
            }
        }

        HospitalRoom? cheapest = null;
        foreach (var room in hospital.hospitalRooms)
            if (room.Exists() && !room.isUnlocked && (cheapest is null || room.buyPrice < cheapest.buyPrice)) cheapest = room;
        if (cheapest is not null)
            return new Goal(GoalKind.BuyRoom, cheapest.roomType, 0, total, cheapest.buyPrice, false, Fraction(total, cheapest.buyPrice), ZoneOf(cheapest));

        if (CheapestUpgrade(hospital, out var type, out var speed, out var price))
            return new Goal(GoalKind.BuyUpgrade, type, 0, total, price, speed, Fraction(total, price), ZoneOf(FirstOpen(hospital, type)));

        // How far the hospital is comes from the scene's completion control, which owns that rule.
        var level = World.Current?.FindFirst<LevelGoal>();
        return new Goal(GoalKind.HospitalComplete, RoomTypes.CashDesk, 0, 0, 0, false, level.Exists() ? level.Fraction : 1f, null);
    }

    /// <summary>Patients standing at the reception for the player to pick up (not those already on their way in a room).</summary>
    private static int WaitingAtReception(HospitalRoom desk)
    {
        var count = 0;
        foreach (var patient in desk.waitingPatients)
            if (patient.Exists() && patient.canPlayerMoveMe && !patient.isMovingByPlayer && patient.roomsVisited.Count == 0) count++;
        return count;
    }

    /// <summary>The cheapest upgrade step still to buy among the lines of the room types that are open and shown on the panel.</summary>
    private static bool CheapestUpgrade(HospitalManager hospital, out RoomTypes type, out bool speed, out float price)
    {
        type = default;
        speed = false;
        price = float.PositiveInfinity;
        var upgrades = UpgradeManager.Instance;
        if (!upgrades.Exists()) return false;
        foreach (var table in upgrades.upgradeProperties)
        {
            if (table.upgradeType != UpgradeTypes.Room || FirstOpen(hospital, table.roomType) is null) continue;
            if (table.speedUiProperties?.button is not null && NextPrice(table.speedLevel, table.speedLevelValues.Count, table.speedUpgradePrices) is { } s && s < price)
                (type, speed, price) = (table.roomType, true, s);
            if (table.capacityUiProperties?.button is not null && NextPrice(table.capacityLevel, table.capacityLevelValues.Count, table.capacityUpgradePrices) is { } c && c < price)
                (type, speed, price) = (table.roomType, false, c);
        }
        return !float.IsPositiveInfinity(price);
    }

    private static float? NextPrice(int level, int levels, List<float> prices) =>
        level >= 1 && level < levels && level - 1 < prices.Count ? prices[level - 1] : null;

    private static HospitalRoom? FirstOpen(HospitalManager hospital, RoomTypes type)
    {
        foreach (var room in hospital.hospitalRooms)
            if (room.Exists() && room.isUnlocked && room.roomType == type) return room;
        return null;
    }

    /// <summary>The room's purchase and upgrade zone: its child tagged as the upgrade area.</summary>
    private static Transform? ZoneOf(HospitalRoom? room)
    {
        if (room is null) return null;
        var t = room.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.CompareTag(PlayerController.UpgradeAreaTag)) return t.GetChild(i);
        return t;
    }

    private static float Fraction(float have, float need) => need <= 0 ? 1f : Math.Clamp(have / need, 0f, 1f);
}
