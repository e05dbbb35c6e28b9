using System.Numerics;
using Raylib_cs;
using Ward.Engine.Input;

namespace Ward.Desktop.Input;

/// <summary>
/// Feeds the first connected game pad into <see cref="Gamepad"/> once per frame (after the keys and
/// pointer) and plays the rumble the game asked for. raylib's stick y counts down; the engine's
/// counts up, so it is flipped here. The face buttons go by place: A the bottom one, B the right one.
/// </summary>
internal static class RaylibGamepad
{
    private const int MostPads = 4;

    private static readonly (PadButton Pad, GamepadButton Raylib)[] Map =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    /// <summary>The pad in use, or −1.</summary>
    public static int Active { get; private set; } = -1;

    /// <summary>Reads the pad; without focus the pad counts as connected with nothing held.</summary>
    public static void Poll(bool focused)
    {
        Active = FirstAvailable();
        Gamepad.SetConnected(Active >= 0);
        if (Active < 0) return;
        var stick = focused
            ? new Vector2(Raylib.GetGamepadAxisMovement(Active, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Active, GamepadAxis.LeftY))
            : Vector2.Zero;
        Gamepad.SetLeftStick(stick);
        for (var i = 0; i < Map.Length; i++) Gamepad.SetButton(Map[i].Pad, focused && Raylib.IsGamepadButtonDown(Active, Map[i].Raylib));
        PlayRumble();
    }

    /// <summary>Start was pressed this frame (the window's menu opens or closes, as with Esc).</summary>
    public static bool StartPressed() => FirstAvailable() is var pad and >= 0 && Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight);

    /// <summary>A button of the first pad pressed this frame (the window's menu reads the pad itself while the game is paused).</summary>
    public static bool Pressed(GamepadButton button) => FirstAvailable() is var pad and >= 0 && Raylib.IsGamepadButtonPressed(pad, button);

    private static int FirstAvailable()
    {
        for (var i = 0; i < MostPads; i++) if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>
    /// Full strength on both motors for the asked length. Where raylib's platform layer cannot rumble
    /// a pad, it says so with a warning on every call: that warning is kept out of the log.
    /// </summary>
    private static void PlayRumble()
    {
        var ms = Gamepad.TakeRumble();
        if (ms <= 0) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetGamepadVibration(Active, 1f, 1f, ms / 1000f);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
