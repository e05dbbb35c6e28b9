using BenchmarkDotNet.Attributes;
using Ward.Engine.Platform;
using Ward.Engine.Scene.Files;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Game.Hospital;
using Ward.Game.Tutorial;

namespace Ward.Bench.Scene;

/// <summary>Loading the hospital scene file into a world and running its creation steps (what a level change costs), then unloading it.</summary>
[MemoryDiagnoser]
[QuickJob]
public class SceneLoadBench
{
    private string path = null!;

    [GlobalSetup]
    public void Setup()
    {
        Resources.Root = BenchPaths.Content;
        Prefs.UseMemory();
        Prefs.SetString(TutorialManager.TutorialPlayKey, "yes");
        ComponentTypes.Register(typeof(HospitalRoom).Assembly);
        path = BenchPaths.HospitalScene;
    }

    [Benchmark]
    public int LoadAndUnload()
    {
        var world = SceneLoader.Load(path, new GameClock(), 0);
        var count = world.Objects.Count;
        world.Unload();
        return count;
    }
}
