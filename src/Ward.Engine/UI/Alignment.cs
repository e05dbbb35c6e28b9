namespace Ward.Engine.UI;

/// <summary>Where content sits in its rectangle: text in a label, cells in a grid.</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Fractions of an alignment: x 0 left … 1 right, y 0 bottom … 1 top.</summary>
public static class AlignmentExtensions
{
    public static System.Numerics.Vector2 Fraction(this Alignment alignment)
    {
        var i = (int)alignment;
        return new System.Numerics.Vector2(i % 3 * 0.5f, 1f - i / 3 * 0.5f);
    }
}
