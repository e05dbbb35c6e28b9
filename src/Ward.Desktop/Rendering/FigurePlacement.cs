using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Desktop.Rendering;

/// <summary>
/// Where a figure is drawn from its object's transform. A carried figure lies across the view rather
/// than across its object: the stack turns with the player, and a body lying along the line of sight
/// would read as standing on the player's head or hanging head-down. So a carried figure keeps only
/// its object's place and is turned to lie left to right on the screen, head to the left, whichever
/// way the player walks.
/// </summary>
internal static class FigurePlacement
{
    public static Matrix4x4 World(Vector3 position, Quaternion rotation, Vector3 scale, FigurePose pose, Vector3 cameraForward)
    {
        if (pose == FigurePose.Carried)
        {
            var flat = new Vector3(cameraForward.X, 0, cameraForward.Z);
            // Straight down there is no "across": keep the object's own turn.
            if (flat.LengthSquared() > 1e-6f) rotation = EulerMath.LookRotation(flat, Vector3.UnitY);
        }
        return Space.Compose(position, rotation, scale);
    }
}
