using System.Globalization;
using Ward.Engine.Platform;
using Ward.Game.Core;
using Ward.Game.Presentation;
using Ward.Game.Services;

namespace Ward.Game.Economy;

/// <summary>
/// Holds the upgrade tables of the room types, keeps the upgrade panel's lines up to date against the
/// money total, and performs purchases. The two purchase operations take the room type as an integer
/// because the panel's buttons call them as scene events; the buttons are the only guard against
/// unaffordable or impossible steps.
/// </summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    public const string MaxText = "MAX";

    /// <summary>One record per upgradable room type.</summary>
    public List<UpgradeProperties> upgradeProperties = [];

    /// <summary>Scene start: copies the stored levels into the tables and fills the panel.</summary>
    protected override void OnStart()
    {
        SetLevelData();
        UpdateUI();
    }

    /// <summary>The first table of this kind and room type, or null.</summary>
    public UpgradeProperties? Find(UpgradeTypes type, RoomTypes roomType)
    {
        foreach (var u in upgradeProperties)
            if (u.upgradeType == type && u.roomType == roomType) return u;
        return null;
    }

    /// <summary>Copies the stored treatment-time and capacity levels of every room table into it.</summary>
    public void SetLevelData()
    {
        var data = GameManager.Instance!.gameData;
        foreach (var table in upgradeProperties)
        {
            if (table.upgradeType != UpgradeTypes.Room) continue;
            var stored = data.FindUpgrade(UpgradeTypes.Room, table.roomType);
            if (stored is null) continue;
            // A stored level beyond the table is brought to its top, in the record too, so the panel shows MAX
            // and a later purchase counts on from there.
            if (stored.speedLevel > table.speedLevelValues.Count || stored.capacityLevel > table.capacityLevelValues.Count)
            {
                Log.Warning($"The stored upgrade levels of {table.roomType} ({stored.speedLevel}, {stored.capacityLevel}) lie beyond its table; its top levels are used.");
                stored.speedLevel = Math.Min(stored.speedLevel, Math.Max(1, table.speedLevelValues.Count));
                stored.capacityLevel = Math.Min(stored.capacityLevel, Math.Max(1, table.capacityLevelValues.Count));
            }
            table.speedLevel = stored.speedLevel;
            table.capacityLevel = stored.capacityLevel;
        }
    }

    /// <summary>
    /// Rewrites every line of the panel: the value now and at the next level, the price of the step, and the
    /// button enabled only while that price does not exceed the money total; "MAX" and disabled at the top.
    /// Capacities are plain integers, treatment times and prices in the money format.
    /// </summary>
    public void UpdateUI()
    {
        var total = MoneyManager.Instance?.GetTotalMoney() ?? 0f;
        foreach (var table in upgradeProperties)
        {
            if (table.upgradeType != UpgradeTypes.Room) continue;
            // A money change before this manager's start (a start bonus of a manager that starts earlier) finds
            // the levels not yet read; the start fills the lines right after reading them.
            if (table.capacityLevel < 1 || table.speedLevel < 1) continue;
            var capacity = table.capacityUiProperties;
            if (capacity?.button is not null)
            {
                var values = table.capacityLevelValues;
                var level = table.capacityLevel;
                var top = level >= values.Count;
                UpdateLine(capacity, Plain(values[level - 1]), top ? null : Plain(values[level]),
                    top ? 0 : table.capacityUpgradePrices[level - 1], total);
            }
            var speed = table.speedUiProperties;
            if (speed?.button is not null)
            {
                var values = table.speedLevelValues;
                var level = table.speedLevel;
                var top = level >= values.Count;
                UpdateLine(speed, MoneyFormat.Number(values[level - 1]), top ? null : MoneyFormat.Number(values[level]),
                    top ? 0 : table.speedUpgradePrices[level - 1], total);
            }
        }
    }

    /// <summary>Buys one treatment-time step for the room type whose <see cref="RoomTypes"/> value is <paramref name="_roomType"/>.</summary>
    public void UpgradeRoomTreatTime(int _roomType) => Upgrade((RoomTypes)_roomType, speed: true);

    /// <summary>Buys one capacity step for the room type whose <see cref="RoomTypes"/> value is <paramref name="_roomType"/>.</summary>
    public void UpgradeRoomCapacity(int _roomType) => Upgrade((RoomTypes)_roomType, speed: false);

    private void Upgrade(RoomTypes roomType, bool speed)
    {
        var table = Find(UpgradeTypes.Room, roomType)!;
        var data = GameManager.Instance!.gameData;
        var stored = data.FindUpgrade(UpgradeTypes.Room, roomType)!;
        if (speed) stored.speedLevel++;
        else stored.capacityLevel++;
        data.SetData();
        SetLevelData();

        // The price the panel showed for this step: the one from the level just left.
        var level = speed ? table.speedLevel : table.capacityLevel;
        var prices = speed ? table.speedUpgradePrices : table.capacityUpgradePrices;
        MoneyManager.Instance!.SetMoney(-prices[level - 2]);

        Vibrate();
        foreach (var room in HospitalManager.Instance!.hospitalRooms) room.SetProperties();
    }

    /// <summary>One line: <paramref name="next"/> is null at the top level.</summary>
    private static void UpdateLine(UIProperties ui, string now, string? next, float price, float total)
    {
        SetText(ui.fromText, now);
        if (next is not null)
        {
            SetText(ui.toText, next);
            SetText(ui.priceText, MoneyFormat.Format(price));
            ui.button!.interactable = price <= total;
        }
        else
        {
            SetText(ui.toText, now);
            SetText(ui.priceText, MaxText);
            ui.button!.interactable = false;
        }
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Ward.Engine.UI.Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>The short purchase pulse, only on a device with a vibrator and with vibration switched on.</summary>
    private static void Vibrate()
    {
        var maintainer = Maintainer.Instance;
        if (maintainer is null || !maintainer.isVibrationSupporting || !maintainer.isVibrationON) return;
        maintainer.Vibrate(isLow: true);
    }
}
