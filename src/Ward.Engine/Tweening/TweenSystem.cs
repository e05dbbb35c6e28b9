using Ward.Engine.Scene;

namespace Ward.Engine.Tweening;

/// <summary>
/// Advances the tweens of one world: frame tweens after the behaviours' frame step and the routines due,
/// physics tweens after the behaviours' physics step. Tween objects come from a pool and go back to it
/// when they complete or are killed, so a steady game allocates nothing here. Callbacks that throw are
/// logged and the other tweens go on.
/// </summary>
public sealed class TweenSystem : IFrameSystem, IPhysicsStepSystem
{
    private readonly List<TweenCore> active = [];
    private readonly Stack<TweenCore> pool = new();
    private World world = null!;
    private bool dirty;
    private int walking;

    /// <summary>Runs before the other frame systems, so an animator or a camera sees this frame's tweened values.</summary>
    public int Order => -100;

    /// <summary>Tweens running (or waiting out their delay).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < active.Count; i++) if (active[i].Alive) n++;
            return n;
        }
    }

    /// <summary>Tweens made since the world was made.</summary>
    public long TweensMade { get; private set; }

    public void Attach(World world) => this.world = world;

    /// <summary>Called by the loop in each frame.</summary>
    public void Frame(float deltaTime) => Advance(TweenUpdate.Frame, deltaTime, world.Clock.UnscaledDeltaTime);

    /// <summary>Called by the loop in each physics step.</summary>
    public void PhysicsStep(float deltaTime) => Advance(TweenUpdate.Physics, deltaTime, deltaTime);

    internal TweenCore Make(TweenKind kind, object? target, float duration)
    {
        TweensMade++;
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore(this);
        c.Reset();
        c.Alive = true;
        c.Kind = kind;
        c.Target = target;
        c.Transform = target as Transform;
        c.Duration = MathF.Max(0f, duration);
        c.MadeInFrame = world.Clock.FrameCount;
        c.MadeInStep = world.Clock.PhysicsStepCount;
        active.Add(c);
        return c;
    }

    /// <summary>Reads the start value of a tween without a delay; called once its fields are set.</summary>
    internal Tween Start(TweenCore c)
    {
        c.Begin(world.Random);
        return new Tween(c);
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (!c.Alive) return;
        if (complete)
        {
            if (!c.Started) c.Begin(world.Random);
            var backwards = c.LoopType == LoopType.Yoyo && c.Loops > 0 && c.Loops % 2 == 0;
            Finish(c, backwards);
            return;
        }
        Retire(c);
    }

    /// <summary>Stops every tween whose target is <paramref name="target"/> (or, for an object, its transform).</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (!c.Alive || !Matches(c.Target, target)) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>True when some running tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].Alive && Matches(active[i].Target, target)) return true;
        return false;
    }

    private static bool Matches(object? tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target)
        || (target is SceneObject o && tweenTarget is Component c && ReferenceEquals(c.SceneObject, o));

    private void Advance(TweenUpdate update, float scaled, float unscaled)
    {
        var clock = world.Clock;
        walking++;
        try
        {
            // Tweens made during this pass (in callbacks) wait for the next one; the count is fixed here.
            var n = active.Count;
            for (var i = 0; i < n; i++)
            {
                var c = active[i];
                if (!c.Alive || c.Update != update) continue;
                if (update == TweenUpdate.Frame ? c.MadeInFrame == clock.FrameCount : c.MadeInStep == clock.PhysicsStepCount) continue;
                if (c.TargetGone) { Retire(c); continue; }
                try { Step(c, c.Unscaled ? unscaled : scaled); }
                catch (Exception e)
                {
                    world.ReportException("Tween callback", e);
                    if (c.Alive && c.TargetGone) Retire(c);
                }
            }
        }
        finally { walking--; }
        if (dirty && walking == 0) Compact();
    }

    private void Step(TweenCore c, float dt)
    {
        if (dt <= 0f && c.DelayLeft <= 0f && c.Started && c.Duration > 0f) return;
        if (c.DelayLeft > 0f)
        {
            c.DelayLeft -= dt;
            if (c.DelayLeft > 0f) return;
            dt = -c.DelayLeft;
            c.DelayLeft = 0f;
        }
        if (!c.Started) c.Begin(world.Random);

        c.LoopTime += dt;
        c.PlayedTime += dt;
        // A frame length summed in float can land a hair short of the duration; that counts as the end.
        const double Tolerance = 1e-5;
        while (c.LoopTime >= c.Duration - Tolerance)
        {
            var backwards = c.LoopType == LoopType.Yoyo && (c.CompletedLoops & 1) == 1;
            c.CompletedLoops++;
            if (c.Loops > 0 && c.CompletedLoops >= c.Loops)
            {
                Finish(c, backwards);
                return;
            }
            c.LoopTime = c.Duration <= 0f ? 0 : Math.Max(0, c.LoopTime - c.Duration);
            if (c.LoopType == LoopType.Incremental) c.Increment();
            // A new shake around the same start: reading the position again would start it from the last jolt.
            else if (c.LoopType == LoopType.Restart && c.Kind == TweenKind.ShakePosition) c.MakeShakeWaypoints(world.Random);
            if (c.Duration <= 0f) break; // an endless tween of no length: once per update
        }
        var p = c.Duration <= 0f ? 1f : (float)(c.LoopTime / c.Duration);
        if (c.LoopType == LoopType.Yoyo && (c.CompletedLoops & 1) == 1) p = 1f - p;
        c.Apply(p, Easing.Evaluate(c.Ease, p));
        c.OnUpdate?.Invoke();
    }

    private void Finish(TweenCore c, bool backwards)
    {
        var p = backwards ? 0f : 1f;
        c.Apply(p, p);
        var update = c.OnUpdate;
        var complete = c.OnComplete;
        Retire(c);
        // The handle is stale before the callbacks run, so a callback may start a new tween on the same target.
        update?.Invoke();
        complete?.Invoke();
    }

    private void Retire(TweenCore c)
    {
        c.Alive = false;
        c.Version++;
        // The object goes back to the pool after the next pass, never in the middle of a walk over the list.
        dirty = true;
    }

    private void Compact()
    {
        dirty = false;
        var w = 0;
        for (var r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c.Alive) active[w++] = c;
            else
            {
                c.Reset();
                pool.Push(c);
            }
        }
        active.RemoveRange(w, active.Count - w);
    }
}
