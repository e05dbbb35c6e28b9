/*
 * Plays the room door, the upgrade and purchase zones and the tutorial arrow in a fixture scene.
 * Each test walks the player with the driver, lets frames pass and reads the result from the
 * scene's components. WalkTo ends with the player standing at a spot, while Push keeps the stick
 * held, and that difference is what the zones react to: passing through does nothing, standing
 * still opens the panel or pays for the room.
 */
using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Player;

/// <summary>The purchase and upgrade zones and the tutorial arrow, played with the stick.</summary>
[Collection("Static state")]
public sealed class ZoneTests
{
    /// <summary>
    /// Starts past the first play with the given money; the caller disposes the scene.
    /// </summary>
    private static PlayScene Later(float money = 0) => PlayScene.Create(o => { o.FirstPlay = false; o.StartMoney = money; });

    /// <summary>
    /// Finds the zone by object name, "medexam" giving "medexamUpgradeZone". A wrong name fails at
    /// once on the null.
    /// </summary>
    private static Transform Zone(PlayScene scene, string room) => scene.World.Find(room + "UpgradeZone")!.Transform;

    [Fact]
    public void Walking_into_an_open_room_opens_its_door()
    {
        using var scene = Later();
        Assert.False(scene.MedExam.isDoorOpen);
        Assert.True(scene.Driver.WalkTo(scene.Player.Transform, scene.MedExam.Transform.Position + new Vector3(0, 0, -1)));
        Assert.True(scene.MedExam.isDoorOpen);
    }

    [Fact]
    public void A_zone_left_while_it_still_swells_returns_to_its_resting_size()
    {
        using var scene = Later();
        var zone = Zone(scene, "medexam");
        var home = zone.Position;
        scene.Driver.Step();
        // Moving the zone instead of the player makes entry and exit immediate, so the exit falls
        // while the zone is still growing.
        zone.Position = scene.Player.Transform.Position; // the zone comes to the player for a moment
        scene.Driver.Step(3);
        Assert.True(zone.LocalScale.X > 1.3f, "entered, it swells");
        zone.Position = home;
        scene.Driver.Wait(0.5);
        // 1.3 is the resting scale, not 1. A growth still running after the exit would end at a
        // larger value.
        Assert.Equal(1.3f, zone.LocalScale.X, 4);
    }

    [Fact]
    public void Walking_through_an_upgrade_zone_opens_nothing_and_stopping_opens_the_panel_once_per_visit()
    {
        using var scene = Later();
        var player = scene.Player.Transform;
        var zone = PlayScene.MedExamUpgradeZone;
        Assert.True(scene.Driver.WalkTo(player, zone + new Vector3(-3, 0, 0)));

        // Straight through at full speed, never letting go.
        scene.Driver.Push(new Vector2(1, 0));
        // From 3 before the centre to 3 beyond it at 0.1 per step takes some 60 steps, well within
        // the limit.
        var crossed = scene.RunUntil(() => player.Position.X > zone.X + 3, 5);
        Assert.True(crossed);
        Assert.False(scene.UpgradePanel.ActiveSelf);
        // Time for the zone to shrink back, so the scale is read at rest.
        scene.Driver.Wait(0.5);
        Assert.Equal(1.3f, Zone(scene, "medexam").LocalScale.X, 4);

        Assert.True(scene.Driver.WalkTo(player, zone));
        scene.Driver.Wait(0.3);
        Assert.True(scene.UpgradePanel.ActiveSelf);
        Assert.Equal(1.8f, Zone(scene, "medexam").LocalScale.X, 4);

        // Closed by its control while the player still stands there: it stays closed.
        Assert.True(scene.World.Find("close")!.GetComponent<Ward.Engine.UI.Button>()!.Click());
        scene.Driver.Wait(1);
        Assert.False(scene.UpgradePanel.ActiveSelf);

        // Leaving and coming back allows it again.
        Assert.True(scene.Driver.WalkTo(player, zone + new Vector3(0, 0, -3)));
        scene.Driver.Wait(0.3);
        // Leaving the zone clears this flag, which is what lets the next visit open the panel
        // again.
        Assert.False(scene.Player.isUpgradeOpened);
        Assert.True(scene.Driver.WalkTo(player, zone));
        scene.Driver.Wait(0.3);
        Assert.True(scene.UpgradePanel.ActiveSelf);
    }

    [Fact]
    public void A_room_is_paid_only_while_the_player_stands_still_in_its_purchase_zone()
    {
        using var scene = Later(money: 1000);
        var player = scene.Player.Transform;
        var zone = PlayScene.RadiologyPurchaseZone;
        Assert.True(scene.Driver.WalkTo(player, zone + new Vector3(0, 0, -3)));

        // Crosses the zone from 3 before its centre to 2 beyond with the stick held; neither the
        // money nor the price may change.
        scene.Driver.Push(new Vector2(0, 1));
        Assert.True(scene.RunUntil(() => player.Position.Z > zone.Z + 2, 5));
        scene.Driver.Wait(0.2);
        Assert.Equal(1000f, scene.Money.GetTotalMoney());
        Assert.Equal(100f, scene.Radiology.buyPrice);
        Assert.False(scene.Radiology.isUnlocked);

        Assert.True(scene.Driver.WalkTo(player, zone));
        var paid = new List<float>();
        var last = scene.Money.GetTotalMoney();
        // Runs at the end of each frame and notes only the frames in which money went, so the list
        // shows the size and number of the instalments.
        void Record()
        {
            var now = scene.Money.GetTotalMoney();
            if (now != last) paid.Add(last - now);
            last = now;
        }
        scene.Host.Loop.FrameEnded += Record;
        // About 25 frames at 0.02 s, though five instalments of 20 already cover the price of 100:
        // the rest show that paying stops once the room is bought.
        scene.Driver.Wait(0.5);
        // Detached so that later frames no longer add to the list.
        scene.Host.Loop.FrameEnded -= Record;

        Assert.Equal([20f, 20f, 20f, 20f, 20f], paid); // one instalment per physics step (one step per frame here)
        Assert.True(scene.Radiology.isUnlocked);
        Assert.Equal(900f, scene.Money.GetTotalMoney());
        Assert.False(scene.Radiology.buyUI!.ActiveSelf);
        Assert.Equal("$900", scene.MoneyText.text);
        Assert.True(scene.Game.gameData.FindUnlock(3)!.isUnlocked);
    }

    [Fact]
    public void The_tutorial_arrow_shows_at_the_player_only_while_its_target_is_off_screen()
    {
        using var scene = Later();
        var target = scene.World.CreateObject("far target");
        target.AddComponent<MeshRenderer>();
        target.Transform.Position = new Vector3(0, 0, -40); // behind the camera
        scene.Player.OpenTutorialArrow(target);
        scene.Driver.Wait(0.1);

        var arrow = scene.Arrow.Transform;
        Assert.True(scene.Arrow.ActiveSelf);
        var player = scene.Player.Transform.Position;
        Assert.Equal(new Vector2(player.X, player.Z), new Vector2(arrow.Position.X, arrow.Position.Z));
        Assert.Equal(0.2f, arrow.Position.Y, 5);
        // The target is taken at the arrow's own height of 0.2, because the arrow points level
        // along the floor. A dot product above 0.999 allows under 3 degrees of error.
        var toTarget = Vector3.Normalize(new Vector3(0, 0.2f, -40) - arrow.Position);
        Assert.True(Vector3.Dot(toTarget, arrow.Forward) > 0.999f);

        target.Transform.Position = scene.Player.Transform.Position + new Vector3(0, 0, 2); // in full view
        scene.Driver.Step();
        Assert.False(scene.Arrow.ActiveSelf);

        // Hiding for a visible target does not end the arrow: it returns by itself when the target
        // leaves the view, unlike after the closing call below.
        target.Transform.Position = new Vector3(0, 0, -40);
        scene.Driver.Step();
        Assert.True(scene.Arrow.ActiveSelf);

        scene.Player.CloseTurorialArrow();
        scene.Driver.Step();
        Assert.False(scene.Arrow.ActiveSelf);
        Assert.False(scene.Player.showArrow);

        // A target that is gone hides the arrow.
        scene.Player.OpenTutorialArrow(target);
        scene.Driver.Step();
        Assert.True(scene.Arrow.ActiveSelf);
        scene.World.Destroy(target);
        // Destruction takes effect at the end of a frame, so the arrow can notice the loss only in
        // the second.
        scene.Driver.Step(2);
        Assert.False(scene.Arrow.ActiveSelf);
    }
}
