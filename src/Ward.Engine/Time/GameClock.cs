namespace Ward.Engine.Time;

/// <summary>
/// Time as the game sees it. The loop writes it; components read it through <see cref="GameTime"/>.
/// Sums are kept in double so that long sessions do not drift (a float of seconds loses
/// millisecond precision after a few hours).
/// </summary>
public sealed class GameClock
{
    /// <summary>The physics step, in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame longer than this is cut to it, which caps the physics catch-up per frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplies real time into game time; 0 pauses the game but not real-time waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    private float timeScale = 1f;

    /// <summary>Game seconds of this frame; the physics step while inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of this frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame (after the cap).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the loop started (advanced once per frame).</summary>
    public double Time { get; internal set; }

    /// <summary>Game seconds at the current physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Real seconds since the loop started, as fed by the host's clock.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Frames begun since the loop started; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run since the loop started.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while the loop runs physics steps.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>True when the last frame hit the catch-up cap and dropped game time.</summary>
    public bool RunningSlowly { get; internal set; }
}
