using System.Numerics;
using Ward.Desktop.Rendering;
using Ward.Engine.Scene;

namespace Ward.Desktop.Tests.Rendering;

/// <summary>
/// A patient in the player's stack, drawn as the window draws it, seen through a camera that looks down
/// at the player from behind: it must lie left to right above the player's head, head on the left,
/// whichever way the player (and so the stack's transform) faces.
/// </summary>
public sealed class CarriedFigureTests
{
    public static TheoryData<float, float> Facings()
    {
        var data = new TheoryData<float, float>();
        foreach (var cameraYaw in new[] { 0f, 35f })
            for (var walk = 0f; walk < 360f; walk += 45f) data.Add(walk, cameraYaw);
        return data;
    }

    [Theory]
    [MemberData(nameof(Facings))]
    public void A_carried_figure_lies_across_the_screen_above_the_player(float walkYaw, float cameraYaw)
    {
        var player = new Vector3(2, 0, -3);
        var back = Vector3.Transform(new Vector3(0, 0, -9), Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraYaw * MathF.PI / 180f));
        var camera = ViewCamera.LookAt(player + back + new Vector3(0, 11, 0), player);
        var carried = player + new Vector3(0, 2.05f, 0);
        var facing = EulerMath.FromEuler(0, walkYaw, 0);

        var world = FigureRenderer.PoseFrame(FigurePose.Carried, 0) * FigurePlacement.World(carried, facing, Vector3.One, FigurePose.Carried, camera.Forward);
        Assert.True(camera.TryProject(Vector3.Transform(new Vector3(0, FigureRenderer.HeadY, 0), world), 1280, 720, out var head));
        Assert.True(camera.TryProject(Vector3.Transform(Vector3.Zero, world), 1280, 720, out var feet));
        Assert.True(camera.TryProject(player + new Vector3(0, 1.8f, 0), 1280, 720, out var playerHead));

        var across = feet.X - head.X;
        Assert.True(across > 40, $"head {head} should be well left of the feet {feet}");
        Assert.True(MathF.Abs(feet.Y - head.Y) < 0.35f * across, $"the body should lie level on screen: head {head}, feet {feet}");
        var middle = (head + feet) / 2;
        Assert.True(MathF.Abs(middle.X - playerHead.X) < 0.25f * across, $"the body {middle} should be centred over the player {playerHead}");
        // Window pixels count y down from the top.
        Assert.True(middle.Y < playerHead.Y, $"the body {middle} should be above the player's head {playerHead}");
    }
}
