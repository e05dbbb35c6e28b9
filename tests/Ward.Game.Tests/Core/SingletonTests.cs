/*
 * Checks how a Singleton subclass settles on one living instance: with two managers in a scene,
 * with a lookup that comes before the manager's own creation step, after a scene reload, and with
 * no manager at all. The tests build a world through TestHost, step it where creation and
 * destruction have to finish, and unload it at the end. That unloading matters because Instance is
 * reached statically, so a manager left behind could be found by the next test; the shared
 * collection keeps such tests from running in parallel.
 */
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Core;

[Collection("Static state")]
public sealed class SingletonTests
{
    private sealed class ProbeManager : Singleton<ProbeManager>
    {
        /// <summary>
        /// Tells the kept manager (1) from a duplicate (0), since it rises only when
        /// OnSingletonCreated runs.
        /// </summary>
        public int ownCreations;
        protected override void OnSingletonCreated() => ownCreations++;
    }

    /// <summary>Asks for the manager during its own creation step, before the manager's one has run.</summary>
    private sealed class EarlyAsker : Behaviour
    {
        public ProbeManager? seen;
        protected override void OnCreated() => seen = ProbeManager.Instance;
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before every one.
    /// </summary>
    public SingletonTests() => Prefs.UseMemory();

    [Fact]
    public void Second_manager_destroys_its_own_object_and_skips_its_creation_work()
    {
        ProbeManager first = null!, second = null!;
        var host = TestHost.Create(w =>
        {
            // The order of these two lines decides which manager is expected to survive.
            first = w.CreateObject("first").AddComponent<ProbeManager>();
            second = w.CreateObject("second").AddComponent<ProbeManager>();
        });
        host.Step();

        Assert.Same(first, ProbeManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal(1, first.ownCreations);
        Assert.Equal(0, second.ownCreations);
        host.World.Unload();
    }

    [Fact]
    public void Early_lookup_finds_the_manager_which_then_keeps_itself()
    {
        EarlyAsker asker = null!;
        ProbeManager manager = null!;
        var host = TestHost.Create(w =>
        {
            // The asker must be added before the manager, or its lookup would no longer come
            // early.
            asker = w.CreateObject("asker").AddComponent<EarlyAsker>();
            manager = w.CreateObject("manager").AddComponent<ProbeManager>();
        });
        host.Step();

        Assert.Same(manager, asker.seen);
        Assert.False(manager.SceneObject.IsDestroyed);
        // Exactly 1: the early lookup neither used up the creation work nor made it run twice.
        Assert.Equal(1, manager.ownCreations);
        Assert.Same(manager, ProbeManager.Instance);
        host.World.Unload();
    }

    [Fact]
    public void After_a_reload_the_new_scene_manager_is_returned_never_the_destroyed_one()
    {
        var host = TestHost.Create(w => w.CreateObject("manager").AddComponent<ProbeManager>());
        // Taken before the reload, so that the destroyed instance can still be compared with the
        // new one.
        var old = ProbeManager.Instance!;
        host.World.ReloadScene();
        host.Step();

        var now = ProbeManager.Instance;
        Assert.NotNull(now);
        Assert.NotSame(old, now);
        Assert.True(old.IsDestroyed);
        Assert.False(now.SceneObject.IsDestroyed);
        Assert.Equal(1, now.ownCreations);
        host.World.Unload();
    }

    [Fact]
    public void No_manager_in_the_scene_gives_nothing()
    {
        var host = TestHost.Create(w => w.CreateObject("other"));
        Assert.Null(ProbeManager.Instance);
        host.World.Unload();
    }
}
