/*
 * Drives room purchases through BuyRoom and checks the money, the room's price, its display and
 * the stored unlock record against one another. Load puts the money into the preferences before
 * the scene starts, runs a frame and stops the spawner; Buy then makes a purchase attempt per
 * step. The unlock record holds the price still due, so a reload picks up a partly paid or bought
 * room where it stood. The remaining tests cover values that rooms take from stored upgrade
 * levels, the display's short pop and the turn of the need panels.
 */
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

/// <summary>Buying the locked radiology (id 3, price 100) and applying level values.</summary>
[Collection("Static state")]
public sealed class RoomPurchaseTests : IDisposable
{
    /// <summary>
    /// A scene must be loaded in a test before Dispose, which uses the field without a null check.
    /// </summary>
    private HospitalScene scene = null!;

    public RoomPurchaseTests() => Prefs.UseMemory();

    public void Dispose() => scene.Unload();

    private HospitalScene Load(float money, bool tutorialDone = true)
    {
        Prefs.SetFloat(MoneyManager.TotalMoneyKey, money);
        scene = HospitalScene.Load(tutorialDone);
        scene.Step();
        // With no further arrivals, the money changes by purchases alone.
        scene.Spawner.canAutoSpawn = false;
        return scene;
    }

    /// <summary>One purchase attempt per physics step, as the player standing in the purchase area makes.</summary>
    private void Buy(HospitalRoom room, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            room.BuyRoom();
            scene.Step();
        }
    }

    /// <summary>
    /// Looked up anew on each call, so after a reload it reads the record then in use.
    /// </summary>
    private static UnlockDataProperties Record(HospitalRoom room) => GameManager.Instance!.gameData.FindUnlock(room.id)!;

    [Fact]
    public void A_locked_room_shows_its_purchase_display_and_no_queue_marker_and_an_open_room_the_marker_of_its_capacity()
    {
        Load(0);
        foreach (var room in scene.World.FindAll<HospitalRoom>())
        {
            var what = $"{room.roomType}";
            Assert.True(room.buyUI is null || room.buyUI.ActiveSelf == !room.isUnlocked, what + ": purchase display");
            // Markers count from 1 and children from 0: an open room with a capacity of 2 lights
            // the child at index 1.
            foreach (var line in room.waitingLines)
                for (var i = 0; i < line.ChildCount; i++)
                    Assert.True(line.GetChild(i).SceneObject.ActiveSelf == (room.isUnlocked && i == room.capacity - 1), $"{what}: marker {i + 1}");
        }

        // Bought, the room drops its display and shows the marker of its capacity.
        var radiology = scene.Radiology;
        // Unlocked without paying, so this checks the display apart from the money.
        radiology.UnlockRoom();
        Assert.False(radiology.buyUI!.ActiveSelf);
        Assert.True(radiology.waitingLines[0].GetChild(radiology.capacity - 1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_room_is_paid_in_instalments_of_twenty_per_step_and_opens_with_the_last()
    {
        Load(money: 1000);
        var radiology = scene.Radiology;
        Assert.False(radiology.isUnlocked);
        Assert.Equal("$100", radiology.priceText!.text);
        Assert.DoesNotContain(RoomTypes.Radiology, HospitalManager.Instance!.unlockedRooms);

        Buy(radiology, 1);
        Assert.True(radiology.buyUI!.Transform.LocalScale.X > 1.01f, "each instalment pops the purchase display");
        // Four instalments in all: 4 × 20 = 80 paid, so 20 of the price and 920 of the money are
        // left.
        Buy(radiology, 3);
        Assert.Equal(20f, radiology.buyPrice);
        Assert.Equal(920f, MoneyManager.Instance!.GetTotalMoney());
        Assert.False(radiology.isUnlocked);

        Buy(radiology, 1);
        Assert.True(radiology.isUnlocked);
        Assert.True(Record(radiology).isUnlocked);
        Assert.Equal(900f, MoneyManager.Instance.GetTotalMoney());
        Assert.Contains(RoomTypes.Radiology, HospitalManager.Instance.unlockedRooms);
        Assert.False(radiology.buyUI!.ActiveSelf);
        var line = radiology.waitingLines[0];
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(i => line.GetChild(i).SceneObject.ActiveSelf));

        Buy(radiology, 3); // an open room takes nothing more
        Assert.Equal(900f, MoneyManager.Instance.GetTotalMoney());
    }

    [Fact]
    public void A_short_purse_pays_what_it_has_and_the_partly_paid_room_survives_a_reload()
    {
        Load(money: 30);
        var radiology = scene.Radiology;
        // The four attempts pay 20, then the last 10, then nothing twice.
        Buy(radiology, 4);
        scene.RunFor(0.2);

        Assert.Equal(70f, radiology.buyPrice);
        Assert.Equal(0f, MoneyManager.Instance!.GetTotalMoney());
        Assert.Equal(70f, Record(radiology).price);
        Assert.Equal("$70", radiology.priceText!.text);
        // The share already paid: (100 - 70) / 100.
        Assert.Equal(0.3f, radiology.buyProgress!.fillAmount, 4);
        Assert.False(radiology.isUnlocked);

        scene.Reload();
        scene.RunFor(0.2);
        // The reload builds the scene anew, so the room has to be fetched again.
        radiology = scene.Radiology;
        Assert.Equal((70f, 100f), (radiology.buyPrice, radiology.startPrice));
        Assert.Equal("$70", radiology.priceText!.text);
        Assert.Equal(0.3f, radiology.buyProgress!.fillAmount, 4);
        Assert.False(radiology.isUnlocked);
        Assert.True(radiology.buyUI!.ActiveSelf);
    }

    [Fact]
    public void A_walking_player_pays_nothing()
    {
        Load(money: 1000);
        PlayerController.Instance!.GetComponent<JoystickMovement>()!.moveState = MoveState.Moving;
        // Ten instalments of 20 would pay for the room twice over.
        Buy(scene.Radiology, 10);
        Assert.Equal(100f, scene.Radiology.buyPrice);
        Assert.Equal(1000f, MoneyManager.Instance!.GetTotalMoney());
    }

    [Fact]
    public void The_purchase_display_pops_once_per_0_15_s_however_often_it_is_asked()
    {
        Load(money: 0);
        var radiology = scene.Radiology;
        var ui = radiology.buyUI!.Transform;
        radiology.ScalePopAnimation();
        scene.RunFor(0.06);
        radiology.ScalePopAnimation(); // dropped: a pop runs
        Assert.False(radiology.canShakeBuyUIScale);
        scene.RunFor(0.04);
        Assert.True(ui.LocalScale.X > 1.05f);
        // At 0.2 s in all the first pop is over; had the second call restarted it, it would run
        // until 0.21 s and the flag would still be false.
        scene.RunFor(0.1);
        Assert.True(radiology.canShakeBuyUIScale);
        Assert.Equal(1f, ui.LocalScale.X, 4);

        radiology.ScalePopAnimation(); // the next pop runs the same way
        scene.RunFor(0.1);
        Assert.True(ui.LocalScale.X > 1.05f);
        scene.RunFor(0.1);
        Assert.True(radiology.canShakeBuyUIScale);
        Assert.Equal(1f, ui.LocalScale.X, 4);
    }

    /// <summary>
    /// Level 2 gives capacity 3 and 2 s in both cases; an unfinished tutorial overrides the time
    /// with 1 s but leaves the capacity.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2f)]
    [InlineData(false, 3, 1f)]
    public void Rooms_take_capacity_and_treatment_time_of_their_stored_levels_and_treat_in_one_second_during_the_tutorial(
        bool tutorialDone, int capacity, float treatTime)
    {
        Load(money: 0, tutorialDone);
        var levels = GameManager.Instance!.gameData.FindUpgrade(UpgradeTypes.Room, RoomTypes.MedicalExamination)!;
        levels.capacityLevel = 2;
        levels.speedLevel = 2;
        // The room takes over the changed levels in this call.
        scene.Exam.SetProperties();

        Assert.Equal((capacity, treatTime), (scene.Exam.capacity, scene.Exam.treatTime));
        var line = scene.Exam.waitingLines[0];
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => line.GetChild(i).SceneObject.ActiveSelf));
        // Radiology keeps its own capacity: the changed levels belong to one room type.
        Assert.Equal(2, scene.Radiology.capacity);
    }

    [Fact]
    public void Every_room_initialises_its_unlock_record_once_and_later_loads_follow_the_record()
    {
        Load(money: 0);
        Assert.All([1, 2, 3], id => Assert.True(GameManager.Instance!.gameData.FindUnlock(id)!.isSetted));
        Assert.Equal(100f, Record(scene.Radiology).price);

        Record(scene.Radiology).isUnlocked = true; // as a purchase in an earlier play left it
        // SetData stores the changed record so that the reload can read it.
        GameManager.Instance!.gameData.SetData();
        scene.Reload();
        Assert.True(scene.Radiology.isUnlocked);
        Assert.Contains(RoomTypes.Radiology, HospitalManager.Instance!.unlockedRooms);
    }

    [Fact]
    public void Half_a_second_after_the_start_every_need_panel_faces_the_camera()
    {
        Load(0);
        var camera = Ward.Game.Presentation.CameraManager.Instance!.Transform;
        scene.RunFor(0.6);
        foreach (var room in scene.World.FindAll<HospitalRoom>())
        {
            var holder = room.needPanel.Transform.Parent!.Parent!;
            // Equal rotations give a dot product of 1 or -1, as a quaternion and its negative turn
            // the same way.
            Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(camera.Rotation, holder.Rotation)) > 0.9999f, $"{room.roomType}'s need panel");
        }
    }
}
