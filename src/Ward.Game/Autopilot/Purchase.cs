using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;

namespace Ward.Game.Autopilot;

/// <summary>Something the autopilot would like to buy next: a locked room, or one step of an upgrade line.</summary>
internal readonly record struct Purchase(PurchaseKind Kind, RoomZones? Zone, UpgradeProperties? Table, bool Speed, float Price)
{
    // A room opens a new kind of treatment, so it is worth a little more than an upgrade of the same price.
    private const float RoomPreference = 0.8f;

    public static Purchase None => new(PurchaseKind.None, null, null, false, float.PositiveInfinity);

    public bool IsRoom => Kind == PurchaseKind.Room;
    public bool IsUpgrade => Kind == PurchaseKind.Upgrade;

    /// <summary>The line's button on the upgrade panel.</summary>
    public Button? Button => Table is null ? null : Speed ? Table.speedUiProperties.button : Table.capacityUiProperties.button;

    /// <summary>
    /// The cheapest useful thing to buy, as a player reading the price tags would pick it: a locked room whose
    /// purchase display shows (its remaining price), or the next step of an upgrade line of an open room type that
    /// makes the room better (shorter treatments, longer queues; at the cash desk a longer time, which pays more).
    /// Rooms count a fifth cheaper than they are. None when nothing is left to buy.
    /// </summary>
    public static Purchase Cheapest(List<RoomZones> zones, UpgradeManager? upgrades, double now)
    {
        var best = None;
        var bestWeight = float.PositiveInfinity;
        foreach (var z in zones)
        {
            if (!z.CanBuy || z.BlockedUntil > now) continue;
            var weight = z.Room.buyPrice * RoomPreference;
            if (weight < bestWeight)
            {
                bestWeight = weight;
                best = new Purchase(PurchaseKind.Room, z, null, false, z.Room.buyPrice);
            }
        }
        if (upgrades is null) return best;
        foreach (var t in upgrades.upgradeProperties)
        {
            if (t.upgradeType != UpgradeTypes.Room || !HasOpenRoom(zones, t.roomType)) continue;
            Consider(t, speed: false, ref best, ref bestWeight);
            Consider(t, speed: true, ref best, ref bestWeight);
        }
        return best;
    }

    /// <summary>The price of the next step of a line, or infinity at its top or when the step would make the room worse.</summary>
    public static float NextStepPrice(UpgradeProperties t, bool speed)
    {
        if (speed)
        {
            var level = t.speedLevel;
            if (level < 1 || level >= t.speedLevelValues.Count || level - 1 >= t.speedUpgradePrices.Count) return float.PositiveInfinity;
            var now = t.speedLevelValues[level - 1];
            var then = t.speedLevelValues[level];
            var better = t.roomType == RoomTypes.CashDesk ? then > now : then < now;
            return better ? t.speedUpgradePrices[level - 1] : float.PositiveInfinity;
        }
        var c = t.capacityLevel;
        if (c < 1 || c >= t.capacityLevelValues.Count || c - 1 >= t.capacityUpgradePrices.Count) return float.PositiveInfinity;
        return t.capacityLevelValues[c] > t.capacityLevelValues[c - 1] ? t.capacityUpgradePrices[c - 1] : float.PositiveInfinity;
    }

    private static void Consider(UpgradeProperties t, bool speed, ref Purchase best, ref float bestWeight)
    {
        var ui = speed ? t.speedUiProperties : t.capacityUiProperties;
        if (ui.button is null) return;
        var price = NextStepPrice(t, speed);
        if (!(price < bestWeight)) return;
        bestWeight = price;
        best = new Purchase(PurchaseKind.Upgrade, null, t, speed, price);
    }

    private static bool HasOpenRoom(List<RoomZones> zones, RoomTypes type)
    {
        foreach (var z in zones)
            if (z.Room.roomType == type && z.Room.isUnlocked) return true;
        return false;
    }

    /// <summary>The button of this line can be clicked now: shown and interactable.</summary>
    public bool ButtonReady => Button is { interactable: true } b && b.IsActiveAndEnabled && b.SceneObject.ActiveInHierarchy;
}

internal enum PurchaseKind { None, Room, Upgrade }
