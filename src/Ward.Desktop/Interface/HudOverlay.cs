using System.Numerics;
using Ward.Engine.UI;
using Ward.Game.Player;
using Ward.Game.Presentation;

namespace Ward.Desktop.Interface;

/// <summary>Where the screen effects meet the scene's interface: the money pill they bump and the counter they rise from.</summary>
internal static class HudOverlay
{
    /// <summary>Draws the pill a little larger while money comes in (it is the money counter's holder).</summary>
    public static void BumpMoneyPill(float scale)
    {
        var pill = UIManager.Instance?.totalMoneyText?.Transform.Parent;
        if (pill is null) return;
        var want = new Vector3(scale, scale, 1f);
        if (pill.LocalScale != want) pill.LocalScale = want;
    }

    public static void Draw(HudEffects effects, bool stackFull, int width, int height)
    {
        var counter = UIManager.Instance?.totalMoneyText;
        var at = new Vector2(width / 2f, 50f);
        var scale = Math.Max(0.5f, height / 720f);
        if (counter is { IsDestroyed: false })
        {
            var pill = counter.Transform.Parent?.SceneObject.GetComponent<UIRect>() ?? counter.Rect;
            Span<Vector3> corners = stackalloc Vector3[4];
            pill.GetWorldCorners(corners);
            // Overlay corners are screen pixels from the bottom left; raylib counts from the top.
            at = new Vector2((corners[2].X + corners[0].X) / 2f + (corners[2].X - corners[0].X) / 2f + 12f, height - (corners[0].Y + corners[1].Y) / 2f);
            if (counter.Rect.Canvas is { } canvas) scale = Math.Max(0.4f, canvas.ScaleFactor);
        }
        effects.Draw(width, height, at, scale, PlayerController.Instance, stackFull);
    }
}
