namespace Ward.Engine.Time;

/// <summary>Where the loop gets the real length of each frame: a stopwatch in the window, a fixed step headless.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds since the previous call (the first call returns the first frame's length).</summary>
    double NextFrameSeconds();
}

/// <summary>A clock that advances by exactly the step it is told; tests and the simulation use it.</summary>
public sealed class TestClock(double frameSeconds = 1.0 / 60.0) : IFrameClock
{
    public double FrameSeconds { get; set; } = frameSeconds;

    public double NextFrameSeconds() => FrameSeconds;
}

/// <summary>Measures real time between frames.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    private double last;

    public double NextFrameSeconds()
    {
        var now = watch.Elapsed.TotalSeconds;
        var delta = now - last;
        last = now;
        return delta;
    }
}
