using System.Numerics;

namespace Ward.Desktop.Interface;

/// <summary>
/// An interface element's rectangle as it lands on the window: four corners in raylib pixels
/// (y down), bottom-left, top-left, top-right, bottom-right of the element's own frame. Points
/// inside are found by (u, v) fractions, u left to right and v bottom to top, blended between the
/// corners (exact for flat and turned panels, close enough for small ones seen in perspective).
/// </summary>
internal readonly struct ScreenQuad(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight)
{
    public readonly Vector2 BottomLeft = bottomLeft;
    public readonly Vector2 TopLeft = topLeft;
    public readonly Vector2 TopRight = topRight;
    public readonly Vector2 BottomRight = bottomRight;

    public float Width => Vector2.Distance(BottomLeft, BottomRight);
    public float Height => Vector2.Distance(BottomLeft, TopLeft);

    /// <summary>Turn of the element's bottom edge on screen, in degrees clockwise (raylib's sense).</summary>
    public float Degrees
    {
        get
        {
            var d = BottomRight - BottomLeft;
            return d.LengthSquared() < 1e-6f ? 0f : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        }
    }

    public Vector2 At(float u, float v)
    {
        var bottom = Vector2.Lerp(BottomLeft, BottomRight, u);
        var top = Vector2.Lerp(TopLeft, TopRight, u);
        return Vector2.Lerp(bottom, top, v);
    }

    /// <summary>True when the whole quad lies outside the window.</summary>
    public bool IsOffScreen(float width, float height)
    {
        var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
        var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
        return max.X < 0 || max.Y < 0 || min.X > width || min.Y > height;
    }
}
