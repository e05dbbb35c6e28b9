using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Services;

namespace Ward.Game.Util;

/// <summary>On a tall phone, moves its rectangle to the anchored position of <see cref="overYRect"/>.</summary>
public sealed class ResponsiveOverYPositionRect : Behaviour
{
    public UIRect? overYRect;

    /// <summary>When the scene starts, on tall phones only.</summary>
    protected override void OnStart()
    {
        if (!Global.isOverYPhone || !overYRect.Exists()) return;
        if (GetComponent<UIRect>() is { } rect) rect.anchoredPosition = overYRect.anchoredPosition;
    }
}
