using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.Tweening;

/// <summary>
/// Tweens of anything through a getter and a setter, plain values, and stopping tweens by target. They run
/// in the <see cref="TweenSystem"/> of <see cref="World.Current"/> (the transform operations in
/// <see cref="TransformTweens"/> use the transform's own world). See <see cref="Tween"/> for defaults and timing.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => (World.Current
        ?? throw new InvalidOperationException("No world is running: tweens live in a world's tween system.")).GetSystem<TweenSystem>();

    /// <summary>Tweens a float read by <paramref name="get"/> and written by <paramref name="set"/> to <paramref name="to"/>.</summary>
    public static Tween To(object target, Func<float> get, Action<float> set, float to, float duration)
    {
        var c = System.Make(TweenKind.FloatProperty, target, duration);
        c.GetFloat = get;
        c.SetFloat = set;
        c.Goal = new Vector4(to, 0, 0, 0);
        return System.Start(c);
    }

    /// <summary>Tweens a vector read by <paramref name="get"/> and written by <paramref name="set"/>.</summary>
    public static Tween To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        var c = System.Make(TweenKind.VectorProperty, target, duration);
        c.GetVector = get;
        c.SetVector = set;
        c.Goal = new Vector4(to, 0);
        return System.Start(c);
    }

    /// <summary>Tweens a colour read by <paramref name="get"/> and written by <paramref name="set"/> (channels blend linearly).</summary>
    public static Tween To(object target, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        var c = System.Make(TweenKind.ColorProperty, target, duration);
        c.GetColor = get;
        c.SetColor = set;
        c.Goal = new Vector4(to.r, to.g, to.b, to.a);
        return System.Start(c);
    }

    /// <summary>Runs a value from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate)
    {
        var c = System.Make(TweenKind.Value, null, duration);
        c.SetFloat = onUpdate;
        c.From = new Vector4(from, 0, 0, 0);
        c.Goal = new Vector4(to, 0, 0, 0);
        return System.Start(c);
    }

    /// <summary>
    /// Stops every tween of <paramref name="target"/> (for a scene object: also those of its components, such as
    /// its transform). With <paramref name="complete"/> they jump to their end and call back. Returns how many stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false) =>
        World.Current?.FindSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    /// <summary>True while a tween of <paramref name="target"/> runs.</summary>
    public static bool IsTweening(object target) => World.Current?.FindSystem<TweenSystem>()?.IsTweening(target) ?? false;
}
