using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Tweening;

/// <summary>
/// Tweens of a transform's placement. Each returns a <see cref="Tween"/> whose target is the transform,
/// so <c>transform.KillTweens()</c> or <see cref="Tweens.Kill"/> stops it. Rotations take an Euler target in
/// degrees and turn the shortest way. Scales act on the local scale.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenKind.Move, new Vector4(to, 0), duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenKind.LocalMove, new Vector4(to, 0), duration);

    public static Tween TweenLocalMoveX(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.LocalMoveX, new Vector4(to, 0, 0, 0), duration);

    public static Tween TweenLocalMoveY(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.LocalMoveY, new Vector4(to, 0, 0, 0), duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.LocalMoveZ, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/>, the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 euler, float duration) =>
        Make(transform, TweenKind.Rotate, new Vector4(euler, 0), duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="euler"/>, the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 euler, float duration) =>
        Make(transform, TweenKind.LocalRotate, new Vector4(euler, 0), duration);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenKind.Scale, new Vector4(to, 0), duration);

    /// <summary>Scales every axis to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.Scale, new Vector4(to, to, to, 0), duration);

    public static Tween TweenScaleX(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.ScaleX, new Vector4(to, 0, 0, 0), duration);

    public static Tween TweenScaleY(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.ScaleY, new Vector4(to, 0, 0, 0), duration);

    public static Tween TweenScaleZ(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.ScaleZ, new Vector4(to, 0, 0, 0), duration);

    /// <summary>
    /// Shakes the local position around where it is: <paramref name="vibrato"/> jolts per second of
    /// <paramref name="strength"/> on every axis, each off the opposite of the previous by up to
    /// <paramref name="randomness"/> degrees; rounded to whole units with <paramref name="snapping"/>; shrinking to
    /// nothing with <paramref name="fadeOut"/>. It ends back at the start position. Random numbers come from the
    /// world's seeded generator.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>As the other overload, with a strength per axis (0 on an axis keeps it still).</summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var system = SystemOf(transform);
        var c = system.Make(TweenKind.ShakePosition, transform, duration);
        c.Strength = strength;
        c.Vibrato = vibrato;
        c.Randomness = Math.Clamp(randomness, 0f, 180f);
        c.Snapping = snapping;
        c.FadeOut = fadeOut;
        c.Ease = Ease.Linear;
        return system.Start(c);
    }

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it spring back: <paramref name="vibrato"/>
    /// swings, each back swing reaching <paramref name="elasticity"/> (0–1) of the forward one, dying away to the
    /// start scale at the end.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var system = SystemOf(transform);
        var c = system.Make(TweenKind.PunchScale, transform, duration);
        c.Strength = punch;
        c.Vibrato = vibrato;
        c.Elasticity = elasticity;
        c.Ease = Ease.Linear;
        return system.Start(c);
    }

    /// <summary>Stops the tweens of this transform; with <paramref name="complete"/> they jump to their end and call back.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.World.FindSystem<TweenSystem>()?.Kill(transform, complete) ?? 0;

    private static Tween Make(Transform transform, TweenKind kind, Vector4 goal, float duration)
    {
        var system = SystemOf(transform);
        var c = system.Make(kind, transform, duration);
        c.Goal = goal;
        return system.Start(c);
    }

    private static TweenSystem SystemOf(Transform transform) => transform.World.GetSystem<TweenSystem>();
}
