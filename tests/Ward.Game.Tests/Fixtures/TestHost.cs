using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.Time;

namespace Ward.Game.Tests.Fixtures;

/// <summary>Headless hosts whose scene can be reloaded: the same build runs again for every load.</summary>
internal static class TestHost
{
    /// <summary>A host over a scene made by <paramref name="build"/>; frames of 1/50 s so one physics step runs per frame.</summary>
    public static HeadlessHost Create(Action<World> build, double frameSeconds = 0.02)
    {
        World Factory(int index, GameClock clock)
        {
            var world = new World(clock, "test", index);
            world.MakeCurrent();
            world.BeginLoad();
            build(world);
            world.EndLoad();
            return world;
        }
        var host = new HeadlessHost(Factory(0, new GameClock()), frameSeconds, Factory);
        host.Loop.FrameEnded += Prefs.CommitFrame;
        return host;
    }

    /// <summary>Sets a scene-data field by name, as the scene loader does (private ones included).</summary>
    public static void SetSceneData(Component component, string field, object? value) =>
        (SceneDataMap.For(component.GetType()).Find(field)
            ?? throw new ArgumentException($"{component.GetType().Name} has no scene field '{field}'."))
        .SetValue(component, value);
}
