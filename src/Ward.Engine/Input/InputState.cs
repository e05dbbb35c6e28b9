using System.Numerics;

namespace Ward.Engine.Input;

/// <summary>
/// The player's input for the current frame: one pointer (mouse or first touch) and the keys; the
/// game pad's state is <see cref="Gamepad"/>, whose frame starts with this one's.
/// <para>Static, because there is one player and one device whichever scene runs; tests that use it
/// belong to the "Static state" test collection and call <see cref="Reset"/>.</para>
/// <para>Each frame, before the loop's tick, the host (the desktop window or the autopilot) calls
/// <see cref="BeginFrame"/> and then writes what it sees with <see cref="SetPointer"/> and
/// <see cref="SetKey"/>. "Down" and "up" mean: changed since the previous frame.</para>
/// <para>Pointer positions are pixels with the origin at the bottom-left corner of the screen, the
/// same as camera screen points.</para>
/// </summary>
public static class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] held = new bool[KeyCount];
    private static readonly bool[] wasHeld = new bool[KeyCount];
    private static bool pointerHeld, pointerWasHeld;

    /// <summary>Where the pointer is (pixels, bottom-left origin).</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer was at the previous frame.</summary>
    public static Vector2 PreviousPointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the previous frame.</summary>
    public static Vector2 PointerDelta => PointerPosition - PreviousPointerPosition;

    /// <summary>Which pointer: 0 for the mouse or the first touch.</summary>
    public static int PointerId { get; private set; }

    /// <summary>The button is pressed (or the finger touches).</summary>
    public static bool PointerHeld => pointerHeld;

    /// <summary>Pressed in this frame.</summary>
    public static bool PointerDown => pointerHeld && !pointerWasHeld;

    /// <summary>Released in this frame.</summary>
    public static bool PointerUp => !pointerHeld && pointerWasHeld;

    /// <summary>Wheel movement in this frame (positive away from the user).</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>Starts a new frame of input: this frame's values become the previous ones.</summary>
    public static void BeginFrame()
    {
        pointerWasHeld = pointerHeld;
        PreviousPointerPosition = PointerPosition;
        Array.Copy(held, wasHeld, KeyCount);
        ScrollDelta = 0f;
        Gamepad.BeginFrame();
    }

    /// <summary>The pointer's position and whether it is pressed.</summary>
    public static void SetPointer(Vector2 position, bool isHeld, int pointerId = 0)
    {
        PointerPosition = position;
        pointerHeld = isHeld;
        PointerId = pointerId;
    }

    public static void SetKey(Key key, bool isHeld) => held[(int)key] = isHeld;

    public static void SetScroll(float delta) => ScrollDelta = delta;

    public static bool IsKeyHeld(Key key) => held[(int)key];

    /// <summary>Pressed in this frame.</summary>
    public static bool IsKeyDown(Key key) => held[(int)key] && !wasHeld[(int)key];

    /// <summary>Released in this frame.</summary>
    public static bool IsKeyUp(Key key) => !held[(int)key] && wasHeld[(int)key];

    /// <summary>−1, 0 or 1 from two keys (both or neither held gives 0).</summary>
    public static float Axis(Key negative, Key positive) =>
        (IsKeyHeld(positive) ? 1f : 0f) - (IsKeyHeld(negative) ? 1f : 0f);

    /// <summary>
    /// The direction of the movement keys, W A S D or the arrows: x right, y up (forward), each in
    /// [−1, 1], a diagonal normalised to length 1.
    /// </summary>
    public static Vector2 MoveKeys
    {
        get
        {
            var x = Math.Clamp(Axis(Key.A, Key.D) + Axis(Key.Left, Key.Right), -1f, 1f);
            var y = Math.Clamp(Axis(Key.S, Key.W) + Axis(Key.Down, Key.Up), -1f, 1f);
            var v = new Vector2(x, y);
            var lengthSquared = v.LengthSquared();
            return lengthSquared > 1f ? v / MathF.Sqrt(lengthSquared) : v;
        }
    }

    /// <summary>Releases every key and the pointer and clears the history (tests, focus loss).</summary>
    public static void Reset()
    {
        Array.Clear(held);
        Array.Clear(wasHeld);
        pointerHeld = pointerWasHeld = false;
        PointerPosition = PreviousPointerPosition = Vector2.Zero;
        PointerId = 0;
        ScrollDelta = 0f;
        Gamepad.Reset();
    }
}
