using System.Numerics;

namespace Ward.Engine.Input;

/// <summary>
/// The game pad as the host saw it this frame: whether one is connected, its left stick and its
/// buttons. Written by the host after <see cref="InputState.BeginFrame"/> (which also starts the pad's
/// frame), read by the stick and the focus navigator. Static for the same reason as
/// <see cref="InputState"/>: one player, one pad.
/// <para>The stick's y counts up (forward), as the on-screen stick's does; "down" and "up" of a
/// button mean changed since the previous frame.</para>
/// </summary>
public static class Gamepad
{
    /// <summary>A stick deflection shorter than this is the stick at rest (worn sticks never quite centre).</summary>
    public const float RestZone = 0.15f;

    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly bool[] held = new bool[ButtonCount];
    private static readonly bool[] wasHeld = new bool[ButtonCount];
    private static long pendingRumbleMs;
    private static bool justConnected;

    public static bool Connected { get; private set; }

    /// <summary>The left stick, x right and y up, each in [−1, 1], as the pad reports it.</summary>
    public static Vector2 LeftStick { get; private set; }

    /// <summary>
    /// Where the pad asks to walk: the left stick when it is out of its rest zone (its length capped at 1,
    /// so it has the on-screen stick's analogue feel), else the d-pad (diagonals normalised), else zero.
    /// </summary>
    public static Vector2 Walk
    {
        get
        {
            if (!Connected) return Vector2.Zero;
            var stick = LeftStick;
            var lengthSquared = stick.LengthSquared();
            if (lengthSquared >= RestZone * RestZone) return lengthSquared > 1f ? stick / MathF.Sqrt(lengthSquared) : stick;
            var pad = new Vector2((IsHeld(PadButton.Right) ? 1f : 0f) - (IsHeld(PadButton.Left) ? 1f : 0f),
                (IsHeld(PadButton.Up) ? 1f : 0f) - (IsHeld(PadButton.Down) ? 1f : 0f));
            return pad.X != 0f && pad.Y != 0f ? Vector2.Normalize(pad) : pad;
        }
    }

    /// <summary>Something on the pad was pressed or the stick left its rest zone this frame.</summary>
    public static bool Touched
    {
        get
        {
            if (!Connected) return false;
            if (LeftStick.LengthSquared() >= RestZone * RestZone) return true;
            for (var i = 0; i < ButtonCount; i++) if (held[i] && !wasHeld[i]) return true;
            return false;
        }
    }

    /// <summary>Starts the pad's frame: this frame's buttons become the previous ones. <see cref="InputState.BeginFrame"/> calls it.</summary>
    public static void BeginFrame()
    {
        Array.Copy(held, wasHeld, ButtonCount);
        justConnected = false;
    }

    /// <summary>
    /// Whether a pad is connected; a pad that goes away releases everything. In the frame a pad comes
    /// (plugged in, or the game reading input again after its menu), a button already held is not a
    /// press: the A that chose "Resume" must not also click the game's focused button.
    /// </summary>
    public static void SetConnected(bool connected)
    {
        if (connected && !Connected) justConnected = true;
        Connected = connected;
        if (connected) return;
        Array.Clear(held);
        LeftStick = Vector2.Zero;
    }

    public static void SetLeftStick(Vector2 value) => LeftStick = Connected ? Vector2.Clamp(value, -Vector2.One, Vector2.One) : Vector2.Zero;

    public static void SetButton(PadButton button, bool isHeld)
    {
        held[(int)button] = isHeld && Connected;
        if (justConnected) wasHeld[(int)button] = held[(int)button];
    }

    public static bool IsHeld(PadButton button) => held[(int)button];

    /// <summary>Pressed in this frame.</summary>
    public static bool IsDown(PadButton button) => held[(int)button] && !wasHeld[(int)button];

    /// <summary>Asks for a rumble of <paramref name="milliseconds"/>; the host plays the longest asked for since it last took them.</summary>
    public static void RequestRumble(long milliseconds)
    {
        if (Connected && milliseconds > pendingRumbleMs) pendingRumbleMs = milliseconds;
    }

    /// <summary>The rumble asked for since the last call (0 when none), for the host to play.</summary>
    public static long TakeRumble()
    {
        var ms = pendingRumbleMs;
        pendingRumbleMs = 0;
        return ms;
    }

    /// <summary>No pad, nothing held, no rumble asked for (tests, start-up).</summary>
    public static void Reset()
    {
        Connected = false;
        Array.Clear(held);
        Array.Clear(wasHeld);
        LeftStick = Vector2.Zero;
        pendingRumbleMs = 0;
        justConnected = false;
    }
}
