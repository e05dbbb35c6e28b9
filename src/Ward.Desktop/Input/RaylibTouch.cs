/*
 * Copies raylib's current touches into one reused array and returns the filled part, which
 * RaylibInput.Poll hands to its touch tracker.
 */
using System.Numerics;
using Raylib_cs;
using Ward.Engine.Input;

namespace Ward.Desktop.Input;

/// <summary>The touches raylib reports this frame, with y flipped to the engine's bottom-left origin.</summary>
internal static class RaylibTouch
{
    private const int MostTouches = 10;
    private static readonly TouchPoint[] Points = new TouchPoint[MostTouches];

    /// <summary>
    /// The span views the shared array, so the next call overwrites its contents; at height 720,
    /// raylib's y 100 becomes 620.
    /// </summary>
    public static ReadOnlySpan<TouchPoint> Read(int screenHeight)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MostTouches);
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetTouchPosition(i);
            Points[i] = new TouchPoint(Raylib.GetTouchPointId(i), new Vector2(at.X, screenHeight - at.Y));
        }
        return Points.AsSpan(0, Math.Max(0, count));
    }
}
