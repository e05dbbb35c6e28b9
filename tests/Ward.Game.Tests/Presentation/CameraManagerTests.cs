/*
 * Checks how the camera picks a settings record for each mode, blends towards that record's goal
 * in every physics step, and shakes. Most tests take a running fixture scene from Later, change
 * the mode directly or through the game manager, and read the camera's transform after whole
 * frames. The speed in force is kept apart from the records, so it depends on the order of the
 * mode changes. The last two tests cover a camera whose game manager is absent or already
 * destroyed.
 */
using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Core;
using Ward.Game.Presentation;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Presentation;

[Collection("Static state")]
public sealed class CameraManagerTests
{
    /// <summary>
    /// One frame passes before the scene is handed over, so the camera is already in its standard
    /// mode. The caller disposes the scene.
    /// </summary>
    private static PlayScene Later()
    {
        var scene = PlayScene.Create(o => o.FirstPlay = false);
        scene.Driver.Step();
        return scene;
    }

    [Fact]
    public void Records_are_named_after_their_mode()
    {
        using var scene = Later();
        // The order matters to the other tests, which reach the standard record as camSettings[0]
        // and the cash desk's as camSettings[1].
        Assert.Equal(["Standart Cam Settings", "CashDesk Cam Settings", "LevelComplete Cam Settings"],
            scene.Cameras.camSettings.ConvertAll(c => c.name));
    }

    [Fact]
    public void A_mode_with_speed_0_keeps_the_speed_in_force()
    {
        using var scene = Later();
        var cams = scene.Cameras;
        Assert.Equal(CamTypes.Standart, cams.CurrentCam!.camType);
        Assert.Equal(5f, cams.SmoothSpeed);
        cams.ChangeTargets(CamTypes.CashDesk); // speed 0
        Assert.Equal(CamTypes.CashDesk, cams.CurrentCam!.camType);
        Assert.Equal(5f, cams.SmoothSpeed);
        cams.ChangeTargets(CamTypes.LevelComplete); // speed 3
        Assert.Equal(3f, cams.SmoothSpeed);
        // The same mode as before now yields 3 instead of 5: a speed of 0 keeps whatever the
        // previous mode left, not a fixed default.
        cams.ChangeTargets(CamTypes.CashDesk);
        Assert.Equal(3f, cams.SmoothSpeed);
        cams.StandartCam();
        Assert.Equal(5f, cams.SmoothSpeed);
    }

    [Fact]
    public void The_camera_covers_speed_times_step_of_the_way_each_physics_step_and_jumps_at_a_factor_of_1()
    {
        using var scene = Later();
        var cam = scene.Cameras.Transform;
        var record = scene.Cameras.camSettings[0];
        // The player stands still, so this goal holds for the whole test.
        var goal = scene.Player.Transform.Position + record.offset;
        var before = cam.Position;
        scene.Driver.Step(); // one physics step of 0.02 s at speed 5: a tenth of the way
        var expected = before + (goal - before) * 0.1f;
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-4f, $"{cam.Position} instead of {expected}");

        // The turn blends the same way: a tenth of the way round per step.
        cam.EulerAngles = new Vector3(10, 30, 0);
        var from = cam.Rotation;
        var goalRotation = EulerMath.FromEuler(record.constantRotation);
        scene.Driver.Step();
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Slerp(from, goalRotation, 0.1f), cam.Rotation)) > 0.99999f);
        Assert.True(MathF.Abs(Quaternion.Dot(goalRotation, cam.Rotation)) < 0.9999f, "the turn does not snap");

        cam.EulerAngles = new Vector3(10, 30, 0);
        record.smoothSpeed = 50; // 50 × 0.02 = 1
        // The speed in force is separate from the record, so the mode is chosen again to take over
        // the new 50.
        scene.Cameras.ChangeTargets(CamTypes.Standart);
        scene.Driver.Step();
        Assert.Equal(goal, cam.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(EulerMath.FromEuler(record.constantRotation), cam.Rotation)) > 0.99999f);

        // With canRotate the camera turns to the player's rotation instead of the record's
        // constant one; the factor is still 1, so one step is enough.
        record.canRotate = true;
        scene.Player.Transform.EulerAngles = new Vector3(0, 90, 0);
        scene.Driver.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(scene.Player.Transform.Rotation, cam.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_mode_without_a_target_or_without_a_record_leaves_the_camera_where_it_is()
    {
        using var scene = Later();
        var cam = scene.Cameras.Transform;
        scene.Cameras.camSettings[1].target = null;
        scene.Cameras.ChangeTargets(CamTypes.CashDesk);
        // Taken after the mode change and compared exactly below, so even a slight blend would
        // fail.
        var at = cam.Position;
        scene.Driver.Step(3);
        Assert.Equal(at, cam.Position);

        scene.Game.StartLevelFail(); // the fixture has no record for the failure mode
        Assert.Null(scene.Cameras.CurrentCam);
        scene.Driver.Step(3);
        Assert.Equal(at, cam.Position);
    }

    [Fact]
    public void Level_completion_switches_to_its_mode()
    {
        using var scene = Later();
        scene.Game.StartLevelComplete(0);
        scene.Driver.Step(2);
        Assert.Equal(CamTypes.LevelComplete, scene.Cameras.CurrentCam!.camType);
    }

    [Fact]
    public void A_shake_runs_once_at_a_time_and_never_after_the_level_ended()
    {
        using var scene = Later();
        var cams = scene.Cameras;
        cams.ShakeCam();
        Assert.True(cams.IsCameraShaking);
        cams.ShakeCam();
        cams.ShakeCam();
        // Kill returns how many tweens it ended, so 1 shows that the two further calls added none.
        // Completing the tween also clears the shaking flag.
        Assert.Equal(1, Ward.Engine.Tweening.Tweens.Kill(cams.Transform, complete: true)); // one shake only
        Assert.False(cams.IsCameraShaking);

        cams.ShakeCam();
        scene.Driver.Run(0.3); // it ends by itself
        Assert.False(cams.IsCameraShaking);

        scene.Game.StartLevelFail();
        cams.ShakeCam();
        Assert.False(cams.IsCameraShaking);
        // The flag alone could be false while a tween still ran; the count of 0 rules that out.
        Assert.Equal(0, Ward.Engine.Tweening.Tweens.Kill(cams.Transform));
    }

    [Fact]
    public void A_camera_without_a_game_manager_starts_and_stops_quietly_in_its_standard_mode()
    {
        CameraManager cams = null!;
        var host = TestHost.Create(w =>
        {
            var obj = w.CreateObject("camera");
            obj.AddComponent<Ward.Engine.Rendering.Camera>();
            cams = obj.AddComponent<CameraManager>();
            // Set during the build, before the first step, so the camera finds its record when it
            // starts.
            cams.camSettings = [new CamSettings { camType = CamTypes.Standart, smoothSpeed = 4 }];
        });
        try
        {
            host.Step();
            Assert.Equal((CamTypes.Standart, 4f), (cams.CurrentCam!.camType, cams.SmoothSpeed));
            cams.Enabled = false;
            // Exceptions in components are counted by the world, so the test has to ask for the
            // number to notice one.
            Assert.Equal(0, host.World.ExceptionCount);
        }
        finally
        {
            // This host is built without PlayScene, so the test unloads the world itself, even
            // after a failed assert.
            host.World.Unload();
        }
    }

    [Fact]
    public void A_camera_disabled_after_the_game_manager_went_stops_quietly()
    {
        using var scene = Later();
        scene.World.Destroy(scene.Game.SceneObject);
        // The manager is gone only once this frame has ended; disabling the camera earlier would
        // still find it.
        scene.Driver.Step();
        scene.Cameras.Enabled = false;
        Assert.Equal(0, scene.World.ExceptionCount);
    }
}
