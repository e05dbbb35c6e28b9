using Ward.Engine.Scene;

namespace Ward.Engine.Time;

/// <summary>
/// Read access to the running loop's clock for components and helpers, the way game code
/// usually asks for "the frame's delta". It reads the clock of <see cref="World.Current"/>.
/// </summary>
public static class GameTime
{
    private static GameClock Clock => World.Current?.Clock
        ?? throw new InvalidOperationException("No world is running: game time is only defined inside the engine loop.");

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float Time => (float)Clock.Time;
    public static double TimeAsDouble => Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
