using System.Numerics;
using Raylib_cs;

namespace Ward.Desktop.Interface;

/// <summary>
/// Keeps the world's upright labels and bubbles (room signs, counts over rooms, patients and the player)
/// from covering each other on screen. They are placed largest first: a sign keeps its place, and a
/// smaller bubble that would land on something already placed moves up just clear of it, so bubbles
/// that meet stack upwards instead of overlapping. Reused every frame; placing allocates nothing once
/// the lists have grown.
/// </summary>
internal sealed class BubbleLayout
{
    /// <summary>Pixels kept between two bubbles.</summary>
    public const float Gap = 3f;

    private const int MaxMoves = 12;

    private readonly List<Rectangle> rects = [];
    private readonly List<Vector2> offsets = [];
    private readonly List<int> order = [];
    private readonly List<Rectangle> placed = [];
    private readonly Comparison<int> largestFirst;

    public BubbleLayout() =>
        largestFirst = (a, b) =>
        {
            var byArea = Area(rects[b]).CompareTo(Area(rects[a]));
            return byArea != 0 ? byArea : a.CompareTo(b);
        };

    public int Count => rects.Count;

    public void Clear()
    {
        rects.Clear();
        offsets.Clear();
    }

    /// <summary>Adds a bubble's rectangle on screen (raylib pixels, y down); returns its index.</summary>
    public int Add(Rectangle rect)
    {
        rects.Add(rect);
        offsets.Add(Vector2.Zero);
        return rects.Count - 1;
    }

    /// <summary>How far bubble <paramref name="index"/> is moved on screen by the last <see cref="Place"/>.</summary>
    public Vector2 Offset(int index) => offsets[index];

    /// <summary>Where bubble <paramref name="index"/> lands after <see cref="Place"/>.</summary>
    public Rectangle Placed(int index)
    {
        var r = rects[index];
        var o = offsets[index];
        return new Rectangle(r.X + o.X, r.Y + o.Y, r.Width, r.Height);
    }

    public void Place()
    {
        order.Clear();
        for (var i = 0; i < rects.Count; i++) order.Add(i);
        order.Sort(largestFirst);
        placed.Clear();
        foreach (var i in order)
        {
            var r = rects[i];
            for (var move = 0; move < MaxMoves; move++)
            {
                var blocker = -1;
                for (var k = 0; k < placed.Count; k++)
                    if (Overlaps(r, placed[k]) && (blocker < 0 || placed[k].Y < placed[blocker].Y)) blocker = k;
                if (blocker < 0) break;
                // Up, just above the highest thing it lands on.
                r.Y = placed[blocker].Y - r.Height - Gap;
            }
            offsets[i] = new Vector2(0, r.Y - rects[i].Y);
            placed.Add(r);
        }
    }

    public static bool Overlaps(in Rectangle a, in Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static float Area(in Rectangle r) => r.Width * r.Height;
}
