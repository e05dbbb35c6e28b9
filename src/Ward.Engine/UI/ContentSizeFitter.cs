using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>Whether a fitter sets one axis of the rectangle.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sets the rectangle's size on the chosen axes to what its content needs: the preferred size of a grid
/// layout on the same object, else of a text label on it. Minimum and preferred sizes are the same here.
/// The size is written into <see cref="UIRect.sizeDelta"/> (the anchors of a fitted axis should be equal).
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>Fits the rectangle now; the layout system calls it every frame (it writes only on a change).</summary>
    public void Fit()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        Vector2 preferred;
        if (GetComponent<GridLayoutGroup>() is { } grid) preferred = grid.PreferredSize;
        else if (GetComponent<Text>() is { } text) preferred = text.PreferredSize;
        else return;
        var size = rect.sizeDelta;
        if (horizontalFit != FitMode.Unconstrained) size.X = preferred.X;
        if (verticalFit != FitMode.Unconstrained) size.Y = preferred.Y;
        if (size != rect.sizeDelta) rect.sizeDelta = size;
    }
}
