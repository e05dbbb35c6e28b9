/*
 * Checks that ordinary play, once settled, allocates no managed memory per frame. Each test brings
 * the player into a lasting situation, runs it unmeasured for a while so that one-time allocations
 * are over, and then hands the same activity to SteadyAllocation.Measure, expecting 0. Further
 * asserts confirm that the situation really held, since an idle scene would pass as well.
 */
using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Game.Core;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Player;

[Collection("Static state")]
public sealed class SteadyPlayAllocationTests
{
    [Fact]
    public void Walking_with_a_carried_stack_and_the_arrow_shown_allocates_nothing_per_frame()
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        var a = scene.SpawnAtDesk(RoomTypes.MedicalExamination, RoomTypes.CashDesk);
        var b = scene.SpawnAtDesk(RoomTypes.Radiology, RoomTypes.CashDesk);
        Assert.True(scene.Driver.WalkTo(scene.Player.Transform, a.Transform.Position, 0.4f));
        Assert.True(scene.Driver.WalkTo(scene.Player.Transform, b.Transform.Position, 0.4f));
        Assert.Equal(2, scene.Player.carryingPatients.Count);
        var target = scene.World.CreateObject("behind");
        target.AddComponent<MeshRenderer>();
        // Far behind the camera, so the target stays off screen and the arrow stays shown
        // throughout.
        target.Transform.Position = new Vector3(0, 0, -60);
        scene.Player.OpenTutorialArrow(target);

        // Round and round on the open floor, away from rooms and zones, the stick held all the time.
        Assert.True(scene.Driver.WalkTo(scene.Player.Transform, new Vector3(-15, 0, -15)));
        void Circle(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // 200 frames of 0.05 rad make 10 rad, a good turn and a half; each call starts
                // again at angle 0.
                var angle = i * 0.05f;
                scene.Driver.Push(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                scene.Driver.Step();
            }
        }
        // The unmeasured round: first-time work such as growing buffers happens here and not in
        // the measurement.
        Circle(200);
        var allocated = SteadyAllocation.Measure(() => Circle(200));
        Assert.True(scene.Arrow.ActiveSelf);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Standing_in_a_drop_zone_with_nothing_to_drop_and_in_an_opened_upgrade_zone_allocates_nothing_per_frame()
    {
        using var scene = PlayScene.Create(o => o.FirstPlay = false);
        // This patient wants Radiology, so the medical examination's drop zone used below has
        // nobody to take.
        var patient = scene.SpawnAtDesk(RoomTypes.Radiology, RoomTypes.CashDesk);
        var player = scene.Player.Transform;
        Assert.True(scene.Driver.WalkTo(player, patient.Transform.Position, 0.4f));
        Assert.Single(scene.Player.carryingPatients);

        long Measure(Vector3 spot)
        {
            Assert.True(scene.Driver.WalkTo(player, spot));
            scene.Driver.Wait(2); // the drop timer runs round several times, the panel opens
            return SteadyAllocation.Measure(() => scene.Driver.Wait(2));
        }

        Assert.Equal(0, Measure(PlayScene.MedExamDropZone));
        // A timer that moves between two frames proves the player was inside the zone, so the 0
        // above was not measured beside it.
        var timer = scene.Player.patientDropTimer;
        scene.Driver.Step();
        Assert.NotEqual(timer, scene.Player.patientDropTimer); // still counting in the zone
        Assert.Single(scene.Player.carryingPatients);
        Assert.Equal(0, Measure(PlayScene.MedExamUpgradeZone));
        Assert.True(scene.UpgradePanel.ActiveSelf);
    }
}
