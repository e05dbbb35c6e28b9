using Ward.Engine.Scene;

namespace Ward.Engine.Time;

/// <summary>Builds the world of a scene by its index in the catalogue (creation steps included).</summary>
public delegate World SceneFactory(int buildIndex, GameClock clock);

/// <summary>
/// The loop both hosts run. One <see cref="Tick"/> is one frame:
/// <list type="number">
/// <item>the real frame length is capped (<see cref="GameClock.MaximumDeltaTime"/>), scaled, and added to game time;</item>
/// <item>pending start steps run;</item>
/// <item>physics steps of <see cref="GameClock.FixedDeltaTime"/> run while the accumulator holds one;</item>
/// <item>the frame phase runs (frame steps, routines due, systems, late steps);</item>
/// <item>the end of frame runs (end-of-frame routines, destruction, systems), then <see cref="FrameEnded"/>
/// (the preference store commits here), then a requested scene load.</item>
/// </list>
/// </summary>
public sealed class GameLoop
{
    private double accumulator;

    public GameLoop(World world, SceneFactory? factory = null)
    {
        World = world;
        Clock = world.Clock;
        Factory = factory;
        world.MakeCurrent();
    }

    public GameClock Clock { get; }
    public World World { get; private set; }
    public SceneFactory? Factory { get; set; }

    /// <summary>Runs after every frame's end, outside any world phase (durable writes go here).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs after a new scene replaced the old one.</summary>
    public event Action<World>? SceneLoaded;

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Tick(double realSeconds)
    {
        var world = World;
        world.MakeCurrent();
        var clock = Clock;

        var unscaled = Math.Clamp(realSeconds, 0, clock.MaximumDeltaTime);
        clock.RunningSlowly = realSeconds > clock.MaximumDeltaTime;
        var scaled = unscaled * clock.TimeScale;
        clock.UnscaledDeltaTime = (float)unscaled;
        clock.UnscaledTime += unscaled;
        clock.FrameDeltaTime = (float)scaled;
        clock.Time += scaled;
        clock.FrameCount++;

        world.RunPendingStarts();

        accumulator += scaled;
        var step = (double)clock.FixedDeltaTime;
        while (accumulator >= step - 1e-9)
        {
            accumulator -= step;
            clock.FixedTime += step;
            clock.PhysicsStepCount++;
            clock.InPhysicsStep = true;
            try { world.PhysicsStep(); }
            finally { clock.InPhysicsStep = false; }
        }

        world.Frame();
        world.EndOfFrame();
        FrameEnded?.Invoke();

        if (world.PendingLoad is { } index)
        {
            world.ClearPendingLoad();
            LoadScene(index);
        }
    }

    /// <summary>Replaces the current scene with the one at <paramref name="buildIndex"/> now.</summary>
    public void LoadScene(int buildIndex)
    {
        if (Factory is null) throw new InvalidOperationException("This loop has no scene catalogue to load from.");
        var old = World;
        var kept = old.Unload();
        var next = Factory(buildIndex, Clock);
        // The loop advances its own clock; a world on another clock would never see time pass.
        if (!ReferenceEquals(next.Clock, Clock))
            throw new InvalidOperationException($"The scene factory built scene {buildIndex} on its own clock; it must use the clock it is given.");
        next.Random = old.Random;
        next.Adopt(kept);
        World = next;
        next.MakeCurrent();
        SceneLoaded?.Invoke(next);
    }
}
