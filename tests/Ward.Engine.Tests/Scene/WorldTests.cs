/*
 * Checks the contract of World through small scenes built in memory, where each test creates its
 * own worlds and reads results back through public members. Two private helpers observe what the
 * engine does to them: a system that counts its attachments and a behaviour that records which
 * world was current when it was created. Most checks concern one world's own state, but
 * World.Current is static, so the load and camera tests set it themselves before relying on it.
 * The scene request test also drives a HeadlessHost, since a request is only carried out when the
 * host steps.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

/// <summary>The world's own bookkeeping: templates, roots, systems, the current world and scene requests.</summary>
public sealed class WorldTests
{
    /// <summary>
    /// T is not used inside; it only makes each closed type distinct, so one declaration supplies
    /// all the system types the test needs.
    /// </summary>
    private sealed class Numbered<T> : IWorldSystem
    {
        /// <summary>
        /// Has to stay a public field of this name, because the test reads it by reflection with
        /// GetField("Attached").
        /// </summary>
        public int Attached;

        public void Attach(World world) => Attached++;
    }

    private sealed class Part : Behaviour
    {
        /// <summary>
        /// Stays null until OnCreated runs, which lets the load test tell a postponed creation step
        /// from one that has already happened.
        /// </summary>
        public World? currentAtCreation;

        protected internal override void OnCreated() => currentAtCreation = World.Current;
    }

    [Fact]
    public void A_world_holds_any_number_of_systems_one_of_each_type()
    {
        var world = new World();
        var other = new World();
        var made = new List<IWorldSystem>
        {
            world.GetSystem<Numbered<byte>>(), world.GetSystem<Numbered<sbyte>>(), world.GetSystem<Numbered<short>>(), world.GetSystem<Numbered<ushort>>(),
            world.GetSystem<Numbered<int>>(), world.GetSystem<Numbered<uint>>(), world.GetSystem<Numbered<long>>(), world.GetSystem<Numbered<ulong>>(),
            world.GetSystem<Numbered<float>>(), world.GetSystem<Numbered<double>>(), world.GetSystem<Numbered<decimal>>(), world.GetSystem<Numbered<char>>(),
            world.GetSystem<Numbered<bool>>(), world.GetSystem<Numbered<string>>(), world.GetSystem<Numbered<object>>(), world.GetSystem<Numbered<Guid>>(),
            world.GetSystem<Numbered<DateTime>>(), world.GetSystem<Numbered<TimeSpan>>(), world.GetSystem<Numbered<Version>>(), world.GetSystem<Numbered<Uri>>(),
        };
        Assert.Equal(20, made.Distinct().Count());
        Assert.Same(made[19], world.GetSystem<Numbered<Uri>>());
        Assert.Same(made[0], world.FindSystem<Numbered<byte>>());
        Assert.Same(made[19], world.FindSystem<Numbered<Uri>>());
        // The list holds the systems as IWorldSystem and their closed types differ, so the count
        // is read by reflection. It must still be 1 after the repeated GetSystem and FindSystem
        // calls above.
        Assert.All(made, s => Assert.Equal(1, s.GetType().GetField("Attached")!.GetValue(s)));
        // Each world has its own.
        Assert.Null(other.FindSystem<Numbered<Uri>>());
        Assert.NotSame(made[19], other.GetSystem<Numbered<Uri>>());

        // A system added by hand is the one found, and made no second time.
        var fresh = new World();
        var added = new Numbered<Version>();
        fresh.AddSystem(added);
        Assert.Same(added, fresh.GetSystem<Numbered<Version>>());
        Assert.Same(added, fresh.FindSystem<Numbered<Version>>());
        Assert.Equal(1, added.Attached);
    }

    [Fact]
    public void Templates_have_one_name_each_and_stay_out_of_the_scene()
    {
        var world = new World();
        var template = world.CreateTemplate("Coin");
        var child = world.CreateTemplateChild("shine", template.Transform);
        var loose = world.CreateTemplateChild("loose", null);
        var duplicate = Assert.Throws<InvalidOperationException>(() => world.CreateTemplate("Coin"));
        Assert.Equal("A template named 'Coin' exists already.", duplicate.Message);
        Assert.Same(template, world.FindTemplate("Coin"));
        // Template names are matched by case: "coin" does not find "Coin".
        Assert.Null(world.FindTemplate("coin"));
        // Only the template made by CreateTemplate is listed by name; the child and the loose one
        // carry the template mark without an entry here.
        Assert.Equal(["Coin"], world.Templates.Keys);
        Assert.True(template.IsTemplate && child.IsTemplate && loose.IsTemplate);
        Assert.Same(template.Transform, child.Transform.Parent);
        Assert.Null(loose.Transform.Parent);
        Assert.False(template.ActiveInHierarchy);
        Assert.Empty(world.Objects);
        Assert.Empty(world.Roots);
        Assert.Equal(0, world.ObjectsMade);
    }

    [Fact]
    public void Roots_follow_the_objects_that_have_no_parent()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        var c = world.CreateObject("c");
        Assert.Equal([a, c], world.Roots);
        Assert.Equal([a, b, c], world.Objects);
        Assert.Equal(3, world.ObjectsMade);
        var version = world.HierarchyVersion;
        b.Transform.SetParent(null);
        // An object that loses its parent goes to the end of the roots, not back to its place in
        // creation order: b was made before c but now follows it.
        Assert.Equal([a, c, b], world.Roots);
        Assert.True(world.HierarchyVersion > version);
        c.Transform.SetParent(b.Transform);
        Assert.Equal([a, b], world.Roots);
        // Moving within the hierarchy leaves the roots as they are.
        c.Transform.SetParent(a.Transform);
        Assert.Equal([a, b], world.Roots);
        // The first root leaves the roots when it gets a parent.
        a.Transform.SetParent(b.Transform);
        Assert.Equal([b], world.Roots);
        version = world.HierarchyVersion;
        world.HierarchyChanged();
        Assert.Equal(version + 1, world.HierarchyVersion);
    }

    [Fact]
    public void Creation_steps_of_a_load_see_the_loading_world_as_current_and_the_one_before_comes_back()
    {
        var before = new World(name: "before");
        before.MakeCurrent();
        var world = new World(name: "loaded", buildIndex: 3);
        world.BeginLoad();
        var part = world.CreateObject("a").AddComponent<Part>();
        // Between BeginLoad and EndLoad the creation step is held back, so nothing has been
        // recorded yet. EndLoad runs it with the loading world as current, then puts the earlier
        // world back.
        Assert.Null(part.currentAtCreation);
        world.EndLoad();
        Assert.Same(world, part.currentAtCreation);
        Assert.Same(before, World.Current);

        // With no earlier world to return to, the loaded world remains current after EndLoad.
        World.SetCurrent(null);
        var next = new World();
        next.BeginLoad();
        next.CreateObject("b").AddComponent<Part>();
        next.EndLoad();
        Assert.Same(next, World.Current);
    }

    [Fact]
    public void A_scene_asks_for_a_load_and_the_loop_carries_it_out_after_the_frame()
    {
        var world = new World(name: "ward", buildIndex: 2);
        Assert.Equal(("ward", 2, (int?)null), (world.Name, world.BuildIndex, world.PendingLoad));
        world.LoadScene(5);
        Assert.Equal(5, world.PendingLoad);
        world.ReloadScene();
        // A reload asks for the world's own build index, 2, and replaces the request for 5 that
        // was still pending.
        Assert.Equal(2, world.PendingLoad);

        var loads = new List<int>();
        // The factory notes each index it is asked for, so the list shows both which scene was
        // loaded and how many times.
        var host = new HeadlessHost(new World(name: "first"), factory: (i, clock) => { loads.Add(i); return new World(clock, $"scene{i}", i); });
        host.World.LoadScene(1);
        host.Step();
        Assert.Equal([1], loads);
        Assert.Equal("scene1", host.World.Name);
        Assert.Null(host.World.PendingLoad);
        // A second step must not load again: the request belonged to the first world, and the one
        // that took its place has none pending.
        host.Step();
        Assert.Equal([1], loads);
    }

    private sealed class Sought : Component;

    private sealed class Other : Component;

    /// <summary>
    /// Both worlds have gone through the same steps, one object with one component, so a remembered
    /// result keyed only by such progress would give the first world's null to the second.
    /// </summary>
    [Fact]
    public void A_search_that_found_nothing_in_one_world_does_not_answer_for_another_at_the_same_stage()
    {
        var a = new World();
        var b = new World();
        a.CreateObject("x").AddComponent<Other>();
        var y = b.CreateObject("y").AddComponent<Sought>();
        Assert.Null(a.FindFirst<Sought>());
        Assert.Same(y, b.FindFirst<Sought>());

        // A new object is something a search can find: its transform.
        var empty = new World();
        // Searching before anything exists matters: the null found here must not be repeated once
        // the object below is made.
        Assert.Null(empty.FindFirst<Transform>());
        var made = empty.CreateObject("made");
        Assert.Same(made.Transform, empty.FindFirst<Transform>());
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_so_and_follows_a_change_of_tag()
    {
        var world = new World();
        world.MakeCurrent();
        var first = world.CreateObject("first").AddComponent<Ward.Engine.Rendering.Camera>();
        var second = world.CreateObject("second").AddComponent<Ward.Engine.Rendering.Camera>();
        // While neither camera has the tag, the first one created is the answer; it is again once
        // the tag is taken off the second.
        Assert.Same(first, Ward.Engine.Rendering.Camera.Main);
        second.SceneObject.Tag = "MainCamera";
        Assert.Same(second, Ward.Engine.Rendering.Camera.Main);
        second.SceneObject.Tag = "Untagged";
        Assert.Same(first, Ward.Engine.Rendering.Camera.Main);
    }

    [Fact]
    public void An_object_has_exactly_one_transform()
    {
        var obj = new World().CreateObject("a");
        var refused = Assert.Throws<InvalidOperationException>(() => obj.AddComponent(typeof(Transform)));
        Assert.Equal("An object has exactly one Transform.", refused.Message);
        // The refused call must leave the object as it was, with the transform it was created with
        // as its single component.
        Assert.Single(obj.Components);
        Assert.Same(obj.Transform, obj.Components[0]);
        Assert.Same(obj.Transform, obj.Transform.Transform);
        Assert.Same(obj, obj.Transform.SceneObject);
    }
}
