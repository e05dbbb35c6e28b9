using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.UI;

namespace Ward.Engine.Tweening;

/// <summary>
/// Tweens of interface graphics: colour and transparency of images and texts, fill amount of images. The
/// graphic is the tween's target, so <see cref="Tweens.Kill"/> of the graphic (or of its object) stops them.
/// They write the fields directly, without delegates, so starting one allocates nothing once the pool is warm.
/// </summary>
public static class UiTweens
{
    public static Tween TweenColor(this Image image, Color to, float duration) => Make(image, TweenKind.GraphicColor, Vec(to), duration);

    public static Tween TweenColor(this Text text, Color to, float duration) => Make(text, TweenKind.GraphicColor, Vec(to), duration);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        Make(graphic, TweenKind.GraphicAlpha, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Tweens the drawn share of a filled image (0–1).</summary>
    public static Tween TweenFill(this Image image, float to, float duration) =>
        Make(image, TweenKind.ImageFill, new Vector4(to, 0, 0, 0), duration);

    private static Tween Make(Graphic graphic, TweenKind kind, Vector4 goal, float duration)
    {
        var system = graphic.World.GetSystem<TweenSystem>();
        var c = system.Make(kind, graphic, duration);
        c.Goal = goal;
        return system.Start(c);
    }

    private static Vector4 Vec(Color c) => new(c.r, c.g, c.b, c.a);
}
