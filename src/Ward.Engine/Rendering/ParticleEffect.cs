using Ward.Engine.Scene;

namespace Ward.Engine.Rendering;

/// <summary>
/// A short visual effect at its object's position, such as "smoke", "sparkle" or "confetti". While
/// it plays, the renderer draws puffs of <see cref="color"/> whose age it takes from <see cref="Elapsed"/>.
/// Time is game time, so a paused game pauses the effect.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>The look of the effect; the renderer knows "smoke", "sparkle" and "confetti" and draws anything else as smoke.</summary>
    public string effect = "smoke";

    public Color color = new(0.9f, 0.9f, 0.9f, 0.8f);

    /// <summary>Seconds one play lasts.</summary>
    public float duration = 1f;

    /// <summary>Start over when a play ends instead of stopping.</summary>
    public bool loop;

    /// <summary>Start playing when the object is first enabled.</summary>
    public bool playOnStart;

    /// <summary>Size of the effect in world units.</summary>
    public float radius = 0.5f;

    /// <summary>True from <see cref="Play"/> until the play ends or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>How often <see cref="Play"/> was called.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Game seconds since the current play started (0 when not playing).</summary>
    public float Elapsed { get; private set; }

    /// <summary>Elapsed over duration, in [0, 1].</summary>
    public float NormalizedTime => duration > 0f ? Math.Clamp(Elapsed / duration, 0f, 1f) : 1f;

    /// <summary>Starts the effect from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        PlayCount++;
        IsPlaying = true;
        Elapsed = 0f;
    }

    /// <summary>Stops the effect at once.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Elapsed = 0f;
    }

    /// <summary>Starts the effect when <see cref="playOnStart"/> is set (runs once before the first frame).</summary>
    protected internal override void OnStart()
    {
        if (playOnStart) Play();
    }

    /// <summary>Advances the play by the frame's game time and ends it after <see cref="duration"/>.</summary>
    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        Elapsed += World.Clock.FrameDeltaTime;
        if (Elapsed < duration) return;
        if (loop && duration > 0f) Elapsed %= duration;
        else Stop();
    }

    /// <summary>Registers with the world's render registry (runs when enabled).</summary>
    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);

    /// <summary>Leaves the registry and stops (runs when disabled or destroyed).</summary>
    protected internal override void OnDisabled()
    {
        Stop();
        World.GetSystem<RenderRegistry>().Remove(this);
    }
}
