/*
 * Clicks through the upgrade panel of the examination room and follows each purchase into the
 * money total, the stored record, the rooms and the text of the line. Tests create a scene with a
 * chosen sum, step once so that the managers start, open the panel where they buy, and compare
 * whole lines through the Line helper. The vibrator is static, so a recording one is installed for
 * each test and removed afterwards; its pulses show whether a purchase was felt.
 */
using Ward.Engine.Platform;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Economy;

/// <summary>The upgrade panel of the medical examination: its lines, its buttons and the purchases they make.</summary>
[Collection("Static state")]
public sealed class UpgradeTests : IDisposable
{
    private readonly RecordingVibrator vibrator = new();

    public UpgradeTests() => Vibration.Vibrator = vibrator;

    public void Dispose() => Vibration.Vibrator = null!;

    /// <summary>
    /// Vibration is switched on here so that purchases can be counted as pulses; the test for the
    /// opposite case builds its own scene.
    /// </summary>
    private static PlayScene Later(float money) => PlayScene.Create(o =>
    {
        o.FirstPlay = false;
        o.StartMoney = money;
        o.VibrationOn = true;
    });

    /// <summary>
    /// Joins the three texts of a line, for example "2 → 3, $100", so that one comparison covers
    /// the current value, the next value and the price.
    /// </summary>
    private static string Line(UIProperties ui) => $"{ui.fromText!.text} → {ui.toText!.text}, {ui.priceText!.text}";

    /// <summary>
    /// Gives the record the game itself works with: a later test changes levels through it and
    /// SetLevelData then reads them.
    /// </summary>
    private static UpgradeDataProperties Stored(PlayScene scene) =>
        scene.Game.gameData.FindUpgrade(UpgradeTypes.Room, RoomTypes.MedicalExamination)!;

    [Fact]
    public void The_capacity_line_offers_each_step_while_affordable_and_shows_MAX_at_the_top()
    {
        // One short of the first price of 100, so the button has to start out disabled.
        using var scene = Later(99);
        scene.Driver.Step();
        scene.UI.OpenRoomUpgradePanel();
        var line = scene.CapacityLine;
        Assert.Equal("2 → 3, $100", Line(line));
        Assert.False(line.button!.interactable);
        Assert.False(line.button.Click());

        // SetMoney adds to the total and does not replace it: 99 + 1 = 100, just enough.
        scene.Money.SetMoney(1); // any change of the total re-tests the buttons at once
        Assert.True(line.button.interactable);
        Assert.True(line.button.Click());

        Assert.Equal(0f, scene.Money.GetTotalMoney());
        Assert.Equal(2, Stored(scene).capacityLevel);
        // The new level must be in the stored text straight after the click, without waiting for a
        // later save.
        Assert.Contains("\"capacityLevel\":2", Ward.Engine.Storage.Prefs.GetString(GameData.Key));
        Assert.Equal("3 → 4, $250", Line(line));
        Assert.False(line.button.interactable);
        // This purchase raises the cash desk along with the examination room, while radiology
        // stays at 2.
        Assert.Equal(3, scene.MedExam.capacity);
        Assert.Equal(3, scene.CashDesk.capacity);
        Assert.Equal(2, scene.Radiology.capacity);
        Assert.Equal([100L], vibrator.Pulses);

        // 0 + 300 - 250 leaves 50.
        scene.Money.SetMoney(300);
        Assert.True(line.button.Click());
        Assert.Equal(50f, scene.Money.GetTotalMoney());
        Assert.Equal("4 → 4, MAX", Line(line));
        Assert.False(line.button.interactable);
        Assert.Equal(4, scene.MedExam.capacity);

        // At the top level no amount of money may enable the button again.
        scene.Money.SetMoney(10000);
        Assert.False(line.button.interactable);
    }

    [Fact]
    public void A_treatment_time_step_charges_the_price_shown_and_every_room_of_the_type_takes_the_new_time()
    {
        // Exactly the price of the first step, so this also checks that an equal sum is enough.
        using var scene = Later(50);
        scene.Driver.Step();
        scene.UI.OpenRoomUpgradePanel();
        var line = scene.SpeedLine;
        Assert.Equal("5 → 4.5, $50", Line(line));
        Assert.Equal(5f, scene.MedExam.treatTime);

        Assert.True(line.button!.Click());
        Assert.Equal(0f, scene.Money.GetTotalMoney());
        Assert.Equal(2, Stored(scene).speedLevel);
        // The two levels of a record are independent: buying speed leaves the capacity level
        // alone.
        Assert.Equal(1, Stored(scene).capacityLevel);
        Assert.Equal(4.5f, scene.MedExam.treatTime);
        Assert.Equal(6f, scene.Radiology.treatTime);
        Assert.Equal(2f, scene.CashDesk.treatTime);
        Assert.Equal("4.5 → 3, $120", Line(line));
        Assert.False(line.button.interactable);
        Assert.Equal("$0", scene.MoneyText.text);
    }

    // The examination's tables have three levels each; a stored level beyond (a table shortened since) is brought
    // to the top, in the record too, with a warning; a level within stays.
    [Theory]
    [InlineData(3, 3, 3, 3, false)]
    [InlineData(4, 3, 3, 3, true)]
    [InlineData(3, 5, 3, 3, true)]
    [InlineData(2, 9, 2, 3, true)]
    public void Stored_levels_beyond_a_table_are_brought_to_its_top(int speed, int capacity, int speedAfter, int capacityAfter, bool warned)
    {
        using var scene = Later(0);
        scene.Driver.Step();
        // The levels are changed after the start, so SetLevelData has to be called again below to
        // meet them. For (2, 9) the speed level 2 is within its table and stays, while 9 is
        // brought down to 3.
        var stored = Stored(scene);
        (stored.speedLevel, stored.capacityLevel) = (speed, capacity);
        using var log = new LogCapture();
        scene.Upgrades.SetLevelData();

        var table = scene.Upgrades.Find(UpgradeTypes.Room, RoomTypes.MedicalExamination)!;
        Assert.Equal((speedAfter, capacityAfter), (table.speedLevel, table.capacityLevel));
        Assert.Equal((speedAfter, capacityAfter), (stored.speedLevel, stored.capacityLevel));
        // Compares in both directions: levels within the tables must not cause the warning.
        Assert.Equal(warned, log.Warnings.Exists(w => w.Contains("MedicalExamination", StringComparison.Ordinal) && w.Contains("beyond", StringComparison.Ordinal)));
    }

    [Fact]
    public void Levels_survive_a_reload_and_no_vibration_without_the_setting()
    {
        // Built without Later, because vibration must stay off here.
        using var scene = PlayScene.Create(o => { o.FirstPlay = false; o.StartMoney = 100; });
        scene.Driver.Step();
        scene.UI.OpenRoomUpgradePanel();
        Assert.True(scene.CapacityLine.button!.Click());
        Assert.Empty(vibrator.Pulses);

        scene.World.ReloadScene();
        scene.Driver.Step(2);
        // Level 2 must come back from the store, as the reload starts the scene again.
        Assert.Equal(2, scene.Upgrades.upgradeProperties[1].capacityLevel);
        Assert.Equal(3, scene.MedExam.capacity);
        Assert.Equal("3 → 4, $250", Line(scene.CapacityLine));
    }

    [Fact]
    public void A_start_bonus_paid_before_the_upgrade_manager_starts_leaves_the_lines_to_its_start()
    {
        // The option puts the bonus ahead of the upgrade manager's start, when a change of the
        // total finds lines that are not set up yet. No exception may come of it, and the line
        // must still count the 100 once it is set up.
        using var scene = PlayScene.Create(o => { o.FirstPlay = false; o.AddMoney = 100; o.MoneyBeforeUpgrades = true; });
        scene.Driver.Step();
        Assert.Equal(0, scene.World.ExceptionCount);
        Assert.Equal(100f, scene.Money.GetTotalMoney());
        Assert.Equal("2 → 3, $100", Line(scene.CapacityLine));
        Assert.True(scene.CapacityLine.button!.interactable);
    }
}
