using System.Numerics;
using Raylib_cs;
using Ward.Engine.Input;

namespace Ward.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, the followed finger (<see cref="TouchTracker"/>) and keys into <see cref="InputState"/> once per frame,
/// before the loop's tick. raylib counts y downwards; the engine's screen points count it up from
/// the bottom, so y is flipped here. Without focus nothing is held (keys released elsewhere would
/// otherwise stay down). Esc belongs to the window's pause menu and F12 is kept from raylib's
/// built-in capture, so the game sees both as up.
/// <para>raylib's polled state shows only what is down at the moment of the poll, so a tap whose press
/// and release both fall between two frames would vanish. <see cref="Gather"/> therefore reads the
/// presses that arrived since the previous frame (raylib's key queue, the mouse button events) and a
/// <see cref="PressLatch"/> per key and for the button reports such a tap as held for one frame.</para>
/// </summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private static readonly PressLatch[] keyLatches = [.. Map.Select(_ => new PressLatch())];
    private static readonly PressLatch buttonLatch = new();
    private static readonly HashSet<KeyboardKey> pressed = [];
    private static bool buttonPressed;
    private static readonly TouchTracker touches = new();

    /// <summary>Reads the presses since the previous frame; call once at the start of every frame, before anything asks.</summary>
    public static void Gather()
    {
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
        buttonPressed = MouseButtonEvents.TakePress((int)MouseButton.Left) | Raylib.IsMouseButtonPressed(MouseButton.Left);
    }

    /// <summary>The key was pressed since the previous frame, however briefly.</summary>
    public static bool WasPressed(KeyboardKey key) => pressed.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>The left button was pressed since the previous frame, however briefly.</summary>
    public static bool ButtonPressed => buttonPressed;

    /// <summary>Feeds this frame's pointer and keys to the game.</summary>
    public static void Poll()
    {
        InputState.BeginFrame();
        var height = Raylib.GetScreenHeight();
        if (!Raylib.IsWindowFocused() && !Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            InputState.SetPointer(InputState.PointerPosition, false);
            for (var i = 0; i < Map.Length; i++) InputState.SetKey(Map[i].Key, false);
            Forget();
            RaylibGamepad.Poll(focused: false);
            return;
        }
        touches.Next(RaylibTouch.Read(height));
        if (touches.Pointer is { } finger) InputState.SetPointer(finger.Position, finger.Held, finger.Id);
        else
        {
            var mouse = Raylib.GetMousePosition();
            InputState.SetPointer(new Vector2(mouse.X, height - mouse.Y), buttonLatch.Next(Raylib.IsMouseButtonDown(MouseButton.Left), buttonPressed));
        }
        InputState.SetScroll(Raylib.GetMouseWheelMove());
        for (var i = 0; i < Map.Length; i++)
        {
            var (key, raylibKey) = Map[i];
            var game = key is not (Key.F12 or Key.Escape);
            InputState.SetKey(key, keyLatches[i].Next(game && Raylib.IsKeyDown(raylibKey), game && pressed.Contains(raylibKey)));
        }
        RaylibGamepad.Poll(focused: true);
    }

    /// <summary>Lets go of every latched press (the game is not reading input: menu open, focus lost).</summary>
    public static void Forget()
    {
        buttonLatch.Reset();
        foreach (var latch in keyLatches) latch.Reset();
        touches.Reset();
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
            (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E), (Key.R, KeyboardKey.R), (Key.F, KeyboardKey.F),
            (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        return [.. list];
    }
}
