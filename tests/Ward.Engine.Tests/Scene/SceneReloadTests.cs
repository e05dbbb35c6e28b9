/*
 * Checks what the headless game loop does when one scene replaces another: which objects cross
 * over, which are destroyed, and what a world factory has to deliver. Build makes small worlds in
 * code, while the last test loads a scene file through a SceneCatalog. A load asked of the World
 * is checked after the next host.Step; one asked of host.Loop has taken effect when the call
 * returns.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Tests.Scene.Files;
using Ward.Engine.Time;

namespace Ward.Engine.Tests.Scene;

public sealed class SceneReloadTests
{
    /// <summary>
    /// Counts its own callbacks, so a component that was moved to the next world can be told from
    /// one that was created or started again.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int created, started, frames, destroyed;
        public Action<Counter>? onFrame;

        protected internal override void OnCreated() => created++;
        protected internal override void OnStart() => started++;
        protected internal override void OnFrame() { frames++; onFrame?.Invoke(this); }
        protected internal override void OnDestroyed() => destroyed++;
    }

    /// <summary>Scene i holds one object "s{i}" with a counter.</summary>
    private static World Build(int index, GameClock clock)
    {
        var world = new World(clock, $"scene{index}", index);
        world.BeginLoad();
        world.CreateObject($"s{index}").AddComponent<Counter>();
        world.EndLoad();
        return world;
    }

    [Fact]
    public void Kept_objects_survive_a_load_and_everything_else_is_destroyed()
    {
        var host = HeadlessHost.Load(Build);
        var first = host.World;
        var kept = first.CreateObject("kept");
        kept.KeepAcrossLoads = true;
        var keptCounter = kept.AddComponent<Counter>();
        first.CreateObject("kept-child", kept.Transform);
        var old = first.Find("s0")!.GetComponent<Counter>()!;
        World? announced = null;
        host.Loop.SceneLoaded += w => announced = w;
        host.Step(3);

        first.LoadScene(1);
        host.Step();
        var second = host.World;
        Assert.NotSame(first, second);
        Assert.Same(second, announced);
        Assert.Equal((1, "scene1"), (second.BuildIndex, second.Name));
        Assert.True(first.IsUnloaded);
        Assert.Equal(1, old.destroyed);
        Assert.False(old.Exists());

        Assert.Same(second, kept.World);
        Assert.Same(kept, second.Find("kept"));
        Assert.NotNull(second.Find("kept-child"));
        Assert.Null(second.Find("s0"));
        Assert.NotNull(second.Find("s1"));
        // Two more steps must add two frames while creation and start stay at 1: the component
        // goes on in the new world instead of being made afresh.
        var framesBefore = keptCounter.frames;
        host.Step(2);
        Assert.Equal((1, 1, framesBefore + 2, 0), (keptCounter.created, keptCounter.started, keptCounter.frames, keptCounter.destroyed));
    }

    [Fact]
    public void A_kept_object_made_in_the_frame_of_the_load_still_starts()
    {
        var host = HeadlessHost.Load(Build);
        Counter? made = null;
        host.World.Find("s0")!.GetComponent<Counter>()!.onFrame = c =>
        {
            // Without this guard, a further frame of the same counter would make another object
            // and ask for another reload.
            if (made is not null) return;
            var obj = c.World.CreateObject("late");
            obj.KeepAcrossLoads = true;
            made = obj.AddComponent<Counter>();
            c.World.ReloadScene();
        };
        host.Step(2);
        Assert.Equal(0, host.World.BuildIndex);
        // Two steps leave one start and one frame: the object was made partway through the first,
        // and the change of world neither loses its start nor repeats it.
        Assert.Equal((1, 1, 1), (made!.created, made.started, made.frames));
    }

    [Fact]
    public void A_factory_that_ignores_the_loop_clock_is_refused()
    {
        // The lambda drops the clock it is handed and builds on a new one. The first world is
        // still accepted; the refusal comes when the loop loads the next.
        var host = HeadlessHost.Load((i, _) => Build(i, new GameClock()));
        Assert.Throws<InvalidOperationException>(() => host.Loop.LoadScene(1));
    }

    [Fact]
    public void Reload_by_build_index_reads_the_scene_file_again()
    {
        ComponentTypes.Register(typeof(Room).Assembly);
        var clinic = Path.Combine(AppContext.BaseDirectory, "Fixtures", "scenes", "clinic.scene.json");
        // Both indexes name the same file, so scene 1 is called "clinic" too and index 2 is the
        // first out of range.
        var catalog = new SceneCatalog(clinic, clinic);
        var host = HeadlessHost.Load(catalog.Factory, buildIndex: 0);
        var first = host.World;
        var room = first.FindById("desk")!.GetComponent<Room>()!;
        // Changes the live component only. Reading 1 after the reload, not 99, shows the value
        // came from the file.
        room.treatTime = 99;
        host.Step();

        first.ReloadScene();
        host.Step();
        Assert.NotSame(first, host.World);
        Assert.Equal(0, host.World.BuildIndex);
        Assert.False(room.Exists());
        Assert.Equal(1f, host.World.FindById("desk")!.GetComponent<Room>()!.treatTime);

        host.Loop.LoadScene(1);
        Assert.Equal((1, "clinic"), (host.World.BuildIndex, host.World.Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => catalog.Load(2, host.Clock));
    }
}
