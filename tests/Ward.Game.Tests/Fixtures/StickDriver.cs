using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Input;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Tests.Fixtures;

/// <summary>
/// Plays the on-screen stick as a thumb would, through the pointer of <see cref="InputState"/>: it goes down
/// in the middle of the screen and drags towards the wanted direction. Every frame it runs goes through
/// <see cref="Step(int)"/>, which feeds the input first. Nothing here touches the player.
/// </summary>
internal sealed class StickDriver(HeadlessHost host, Func<Joystick> stick)
{
    private static readonly Vector2 Centre = new(640, 360);
    private Vector2 direction;
    private bool wanted, held;

    /// <summary>Deflects the stick by <paramref name="deflection"/> (screen x right, y up; length at most 1) from the next frame on.</summary>
    public void Push(Vector2 deflection)
    {
        direction = deflection;
        wanted = true;
    }

    /// <summary>Lets go of the stick at the next frame.</summary>
    public void Release() => wanted = false;

    /// <summary>Runs <paramref name="frames"/> frames with the current input.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            InputState.BeginFrame();
            if (!wanted)
            {
                InputState.SetPointer(Centre, false);
                held = false;
            }
            else if (!held)
            {
                // The finger lands; the stick appears under it and deflects from the next move.
                InputState.SetPointer(Centre, true);
                held = true;
            }
            else InputState.SetPointer(Centre + direction * stick().RadiusPixels, true);
            host.Step();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of the host's frame length.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / host.FrameClock.FrameSeconds));

    /// <summary>Holds the stick still (released) for <paramref name="seconds"/>.</summary>
    public void Wait(double seconds)
    {
        Release();
        Run(seconds);
    }

    /// <summary>
    /// Walks <paramref name="walker"/> to within <paramref name="reach"/> of <paramref name="target"/> (on the floor
    /// plane) by steering towards it every frame, allowing for the camera's yaw, then lets go. False when it
    /// did not arrive within <paramref name="maxSeconds"/>.
    /// </summary>
    public bool WalkTo(Transform walker, Vector3 target, float reach = 0.25f, double maxSeconds = 30)
    {
        var frames = (int)Math.Ceiling(maxSeconds / host.FrameClock.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            var p = walker.Position;
            var delta = new Vector2(target.X - p.X, target.Z - p.Z);
            if (delta.Length() <= reach)
            {
                Release();
                Step();
                return true;
            }
            var world = Vector2.Normalize(delta);
            // Up on the stick walks away from the camera: undo the camera's yaw to find the stick direction.
            var yaw = (Camera.Main?.Transform.LocalEulerAngles.Y ?? 0f) * MathF.PI / 180f;
            var stickDir = new Vector2(world.X * MathF.Cos(yaw) - world.Y * MathF.Sin(yaw), world.X * MathF.Sin(yaw) + world.Y * MathF.Cos(yaw));
            // Slow down near the goal so the last step does not overshoot the reach.
            Push(stickDir * Math.Clamp(delta.Length() / 0.5f, 0.3f, 1f));
            Step();
        }
        Release();
        Step();
        return false;
    }
}
