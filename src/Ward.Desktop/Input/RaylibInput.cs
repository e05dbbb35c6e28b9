using System.Numerics;
using Raylib_cs;
using Ward.Engine.Input;

namespace Ward.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, first touch and keys into <see cref="InputState"/> once per frame,
/// before the loop's tick. raylib counts y downwards; the engine's screen points count it up from
/// the bottom, so y is flipped here. Without focus nothing is held (keys released elsewhere would
/// otherwise stay down). Esc belongs to the window's pause menu and F12 is kept from raylib's
/// built-in capture, so the game sees both as up.
/// </summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();

    public static void Poll()
    {
        InputState.BeginFrame();
        var height = Raylib.GetScreenHeight();
        if (!Raylib.IsWindowFocused() && !Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            InputState.SetPointer(InputState.PointerPosition, false);
            for (var i = 0; i < Map.Length; i++) InputState.SetKey(Map[i].Key, false);
            RaylibGamepad.Poll(focused: false);
            return;
        }
        if (Raylib.GetTouchPointCount() > 0)
        {
            var touch = Raylib.GetTouchPosition(0);
            InputState.SetPointer(new Vector2(touch.X, height - touch.Y), true, Raylib.GetTouchPointId(0));
        }
        else
        {
            var mouse = Raylib.GetMousePosition();
            InputState.SetPointer(new Vector2(mouse.X, height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        InputState.SetScroll(Raylib.GetMouseWheelMove());
        for (var i = 0; i < Map.Length; i++)
        {
            var (key, raylibKey) = Map[i];
            InputState.SetKey(key, key is not (Key.F12 or Key.Escape) && Raylib.IsKeyDown(raylibKey));
        }
        RaylibGamepad.Poll(focused: true);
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
