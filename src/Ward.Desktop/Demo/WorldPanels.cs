/*
 * Draws rounded 2D panels straight to the screen through Raylib, each centred on the point it is
 * given. The methods keep no state between calls, so they must be called again for each frame,
 * while drawing is under way. Sizes are written for a 720-pixel-high frame and scaled by the
 * actual height.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ward.Desktop.Rendering;

namespace Ward.Desktop.Demo;

/// <summary>The demo's floating labels: a room name, a price with its fill bar, a need bubble.</summary>
internal static class WorldPanels
{
    private static readonly Color Ink = new(30, 40, 60, 255);
    private static readonly Color Panel = new(255, 255, 255, 230);

    public static void Label(RenderFrame frame, Vector2 at, string text)
    {
        // At 1080 pixels high the text is 33; the padding around it stays at 12 and 6 pixels.
        var size = 22f * frame.Height / 720f;
        var m = frame.Fonts.Measure(text, size, true);
        var r = new Rectangle(at.X - m.X / 2 - 12, at.Y - m.Y / 2 - 6, m.X + 24, m.Y + 12);
        Raylib.DrawRectangleRounded(r, 0.5f, 10, Panel);
        frame.Fonts.Draw(text, new Vector2(r.X + 12, r.Y + 6), size, Ink, true);
    }

    public static void Price(RenderFrame frame, Vector2 at, float price, float fill)
    {
        var scale = frame.Height / 720f;
        var text = "$" + price.ToString(CultureInfo.InvariantCulture);
        var m = frame.Fonts.Measure(text, 34 * scale, true);
        // Grows with long prices but never gets narrower than 140 scaled pixels, so the bar below
        // keeps a usable length.
        var w = MathF.Max(m.X + 30, 140 * scale);
        var r = new Rectangle(at.X - w / 2, at.Y - 36 * scale, w, 72 * scale);
        Raylib.DrawRectangleRounded(r, 0.35f, 10, new Color(40, 50, 70, 220));
        frame.Fonts.Draw(text, new Vector2(at.X - m.X / 2, r.Y + 6 * scale), 34 * scale, new Color(255, 220, 90, 255), true);
        var bar = new Rectangle(r.X + 14 * scale, r.Y + r.Height - 22 * scale, r.Width - 28 * scale, 12 * scale);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Color(255, 255, 255, 70));
        // Drawn over the pale track from the same left edge. Fill is a share from 0 to 1 and is
        // clamped, so 1.4 shows a full bar.
        Raylib.DrawRectangleRounded(bar with { Width = bar.Width * Math.Clamp(fill, 0, 1) }, 1f, 8, new Color(110, 210, 110, 255));
    }

    public static void Need(RenderFrame frame, Vector2 at, string count)
    {
        // The bubble's width is fixed and the count isn't measured, so only short texts fit.
        var scale = frame.Height / 720f;
        var r = new Rectangle(at.X - 52 * scale, at.Y - 26 * scale, 104 * scale, 52 * scale);
        Raylib.DrawRectangleRounded(r, 0.6f, 10, Panel);
        var icon = new Vector2(r.X + 26 * scale, at.Y);
        Raylib.DrawCircleV(icon, 17 * scale, new Color(240, 110, 110, 255));
        // Each bar is shifted by half its size to centre the cross on the circle.
        Raylib.DrawRectangleV(icon - new Vector2(3, 10) * scale, new Vector2(6, 20) * scale, Color.White);
        Raylib.DrawRectangleV(icon - new Vector2(10, 3) * scale, new Vector2(20, 6) * scale, Color.White);
        frame.Fonts.Draw(count, new Vector2(r.X + 52 * scale, at.Y - 14 * scale), 28 * scale, Ink, true);
    }
}
