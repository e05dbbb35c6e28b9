/*
 * Holds four independent edge amounts with their per-axis sums and exact value equality; nothing
 * here clamps them, so negative amounts are kept.
 */
namespace Ward.Engine.UI;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public float left, right, top, bottom;

    /// <summary>
    /// All four parameters are floats, so swapped arguments still compile: the order is left,
    /// right, top, bottom.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Total taken from both sides: left 4 and right 6 give 10.
    /// </summary>
    public readonly float Horizontal => left + right;
    public readonly float Vertical => top + bottom;

    public readonly bool Equals(RectOffset other) => left == other.left && right == other.right && top == other.top && bottom == other.bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);
    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);
    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);
}
