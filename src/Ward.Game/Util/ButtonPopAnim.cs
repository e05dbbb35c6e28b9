using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Engine.UI;
using Ward.Game.Services;

namespace Ward.Game.Util;

/// <summary>A button press animation: the target shrinks to <see cref="Global.popScaleDown"/> of its rest scale while pressed.</summary>
public sealed class ButtonPopAnim : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Seconds of the shrink and of the return.</summary>
    public const float PopSeconds = 0.15f;

    /// <summary>The target's rectangle; found at creation.</summary>
    [NotSceneData] public UIRect? thisRect;

    /// <summary>The rest scale.</summary>
    public Vector3 scaleDefault = Vector3.One;

    /// <summary>The object to scale; this object when not set.</summary>
    public SceneObject? target;

    /// <summary>Rest at (1, 1, 1) whatever the scale at creation.</summary>
    public bool isScaleForcedToOne;

    private Tween scaleTween;

    /// <summary>At creation: finds the target and its rectangle and takes the rest scale.</summary>
    protected override void OnCreated()
    {
        if (!target.Exists()) target = SceneObject;
        thisRect = target.GetComponent<UIRect>();
        scaleDefault = isScaleForcedToOne ? Vector3.One : target.Transform.LocalScale;
    }

    /// <summary>When enabled: back to the rest scale.</summary>
    protected override void OnEnabled()
    {
        if (thisRect.Exists()) thisRect.Transform.LocalScale = scaleDefault;
    }

    public void OnPointerDown(PointerEventData eventData) => ScaleTo(scaleDefault * Global.popScaleDown);

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(scaleDefault);

    /// <summary>Takes the current scale as the rest scale (after a layout changed it).</summary>
    public void ResetScaleToDefault()
    {
        if (thisRect.Exists()) scaleDefault = thisRect.Transform.LocalScale;
        else if (target.Exists()) scaleDefault = target.Transform.LocalScale;
    }

    private void ScaleTo(Vector3 scale)
    {
        if (!target.Exists()) return;
        scaleTween.Kill(); // a release during the press animation turns it round at once
        scaleTween = target.Transform.TweenScale(scale, PopSeconds);
    }
}
