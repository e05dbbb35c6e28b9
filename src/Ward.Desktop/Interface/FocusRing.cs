using Raylib_cs;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Desktop.Interface;

/// <summary>
/// Marks the button the game pad's A would click: a bright rounded ring around it, drawn over the
/// interface while the pad is the device in use (see <see cref="FocusNavigator"/>).
/// </summary>
internal static class FocusRing
{
    private static readonly Color Outer = new(255, 214, 64, 255);
    private static readonly Color Inner = new(30, 40, 60, 220);

    public static void Draw(World? world, int renderHeight)
    {
        if (world?.FindSystem<FocusNavigator>() is not { } navigator) return;
        if (!navigator.FocusVisible || navigator.Focused is not { } button || !button.IsActiveAndEnabled) return;
        if (button.GetComponent<UIRect>() is not { } rect) return;
        var r = rect.ScreenRect;
        var scale = MathF.Max(1f, renderHeight / 720f);
        var pad = 5f * scale;
        // Screen rectangles count y up from the bottom; raylib draws from the top.
        var box = new Rectangle(r.x - pad, renderHeight - r.YMax - pad, r.width + 2 * pad, r.height + 2 * pad);
        var roundness = MathF.Min(0.6f, 24f * scale / MathF.Max(1f, MathF.Min(box.Width, box.Height)));
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 10, 7f * scale, Outer);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(box.X - 2 * scale, box.Y - 2 * scale, box.Width + 4 * scale, box.Height + 4 * scale),
            roundness, 10, 1.5f * scale, Inner);
    }
}
