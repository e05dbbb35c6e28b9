using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Util;

/// <summary>
/// Shrinks its rectangle in steps of <see cref="lowerVector3Scale"/> on every axis while its scaled size
/// along <see cref="axis"/> is larger than the main canvas along the same axis. Every measurement,
/// the first and those in the loop, is taken along <see cref="axis"/>, before each step's shrink; the
/// scale never goes below one step.
/// </summary>
public sealed class ResponsiveScaleFitter : Behaviour
{
    public enum Axis { Vertical = 0, Horizontal = 1 }

    public UIRect? mainCanvasRect;
    public UIRect? currentRect;
    public float lowerVector3Scale = 0.05f;

    /// <summary>The step subtracted from the scale, (s, s, s) for s = <see cref="lowerVector3Scale"/>.</summary>
    [NotSceneData] public Vector3 lowerVector3;

    public Axis axis = Axis.Vertical;

    /// <summary>When the scene starts.</summary>
    protected override void OnStart() => Fit();

    /// <summary>Shrinks the rectangle until it fits the canvas along the axis.</summary>
    public void Fit()
    {
        if (!currentRect.Exists()) currentRect = GetComponent<UIRect>();
        if (!mainCanvasRect.Exists() && currentRect?.Canvas is { } canvas) mainCanvasRect = canvas.Rect;
        if (currentRect is null || mainCanvasRect is null || !(lowerVector3Scale > 0f)) return;
        lowerVector3 = new Vector3(lowerVector3Scale);
        var t = currentRect.Transform;
        var limit = Along(mainCanvasRect.Size);
        while (Along(currentRect.Size * new Vector2(t.LocalScale.X, t.LocalScale.Y)) > limit
               && t.LocalScale.X - lowerVector3Scale > 0f && t.LocalScale.Y - lowerVector3Scale > 0f)
            t.LocalScale -= lowerVector3;
    }

    private float Along(Vector2 size) => axis == Axis.Vertical ? size.Y : size.X;
}
