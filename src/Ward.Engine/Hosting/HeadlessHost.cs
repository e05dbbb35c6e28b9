using Ward.Engine.Scene;
using Ward.Engine.Time;

namespace Ward.Engine.Hosting;

/// <summary>
/// Runs the loop without a window at a fixed frame length: tests step it frame by frame, the
/// simulation runs it as fast as the processor allows. Nothing here reads a real clock.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, double frameSeconds = 1.0 / 60.0, SceneFactory? factory = null)
    {
        FrameClock = new TestClock(frameSeconds);
        Loop = new GameLoop(world, factory);
    }

    /// <summary>
    /// Makes an empty world, builds it with <paramref name="build"/>, and runs its creation steps;
    /// <paramref name="factory"/> serves later scene loads.
    /// </summary>
    public static HeadlessHost Create(Action<World> build, double frameSeconds = 1.0 / 60.0, SceneFactory? factory = null)
    {
        var world = new World();
        world.MakeCurrent();
        world.BeginLoad();
        build(world);
        world.EndLoad();
        return new HeadlessHost(world, frameSeconds, factory);
    }

    /// <summary>Starts with the scene at <paramref name="buildIndex"/> of <paramref name="factory"/> (a scene catalogue's, say).</summary>
    public static HeadlessHost Load(SceneFactory factory, int buildIndex = 0, double frameSeconds = 1.0 / 60.0) =>
        new(factory(buildIndex, new GameClock()), frameSeconds, factory);

    public GameLoop Loop { get; }
    public TestClock FrameClock { get; }
    public World World => Loop.World;
    public GameClock Clock => Loop.Clock;

    /// <summary>Runs one frame.</summary>
    public void Step() => Loop.Tick(FrameClock.NextFrameSeconds());

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs the frames that make up <paramref name="seconds"/> of real time (rounded to whole frames).</summary>
    public void RunFor(double seconds)
    {
        var frames = (int)Math.Round(seconds / FrameClock.FrameSeconds);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameClock.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
