using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Engine.UI;

namespace Ward.Game.Util;

/// <summary>
/// Holds a scroll view's content still while the enclosing panel animates in: on enable the content goes
/// back to its first position and the scroll view is switched off for the length of the panel's animation.
/// </summary>
public sealed class ScrollContentStabilizer : Behaviour
{
    [NotSceneData] public float uiAnimLength;
    public UIRect? rect;
    [NotSceneData] public Vector2 defaultPos;
    public ScrollRect? scrollRect;

    /// <summary>At creation: the animation length of the nearest animator above, the scroll view above, the first position.</summary>
    protected override void OnCreated()
    {
        if (GetComponentInParent<Animator>() is { } animator && animator.Controller is { } controller
            && animator.CurrentStateIndex >= 0)
            uiAnimLength = controller.States[animator.CurrentStateIndex].Length;
        if (!scrollRect.Exists()) scrollRect = GetComponentInParent<ScrollRect>();
        if (!rect.Exists()) rect = GetComponent<UIRect>();
        if (rect is not null) defaultPos = rect.anchoredPosition;
    }

    /// <summary>When enabled: resets the content, freezes the scroll view and lets it go after the animation.</summary>
    protected override void OnEnabled()
    {
        if (!rect.Exists()) return;
        var r = rect;
        r.anchoredPosition = defaultPos;
        if (scrollRect.Exists()) scrollRect.Enabled = false;
        var target = new Vector3(defaultPos, 0f);
        Tweens.To(r, () => new Vector3(r.anchoredPosition, 0f), v => r.anchoredPosition = new Vector2(v.X, v.Y), target, uiAnimLength)
            .OnComplete(() =>
            {
                if (scrollRect.Exists()) scrollRect.Enabled = true;
            });
    }
}
