/*
 * Checks the interface in a small playable hospital: level and money labels, the panels at the end
 * of a level, the camera's modes, the upgrade panel and the reward text. Most tests build a
 * PlayScene, take one step so that the scene start has run, then raise a level event on the game
 * or call the interface directly. Changes that come after a delay are given two seconds to happen,
 * and the others are read at once. The reward text is also tried in worlds that lack the parts it
 * reads.
 */
using System.Numerics;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Presentation;

/// <summary>
/// The managers are reached through static instances and Prefs is static too, so these classes
/// share one xUnit collection, which keeps their tests from running side by side.
/// </summary>
[Collection("Static state")]
public sealed class UIManagerTests
{
    [Fact]
    public void The_scene_start_writes_the_level_labels_and_the_money_counter()
    {
        using var scene = PlayScene.Create(o => { o.FirstPlay = false; o.ShownLevel = 12; o.StartMoney = 12.5f; });
        scene.Driver.Step();
        Assert.Equal("Level 12", scene.LevelText.text);
        Assert.Equal("$12.5", scene.MoneyText.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_end_panels_follow_real_time_whatever_the_time_scale(bool complete)
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        scene.Driver.Step();
        var gameplay = scene.UI.GamePlayPanel!;
        var end = complete ? scene.UI.LevelCompletePanel! : scene.UI.LevelFailPanel!;
        // At a quarter of normal speed, a delay counted in game time would take four times as
        // long: the 1 and 1.5 seconds expected below would read as 4 and 6.
        scene.Host.Clock.TimeScale = 0.25f;

        if (complete) scene.Game.StartLevelComplete(0);
        else scene.Game.StartLevelFail();
        double? raised = null, hidden = null, shown = null;
        // Runs at the end of each frame and notes the real time at which each state is first seen;
        // the null checks keep later frames from overwriting it. Since all three times are sampled
        // at the same point of a frame, their differences can be compared.
        void Record()
        {
            var now = scene.Host.Clock.UnscaledTime;
            if (raised is null && scene.Game.isLevelEnd) raised = now;
            if (hidden is null && !gameplay.ActiveSelf) hidden = now;
            if (shown is null && end.ActiveSelf) shown = now;
        }
        scene.Host.Loop.FrameEnded += Record;
        scene.Driver.Run(2);
        scene.Host.Loop.FrameEnded -= Record;

        // Both times are measured from the frame in which the level end was seen, and 0.021 allows
        // for changes landing on a frame boundary. A panel that never changed leaves its time
        // null, and reading Value then fails the test.
        Assert.Equal(1.0, hidden!.Value - raised!.Value, 0.021);
        Assert.Equal(1.5, shown!.Value - raised.Value, 0.021);
        Assert.False((complete ? scene.UI.LevelFailPanel : scene.UI.LevelCompletePanel)!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_interface_and_the_camera_follow_the_level_events_only_while_enabled(bool enabled)
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        scene.Driver.Step();
        // Hidden by hand first, so that an interface that follows StartLevel visibly opens it
        // again and a disabled one leaves it shut.
        scene.UI.GamePlayPanel!.SetActive(false);
        scene.UI.Enabled = enabled;
        scene.Cameras.Enabled = enabled;

        scene.Game.StartLevel();
        Assert.Equal(enabled, scene.UI.GamePlayPanel.ActiveSelf);
        scene.Game.StartEndGame(); // the test hospital has no end-game record: a camera that follows is left without a mode
        Assert.Equal(enabled ? null : Ward.Game.Core.CamTypes.Standart, scene.Cameras.CurrentCam?.camType);
        scene.Game.StartLevelFail();
        scene.Driver.Run(2);
        Assert.Equal(enabled, scene.UI.LevelFailPanel!.ActiveSelf);
        // A camera that follows still has no mode after the level fail, and gets one again only
        // with the level complete below. The disabled one keeps Standart throughout.
        Assert.Equal(enabled ? null : Ward.Game.Core.CamTypes.Standart, scene.Cameras.CurrentCam?.camType);

        scene.Game.StartLevelComplete(0);
        scene.Driver.Run(2);
        Assert.Equal(enabled, scene.UI.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(enabled ? Ward.Game.Core.CamTypes.LevelComplete : Ward.Game.Core.CamTypes.Standart, scene.Cameras.CurrentCam?.camType);
    }

    [Fact]
    public void A_screen_facing_label_is_turned_the_way_the_camera_looks()
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        scene.Driver.Step();
        var label = scene.World.CreateObject("label").Transform;
        label.Position = new Vector3(3, 1, 2);
        scene.Cameras.LookAtCam(label);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped; a value near 1 means equal rotations. The label copies the camera's rotation
        // instead of aiming at its position, and stays where it is.
        Assert.True(MathF.Abs(Quaternion.Dot(scene.Cameras.Transform.Rotation, label.Rotation)) > 0.99999f);
        Assert.Equal(new Vector3(3, 1, 2), label.Position);
    }

    [Fact]
    public void Money_flies_to_the_point_5_units_in_front_of_the_camera_under_the_counter()
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        scene.Driver.Step();
        var camera = scene.Cameras.MainCam!;
        var target = scene.UI.GetMoneyWorldPos();

        // The 5 units are measured along the camera's forward axis, not as a straight distance,
        // which would be longer for a counter away from the middle of the screen.
        var depth = Vector3.Dot(target - camera.Transform.Position, camera.Transform.Forward);
        Assert.Equal(5f, depth, 3);
        // Projecting the world point back to the screen must land within half a pixel of the
        // counter.
        var onScreen = camera.WorldToScreenPoint(target);
        var counter = scene.MoneyText.Rect.ScreenPosition;
        Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), new Vector2(counter.X, counter.Y)) < 0.5f,
            $"{onScreen} is not under the counter at {counter}");
    }

    [Fact]
    public void The_upgrade_panel_opens_and_closes_on_request()
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        scene.Driver.Step();
        scene.UI.OpenRoomUpgradePanel();
        Assert.True(scene.UpgradePanel.ActiveSelf);
        scene.UI.CloseRoomUpgradePanel();
        Assert.False(scene.UpgradePanel.ActiveSelf);
    }

    [Fact]
    public void Completing_the_level_closes_the_upgrade_panel_and_the_panel_shows_the_reward()
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        scene.Driver.Step();
        // The label goes under the level complete panel, so the test covers the text a player sees
        // once that panel opens. The text comes from the level's reward, not from the 0 passed to
        // StartLevelComplete.
        var reward = scene.World.CreateObject("reward", scene.UI.LevelCompletePanel!.Transform);
        var text = reward.AddComponent<Ward.Engine.UI.Text>();
        reward.AddComponent<Ward.Game.Presentation.LevelRewardText>();
        scene.UI.OpenRoomUpgradePanel();

        scene.Game.StartLevelComplete(0);
        scene.Driver.Run(2);

        Assert.False(scene.UpgradePanel.ActiveSelf);
        Assert.True(scene.UI.LevelCompletePanel.ActiveSelf);
        Assert.Equal("+$100", text.text);
    }

    [Fact]
    public void The_reward_text_shows_a_reward_only_and_without_a_text_or_a_level_table_it_shows_nothing()
    {
        Ward.Engine.Storage.Prefs.UseMemory();
        var host = Ward.Game.Tests.Core.GameFrameScene.Create();
        try
        {
            host.Step();
            var shown = host.World.CreateObject("reward");
            var text = shown.AddComponent<Ward.Engine.UI.Text>();
            var reward = shown.AddComponent<Ward.Game.Presentation.LevelRewardText>();
            // No step has run since the component was added, so adding it already writes the text.
            // The Text has to be on the object before it.
            Assert.Equal("+$100", text.text);
            // A reward of 0 gives an empty text instead of "+$0". The label changes only when
            // Refresh is called, as setting the field does not write it.
            Ward.Game.Core.LevelManager.Instance!.moneyToAdd = 0;
            reward.Refresh();
            Assert.Equal("", text.text);
            host.World.CreateObject("no text").AddComponent<Ward.Game.Presentation.LevelRewardText>().Refresh();
            Assert.Equal(0, host.World.ExceptionCount);
        }
        finally
        {
            host.World.Unload();
        }

        // This world has one object and no level manager. The text starts as "old" to show that it
        // is really cleared and not just left alone.
        var bare = Ward.Game.Tests.Fixtures.TestHost.Create(w =>
        {
            var obj = w.CreateObject("reward");
            obj.AddComponent<Ward.Engine.UI.Text>().text = "old";
            obj.AddComponent<Ward.Game.Presentation.LevelRewardText>();
        });
        try
        {
            bare.Step();
            Assert.Equal("", bare.World.Objects.Single().GetComponent<Ward.Engine.UI.Text>()!.text);
            Assert.Equal(0, bare.World.ExceptionCount);
        }
        finally
        {
            bare.World.Unload();
        }
    }

    [Fact]
    public void A_language_switch_before_the_scene_start_leaves_the_level_labels_and_a_late_disable_is_quiet()
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        var before = scene.LevelText.text;
        // Shows that the label still holds its text from the scene setup, so the unchanged label
        // after the language switch means that nothing was written.
        Assert.NotEqual("Level 1", before);
        scene.UI.OnLanguageChanged(); // no level number yet: nothing to write
        Assert.Equal(before, scene.LevelText.text);
        scene.Driver.Step();
        Assert.Equal("Level 1", scene.LevelText.text);

        // The game object whose level events the interface follows is gone before the interface is
        // disabled, so the disabling must cope with having nothing left to detach from.
        scene.World.Destroy(scene.Game.SceneObject);
        scene.Driver.Step();
        scene.UI.Enabled = false;
        Assert.Equal(0, scene.World.ExceptionCount);
    }
}
