namespace Ward.Engine.Tweening;

/// <summary>
/// A handle to a running tween, returned by the tween operations (<see cref="Tweens"/>,
/// <see cref="TransformTweens"/>). Its fluent setters configure the tween and return the handle:
/// <code>transform.TweenLocalMoveX(1.6f, 0.3f).SetEase(Ease.OutBack).OnComplete(Close);</code>
/// <para>Defaults: ease <see cref="Ease.OutQuad"/> (shakes and punches: <see cref="Ease.Linear"/>), no delay,
/// one loop, frame update, scaled game time, target = the tweened transform (or the object given to
/// <see cref="Tweens.To(object, Func{float}, Action{float}, float, float)"/>).</para>
/// <para>Timing: a tween made during a frame (or physics step) first advances in the next one, so a tween
/// of 0.3 s made at game time T reaches its end value in the first update at or after T + 0.3, and calls
/// its update and completion callbacks in that same update. Start values are read when the tween is made,
/// or when its delay ends if it has one.</para>
/// <para>Lifetime: tween objects are pooled. Once a tween completes or is killed its object is recycled and
/// this handle goes stale: <see cref="IsActive"/> turns false and every other member becomes a no-op (a
/// stale <see cref="Kill"/> can never stop a newer tween that reuses the object). Do not keep handles past
/// completion except to test <see cref="IsActive"/>. A tween whose target transform (or component) is
/// destroyed is killed silently, without its completion callback. <c>default(Tween)</c> is a stale handle.</para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    private TweenCore? Live => core is not null && core.Version == version && core.Alive ? core : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Seconds played since the delay ended, over all loops; 0 for a stale handle.</summary>
    public float Elapsed => Live is { } c ? (float)c.PlayedTime : 0f;

    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>The object this tween belongs to for <see cref="Tweens.Kill"/>.</summary>
    public object? Target => Live?.Target;

    /// <summary>Sets the easing curve (default <see cref="Ease.OutQuad"/>).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before playing; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && c.PlayedTime == 0)
        {
            c.DelayLeft = MathF.Max(0f, seconds);
            if (c.DelayLeft > 0f) c.Started = false;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (−1: endlessly) in the given manner.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when killed, unless killed with completion).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.OnComplete = callback;
        return this;
    }

    /// <summary>Called after every update that changed the tweened value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.OnUpdate = callback;
        return this;
    }

    /// <summary>Advances the tween in each frame (default) or in each physics step.</summary>
    public Tween SetUpdate(TweenUpdate update)
    {
        if (Live is { } c) c.Update = update;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale (for interface animations during a pause).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Makes <paramref name="target"/> the object that <see cref="Tweens.Kill"/> finds this tween by.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>
    /// Stops the tween now. With <paramref name="complete"/> it first jumps to its end value and calls its
    /// completion callback; otherwise the value stays where it is and no callback runs. A no-op on a stale handle.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.System.Kill(c, complete);
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
