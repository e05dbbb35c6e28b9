using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Hospital;

/// <summary>Keeps a masking picture of a canvas on the screen point of a world object.</summary>
public sealed class MaskPositioner : Behaviour
{
    /// <summary>The world object to follow.</summary>
    public Transform target = null!;

    /// <summary>The canvas whose world camera projects the target.</summary>
    public Canvas canvas = null!;

    /// <summary>The picture's own rectangle, taken at creation.</summary>
    [NotSceneData] public UIRect maskImage = null!;

    /// <summary>Creation: takes the picture's rectangle.</summary>
    protected override void OnCreated() => maskImage = GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    /// <summary>Each frame: moves the picture onto the target's screen point.</summary>
    protected override void OnFrame()
    {
        var screen = canvas.worldCamera!.WorldToScreenPoint(target.Position);
        maskImage.anchoredPosition = new Vector2(screen.X, screen.Y);
    }
}
