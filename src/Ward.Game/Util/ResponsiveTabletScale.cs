using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Services;

namespace Ward.Game.Util;

/// <summary>On a tablet, scales its object down (and tells a press animation about the new rest scale).</summary>
public sealed class ResponsiveTabletScale : Behaviour
{
    public float scale = 0.85f;

    /// <summary>When the scene starts, on tablets only.</summary>
    protected override void OnStart()
    {
        if (!Global.isTablet) return;
        Transform.LocalScale = new Vector3(scale);
        GetComponent<ButtonPopAnim>()?.ResetScaleToDefault();
    }
}
