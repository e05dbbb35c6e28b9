using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;

namespace Ward.Game.Autopilot;

/// <summary>
/// Something the autopilot could buy: a locked room, or the next step of an upgrade line, with what it is worth
/// before the way to it is counted.
/// </summary>
internal readonly record struct Purchase(PurchaseKind Kind, RoomZones? Zone, UpgradeProperties? Table, bool Speed, float Price, float Worth)
{
    // A room of a type the hospital lacks opens a new kind of treatment; a second one doubles a queue.
    private const float NewRoomWorth = 14f, MoreRoomWorth = 10f;
    private const float StepWorth = 9f;

    // A step that does not make the room better is bought only to finish the hospital, once nothing else is left.
    private const float FinishingWorth = 4f;

    // Money that lies idle is worth spending: the more the total covers the price, the more the purchase is worth.
    private const float IdleMoneyCap = 8f;

    public bool IsRoom => Kind == PurchaseKind.Room;
    public bool IsUpgrade => Kind == PurchaseKind.Upgrade;

    /// <summary>The line's button on the upgrade panel.</summary>
    public Button? Button => Table is null ? null : Speed ? Table.speedUiProperties.button : Table.capacityUiProperties.button;

    /// <summary>The button of this line can be clicked now: shown and interactable.</summary>
    public bool ButtonReady => Button is { interactable: true } b && b.IsActiveAndEnabled && b.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Every purchase within reach, as a player reading the price tags sees them: each locked room whose purchase
    /// display shows (its remaining price) and whose zone was not given up on, and the next step of every upgrade
    /// line of an open room type. A step that makes the room better (shorter treatments, longer queues; at the cash
    /// desk a longer time, which pays more) is worth more than one that only brings the line to its top; those are
    /// listed only when nothing else is left to buy, so that the money goes to what helps first.
    /// </summary>
    public static void Collect(List<RoomZones> zones, UpgradeManager? upgrades, double now, List<Purchase> into)
    {
        into.Clear();
        foreach (var z in zones)
        {
            if (!z.CanBuy || z.BlockedUntil > now) continue;
            into.Add(new Purchase(PurchaseKind.Room, z, null, false, z.Room.buyPrice, HasOpenRoom(zones, z.Room.roomType) ? MoreRoomWorth : NewRoomWorth));
        }
        if (upgrades is null) return;
        foreach (var t in upgrades.upgradeProperties)
        {
            if (t.upgradeType != UpgradeTypes.Room || !HasOpenRoom(zones, t.roomType)) continue;
            Add(t, speed: false, into);
            Add(t, speed: true, into);
        }
        // Finishing steps wait until every room is open and every helping step bought.
        if (HasLockedRoom(zones) || into.Exists(static p => p.Worth > FinishingWorth)) into.RemoveAll(static p => p.Worth <= FinishingWorth);
    }

    /// <summary>
    /// What <paramref name="p"/> is worth with <paramref name="total"/> in hand: its own worth, raised the more
    /// times the total covers its price (money left idle is money wasted); 0 when it is not affordable.
    /// </summary>
    public static float WorthWith(in Purchase p, float total)
    {
        if (!(p.Price <= total) || total <= 0) return 0f;
        var cover = p.Price > 0 ? total / p.Price : IdleMoneyCap;
        return p.Worth * Math.Clamp(cover, 1f, IdleMoneyCap);
    }

    /// <summary>The affordable upgrade step worth most, the cheaper one between equals; null when none is affordable.</summary>
    public static Purchase? BestUpgrade(List<Purchase> purchases, float total)
    {
        Purchase? best = null;
        foreach (var p in purchases)
        {
            if (!p.IsUpgrade || !(p.Price <= total)) continue;
            if (best is not { } b || p.Worth > b.Worth || (p.Worth == b.Worth && p.Price < b.Price)) best = p;
        }
        return best;
    }

    /// <summary>The price of the next step of a line, or infinity at its top.</summary>
    public static float NextStepPrice(UpgradeProperties t, bool speed)
    {
        var level = speed ? t.speedLevel : t.capacityLevel;
        var levels = speed ? t.speedLevelValues.Count : t.capacityLevelValues.Count;
        var prices = speed ? t.speedUpgradePrices : t.capacityUpgradePrices;
        return level < 1 || level >= levels || level - 1 >= prices.Count ? float.PositiveInfinity : prices[level - 1];
    }

    /// <summary>Whether the next step of a line makes the room better.</summary>
    public static bool StepHelps(UpgradeProperties t, bool speed)
    {
        if (speed)
        {
            var now = t.speedLevelValues[t.speedLevel - 1];
            var then = t.speedLevelValues[t.speedLevel];
            return t.roomType == RoomTypes.CashDesk ? then > now : then < now;
        }
        return t.capacityLevelValues[t.capacityLevel] > t.capacityLevelValues[t.capacityLevel - 1];
    }

    private static void Add(UpgradeProperties t, bool speed, List<Purchase> into)
    {
        var ui = speed ? t.speedUiProperties : t.capacityUiProperties;
        if (ui.button is null) return;
        var price = NextStepPrice(t, speed);
        if (float.IsPositiveInfinity(price)) return;
        into.Add(new Purchase(PurchaseKind.Upgrade, null, t, speed, price, StepHelps(t, speed) ? StepWorth : FinishingWorth));
    }

    private static bool HasOpenRoom(List<RoomZones> zones, RoomTypes type)
    {
        foreach (var z in zones)
            if (z.Room.roomType == type && z.Room.isUnlocked) return true;
        return false;
    }

    private static bool HasLockedRoom(List<RoomZones> zones)
    {
        foreach (var z in zones)
            if (!z.Room.isUnlocked) return true;
        return false;
    }
}

internal enum PurchaseKind { None, Room, Upgrade }
