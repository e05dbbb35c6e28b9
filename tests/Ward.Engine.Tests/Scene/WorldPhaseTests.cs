/*
 * Records each callback of test behaviours and systems as a string in one static list, then
 * compares that list with the expected order. Host empties the list and builds a world inside a
 * headless loop; a few tests drive a World by hand instead, with BeginLoad and EndLoad around the
 * building. Behaviours are created when the load ends, and a destroyed object goes only at the end
 * of a frame, so tests call host.Step before they look for the result. Because the list is static,
 * the class belongs to the "Static state" collection, whose tests do not run in parallel with each
 * other.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Physics;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

/// <summary>
/// What the world does around the behaviours' own steps: the engine's systems in their phases and order, callbacks
/// that throw, the trigger, pause and low-memory messages, destruction and the end of a scene.
/// </summary>
[Collection("Static state")]
public sealed class WorldPhaseTests
{
    /// <summary>
    /// The log shared by Step, Faulty and Probe. Each test starts a new list, through Host or by
    /// itself, and often clears it again to drop the entries of the setup.
    /// </summary>
    private static List<string> calls = [];

    /// <summary>
    /// Logs each callback as "label.step". Two of them on one object are told apart by their
    /// labels, not by the name of the object.
    /// </summary>
    private sealed class Step : Behaviour
    {
        public string label = "";
        /// <summary>
        /// Runs after the frame entry is logged, so whatever it causes appears later in the list.
        /// </summary>
        public Action? onFrame;

        protected internal override void OnCreated() => calls.Add($"{label}.created");
        protected internal override void OnStart() => calls.Add($"{label}.start");
        protected internal override void OnPhysicsStep() => calls.Add($"{label}.physics");
        protected internal override void OnFrame() { calls.Add($"{label}.frame"); onFrame?.Invoke(); }
        protected internal override void OnLateFrame() => calls.Add($"{label}.late");
        protected internal override void OnDisabled() => calls.Add($"{label}.disabled");
        protected internal override void OnDestroyed() => calls.Add($"{label}.destroyed");
        protected internal override void OnTriggerEnter(Collider other) => calls.Add($"{label}.enter {other.Name}");
        protected internal override void OnTriggerStay(Collider other) => calls.Add($"{label}.stay {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => calls.Add($"{label}.exit {other.Name}");
        protected internal override void OnApplicationPause(bool paused) => calls.Add($"{label}.pause {paused}");
        protected internal override void OnLowMemory() => calls.Add($"{label}.low memory");
    }

    /// <summary>Throws in the step named by <see cref="failIn"/>.</summary>
    private sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Has to equal one of the strings passed to Maybe below. The empty default matches none of
        /// them, so nothing throws.
        /// </summary>
        public string failIn = "";

        /// <summary>
        /// Logs before it throws, so the list shows that the step was reached even when it fails.
        /// The tests look for the message text in the error log.
        /// </summary>
        private void Maybe(string step)
        {
            calls.Add($"faulty.{step}");
            if (step == failIn) throw new InvalidOperationException($"broken {step}");
        }

        protected internal override void OnCreated() => Maybe("created");
        protected internal override void OnEnabled() => Maybe("enabled");
        protected internal override void OnStart() => Maybe("start");
        protected internal override void OnPhysicsStep() => Maybe("physics");
        protected internal override void OnFrame() => Maybe("frame");
        protected internal override void OnLateFrame() => Maybe("late");
        protected internal override void OnTriggerEnter(Collider other) => Maybe("enter");
        protected internal override void OnTriggerStay(Collider other) => Maybe("stay");
        protected internal override void OnTriggerExit(Collider other) => Maybe("exit");
        protected internal override void OnApplicationPause(bool paused) => Maybe("pause");
        protected internal override void OnLowMemory() => Maybe("low memory");
        protected internal override void OnDisabled() => Maybe("disabled");
        protected internal override void OnDestroyed() => Maybe("destroyed");
    }

    /// <summary>A system in every phase, logged as "name.phase"; throws in the phase named by <see cref="FailIn"/>.</summary>
    private abstract class Probe : IPhysicsStepSystem, IEarlyFrameSystem, IFrameSystem, ILateFrameSystem, IEndOfFrameSystem
    {
        public World? AttachedTo;
        public string FailIn = "";
        /// <summary>
        /// The time handed to the latest phase that has one. It is stored before a planned failure
        /// is thrown.
        /// </summary>
        public float LastDelta;
        /// <summary>
        /// Used in the call log, whereas the world's error log names the type: "Soon threw ...
        /// soon-system broke".
        /// </summary>
        protected abstract string Label { get; }
        public abstract int Order { get; }

        private void Log(string phase, float dt = 0)
        {
            calls.Add($"{Label}.{phase}");
            // The end of the frame is given no time. Without this check its default of 0 would
            // overwrite the value of the late phase.
            if (phase != "end") LastDelta = dt;
            if (phase == FailIn) throw new InvalidOperationException($"{Label} broke");
        }

        public void Attach(World world) => AttachedTo = world;
        public void PhysicsStep(float deltaTime) => Log("physics", deltaTime);
        public void EarlyFrame(float deltaTime) => Log("early", deltaTime);
        public void Frame(float deltaTime) => Log("frame", deltaTime);
        public void LateFrame(float deltaTime) => Log("late", deltaTime);
        public void EndOfFrame() => Log("end");
    }

    /// <summary>
    /// The higher order must run second in a phase even though the test adds this system first.
    /// </summary>
    private sealed class Late : Probe
    {
        public override int Order => 5;
        protected override string Label => "late-system";
    }

    /// <summary>
    /// The lower order must run first although the system is added last, which proves that the
    /// order of adding does not decide.
    /// </summary>
    private sealed class Soon : Probe
    {
        public override int Order => -5;
        protected override string Label => "soon-system";
    }

    /// <summary>
    /// Takes part in no phase and serves to compare looking up a system with asking for one.
    /// </summary>
    private sealed class Plain : IWorldSystem;

    private static HeadlessHost Host(Action<World> build)
    {
        // Replaced before the world is built, because the creation callbacks already write to it
        // during Create.
        calls = [];
        // With frames of 0.02 seconds the tests see one physics step in each host.Step, which the
        // expected lists rely on.
        return HeadlessHost.Create(build, frameSeconds: 0.02);
    }

    private static Step Make(World world, string label, Transform? parent = null)
    {
        // The label is set after the component is added. That is early enough only inside a load,
        // where OnCreated waits until the load ends; otherwise the creation entry could carry an
        // empty label.
        var step = world.CreateObject(label, parent).AddComponent<Step>();
        step.label = label;
        return step;
    }

    [Fact]
    public void Systems_run_in_their_phases_after_the_behaviours_and_in_their_order()
    {
        var host = Host(w => Make(w, "a"));
        var world = host.World;
        // No Late was added before, so GetSystem makes one and adds it. Later calls return that
        // same instance.
        var late = world.GetSystem<Late>();
        world.AddSystem(new Soon());
        Assert.Same(late, world.GetSystem<Late>());
        Assert.Same(late, world.FindSystem<Late>());
        Assert.Same(world, late.AttachedTo);
        // FindSystem only looks and returns null for a missing system; the GetSystem call on the
        // next line makes it.
        Assert.Null(world.FindSystem<Plain>());
        Assert.NotNull(world.GetSystem<Plain>());
        // One system per type: a second instance is refused even though it is a different object.
        var twice = Assert.Throws<InvalidOperationException>(() => world.AddSystem(new Soon()));
        Assert.Equal("Soon is already part of this world.", twice.Message);

        // The object is destroyed in the middle of its own frame, yet it still gets its late step.
        // Its disable and destroy callbacks come after the late systems and before the
        // end-of-frame systems.
        world.Find("a")!.GetComponent<Step>()!.onFrame = () => world.Destroy(world.Find("a")!);
        calls.Clear();
        host.Step();
        Assert.Equal(
            "a.start a.physics soon-system.physics late-system.physics soon-system.early late-system.early a.frame soon-system.frame late-system.frame " +
            "a.late soon-system.late late-system.late a.disabled a.destroyed soon-system.end late-system.end",
            string.Join(' ', calls));
        // This is the time of the late phase, as the end-of-frame phase leaves the field alone.
        Assert.Equal(0.02f, late.LastDelta, 5);
    }

    [Fact]
    public void A_system_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var host = Host(w => Make(w, "a"));
        var world = host.World;
        var soon = new Soon();
        world.AddSystem(soon);
        var late = world.GetSystem<Late>();
        foreach (var phase in new[] { "physics", "early", "frame", "late", "end" })
        {
            // Both systems fail in the same phase. The count can rise by two only if the second
            // one still runs after the first has thrown.
            soon.FailIn = late.FailIn = phase;
            calls.Clear();
            var before = world.ExceptionCount;
            host.Step();
            Assert.Equal(before + 2, world.ExceptionCount);
            // The behaviour's late step and the last system's end phase are logged in each round,
            // so a failure cuts short neither its phase nor the rest of the frame.
            Assert.Contains("a.late", calls);
            Assert.Contains("late-system.end", calls);
        }
        Assert.Contains(log.Errors, e => e.StartsWith("Soon threw InvalidOperationException: soon-system broke"));
        Assert.Contains(log.Errors, e => e.StartsWith("Late threw InvalidOperationException: late-system broke"));
    }

    /// <summary>
    /// Each row pairs the string that Faulty fails on with the name the world writes for that step
    /// in its log.
    /// </summary>
    [Theory]
    [InlineData("created", "Creation")]
    [InlineData("start", "Start")]
    [InlineData("physics", "Physics step")]
    [InlineData("frame", "Frame")]
    [InlineData("late", "Late frame")]
    [InlineData("enter", "Trigger Enter")]
    [InlineData("stay", "Trigger Stay")]
    [InlineData("exit", "Trigger Exit")]
    [InlineData("pause", "Application pause")]
    [InlineData("low memory", "Low memory")]
    [InlineData("disabled", "Disable")]
    [InlineData("destroyed", "Destroy")]
    public void A_callback_that_throws_is_logged_with_its_component_and_object_and_the_others_still_run(string step, string phase)
    {
        // The capture opens before the host is built, because in the "created" row the exception
        // is thrown during the build.
        using var log = new LogCapture();
        var host = Host(w =>
        {
            var obj = w.CreateObject("broken");
            obj.AddComponent<Faulty>().failIn = step;
            // Added to the same object after the faulty one, so it shows whether the callbacks go
            // on past the exception.
            obj.AddComponent<Step>().label = "after";
        });
        var world = host.World;
        var obj = world.Find("broken")!;
        var other = world.CreateObject("other").AddComponent<BoxCollider>();
        // The first step covers start, physics, frame and late. The messages sent below arrive at
        // once, without a step, and the second step runs one more frame before the queued
        // destruction.
        host.Step();
        world.SendTrigger(obj, TriggerPhase.Enter, other);
        world.SendTrigger(obj, TriggerPhase.Stay, other);
        world.SendTrigger(obj, TriggerPhase.Exit, other);
        world.SendApplicationPause(true);
        world.SendLowMemory();
        world.Destroy(obj);
        host.Step();

        // The steps of every frame ran in both frames, and threw in both.
        var times = step is "physics" or "frame" or "late" ? 2 : 1;
        // The world's own count and the captured log have to agree, so no exception is swallowed
        // unseen or reported twice.
        Assert.Equal(times, world.ExceptionCount);
        Assert.Equal(times, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.StartsWith($"{phase} of Faulty on 'broken' threw InvalidOperationException: broken {step}", e));
        // The behaviour beside it got every step.
        Assert.Equal(
            ["after.created", "after.start", "after.physics", "after.frame", "after.late", "after.enter other", "after.stay other", "after.exit other",
             "after.pause True", "after.low memory", "after.physics", "after.frame", "after.late", "after.disabled", "after.destroyed"],
            calls.Where(c => c.StartsWith("after.")));
    }

    /// <summary>
    /// OnEnabled runs once at creation and again when the component is switched back on, hence 2
    /// for that row. The other rows reach their failing step once.
    /// </summary>
    [Theory]
    [InlineData("enabled", "Enable", "switched off and on", 2)]
    [InlineData("disabled", "Disable", "switched off and on", 1)]
    [InlineData("disabled", "Disable", "its component destroyed", 1)]
    [InlineData("destroyed", "Destroy", "its component destroyed", 1)]
    public void A_callback_that_throws_when_switched_or_when_its_component_goes_is_logged_with_its_step(string step, string phase, string action, int times)
    {
        using var log = new LogCapture();
        var host = Host(w => w.CreateObject("broken").AddComponent<Faulty>().failIn = step);
        var world = host.World;
        var faulty = world.Find("broken")!.GetComponent<Faulty>()!;
        host.Step();
        if (action == "switched off and on")
        {
            // Off and on again gives one OnDisabled and one more OnEnabled. The exception must not
            // come out of the setter, or the test would stop here.
            faulty.Enabled = false;
            faulty.Enabled = true;
        }
        else world.Destroy(faulty);
        host.Step();
        // Destruction of the component alone is enough for both the disable and the destroy
        // callback, as the last two rows show.
        Assert.Equal(times, world.ExceptionCount);
        Assert.Equal(times, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.StartsWith($"{phase} of Faulty on 'broken' threw InvalidOperationException: broken {step}", e));
    }

    [Fact]
    public void Triggers_reach_every_created_behaviour_of_an_active_object_even_a_disabled_one()
    {
        var host = Host(w =>
        {
            var zone = Make(w, "zone");
            zone.SceneObject.AddComponent<Step>().label = "off";
            // Switched off before the load ends, so its behaviour is not created and must not
            // receive triggers.
            Make(w, "hidden").SceneObject.SetActive(false);
            Make(w, "gone");
        });
        var world = host.World;
        var zone = world.Find("zone")!;
        // Components come back in the order they were added, so index 1 is the one labelled "off".
        zone.GetComponents<Step>()[1].Enabled = false;
        // Objects lists inactive objects as well, so the hidden one can be picked out here.
        var hidden = world.Objects.First(o => o.Name == "hidden");
        var gone = world.Find("gone")!;
        var other = world.CreateObject("patient").AddComponent<BoxCollider>();
        // Only queued here. The step below carries it out, and the reference kept in gone then
        // points to a destroyed object.
        world.Destroy(gone);
        host.Step();
        calls.Clear();

        world.SendTrigger(zone, TriggerPhase.Enter, other);
        world.SendTrigger(zone, TriggerPhase.Stay, other);
        world.SendTrigger(zone, TriggerPhase.Exit, other);
        world.SendTrigger(hidden, TriggerPhase.Enter, other);
        world.SendTrigger(gone, TriggerPhase.Enter, other);
        // Being disabled does not stop triggers, so "off" is listed beside "zone" for each phase.
        // The inactive and the destroyed object add nothing.
        Assert.Equal(["zone.enter patient", "off.enter patient", "zone.stay patient", "off.stay patient", "zone.exit patient", "off.exit patient"], calls);

        // A component destroyed on an object that stays gets nothing more.
        world.Destroy(zone.GetComponents<Step>()[1]);
        // The component would still be there without this step, since its destruction waits for
        // the end of the frame.
        host.Step();
        calls.Clear();
        world.SendTrigger(zone, TriggerPhase.Enter, other);
        Assert.Equal(["zone.enter patient"], calls);
    }

    [Fact]
    public void Pause_and_low_memory_reach_only_live_behaviours()
    {
        var host = Host(w =>
        {
            Make(w, "a");
            // Unlike trigger messages, pause and low memory must pass over a disabled behaviour.
            Make(w, "off").Enabled = false;
            var parent = w.CreateObject("parked");
            // The child stays switched on itself and is inactive only through its parent, which is
            // switched off next.
            Make(w, "child", parent.Transform);
            parent.SetActive(false);
            Make(w, "b");
        });
        var world = host.World;
        host.Step();
        world.Destroy(world.Find("b")!);
        host.Step();
        calls.Clear();
        world.SendApplicationPause(true);
        world.SendApplicationPause(false);
        world.SendLowMemory();
        // Of the four behaviours only "a" is enabled, active and not destroyed.
        Assert.Equal(["a.pause True", "a.pause False", "a.low memory"], calls);
    }

    [Fact]
    public void Destroying_a_transform_destroys_its_object_a_template_cannot_be_destroyed_and_destroying_twice_is_once()
    {
        var host = Host(w =>
        {
            var a = Make(w, "a");
            Make(w, "a-child", a.Transform);
            w.CreateTemplate("T").AddComponent<Step>();
        });
        var world = host.World;
        var a = world.Find("a")!;
        // Remembered to show that destruction lowers no count: objects made and objects destroyed
        // are counted separately.
        var made = world.ObjectsMade;
        calls.Clear();
        // A transform cannot go without its object, so this queues the whole object together with
        // its children. The two flags checked next tell queued from carried out.
        world.Destroy(a.Transform);
        Assert.True(a.IsDestroyQueued);
        Assert.False(a.IsDestroyed);
        // The object is already queued. Destroying its component as well must not lead to a second
        // round of disable and destroy callbacks.
        world.Destroy(a.GetComponent<Step>()!);
        var template = world.FindTemplate("T")!;
        var refused = Assert.Throws<InvalidOperationException>(() => world.Destroy(template));
        Assert.Contains("'T'", refused.Message);
        // The queued objects still live through one whole frame, including their start. At its end
        // both are disabled before either is destroyed, the parent ahead of the child each time.
        host.Step();
        Assert.Equal(["a.start", "a-child.start", "a.physics", "a-child.physics", "a.frame", "a-child.frame", "a.late", "a-child.late",
            "a.disabled", "a-child.disabled", "a.destroyed", "a-child.destroyed"], calls);
        Assert.True(a.IsDestroyed);
        // Counts "a" and "a-child": one call on the parent's transform took both.
        Assert.Equal(2, world.ObjectsDestroyed);
        Assert.Equal(made, world.ObjectsMade);
        // The template was not destroyed, so an empty list also shows that templates are not
        // counted among the objects or the roots.
        Assert.Empty(world.Objects);
        Assert.Empty(world.Roots);

        // Once destroyed, destroying again does nothing.
        calls.Clear();
        world.Destroy(a);
        world.Destroy(a.Transform);
        host.Step();
        Assert.Empty(calls);
        Assert.Equal(2, world.ObjectsDestroyed);
    }

    [Fact]
    public void A_destroyed_child_leaves_its_parent_and_a_destroyed_component_is_destroyed_once()
    {
        var host = Host(w =>
        {
            var a = Make(w, "a");
            Make(w, "b", a.Transform);
            Make(w, "c", a.Transform);
        });
        var world = host.World;
        var a = world.Find("a")!;
        var b = world.Find("b")!;
        var step = b.GetComponent<Step>()!;
        world.Destroy(b);
        host.Step();
        // The destroyed child has to leave the parent's list, or the hierarchy would go on
        // pointing to a dead object. It does not become a root either.
        Assert.Equal(["c"], a.Transform.Children.Select(c => c.Name));
        Assert.Null(b.Transform.Parent);
        Assert.Equal(["a"], world.Roots.Select(r => r.Name));

        var c = world.Find("c")!.GetComponent<Step>()!;
        // This time only the component goes; the object "c" stays in the world without it.
        world.Destroy(c);
        host.Step();
        calls.Clear();
        world.Destroy(c);
        // This component went together with its object "b". Destroying it once more has to be as
        // harmless as the repeated call on the line above.
        world.Destroy(step);
        host.Step();
        Assert.Equal(["a.physics", "a.frame", "a.late"], calls);
    }

    [Fact]
    public void A_plain_component_destroyed_leaves_its_object_and_is_gone_from_lookups()
    {
        var host = Host(w => Make(w, "a").SceneObject.AddComponent<BoxCollider>());
        var world = host.World;
        var a = world.Find("a")!;
        var box = a.GetComponent<BoxCollider>()!;
        world.Destroy(box);
        // Until the frame ends, a queued component is still found by lookups.
        Assert.Same(box, a.GetComponent<BoxCollider>());
        host.Step();
        Assert.True(box.IsDestroyed);
        Assert.Null(a.GetComponent<BoxCollider>());
        Assert.DoesNotContain(box, a.Components);
        Assert.False(a.IsDestroyed);
        // Losing a neighbouring component does not disturb the behaviours that stay on the object.
        Assert.Contains("a.frame", calls);
    }

    [Fact]
    public void A_creation_step_that_switches_off_or_destroys_a_later_object_of_the_load_keeps_it_from_being_created()
    {
        calls = [];
        var world = new World();
        world.MakeCurrent();
        world.BeginLoad();
        Assert.True(world.IsLoading);
        // Nothing runs yet. The hook is called from OnCreated in EndLoad, ahead of the objects
        // made after it, when these already exist and can be found by name.
        world.CreateObject("first").AddComponent<Hook>().run = w =>
        {
            w.Find("off")!.SetActive(false);
            w.Destroy(w.Find("doomed")!);
        };
        Make(world, "off");
        Make(world, "doomed");
        Make(world, "last");
        // Creation runs here in the order the objects were made. "off" is inactive by the time its
        // turn comes and is skipped; the hook itself logs nothing.
        world.EndLoad();
        Assert.False(world.IsLoading);
        // Destruction waits for the end of the frame: a queued object is still created.
        Assert.Equal(["doomed.created", "last.created"], calls);
    }

    private sealed class Recorder : Behaviour
    {
        public int level;
        /// <summary>
        /// Starts at -1, a value the test never writes to level, so a creation callback that did
        /// not run can be told from one that ran too early and saw 0.
        /// </summary>
        [NotSceneData] public int levelAtCreation = -1;

        protected internal override void OnCreated() => levelAtCreation = level;
    }

    [Fact]
    public void A_copy_is_created_with_its_data_in_place_and_a_copy_made_during_a_load_waits_for_it_as_its_original_is_switched()
    {
        calls = [];
        var world = new World();
        world.MakeCurrent();
        var template = world.CreateTemplate("T");
        var child = world.CreateTemplateChild("child", template.Transform);
        child.AddComponent<Recorder>().level = 5;
        // No load is running, so the copy is created within this call. Its child reads 5 in
        // OnCreated, which means the data was copied before the callback ran.
        var copy = world.Instantiate(template);
        Assert.Equal(5, copy.Transform.GetChild(0).SceneObject.GetComponent<Recorder>()!.levelAtCreation);

        var parked = world.CreateTemplate("Parked");
        parked.AddComponent<Step>().label = "parked";
        // The switch is part of what a copy takes over: the copy made below is inactive too.
        parked.SetActive(false);
        world.BeginLoad();
        var early = world.Instantiate(parked);
        world.EndLoad();
        Assert.False(early.ActiveInHierarchy);
        // Neither the load's end nor the copying may create an inactive object, and the template's
        // own behaviour is not created either.
        Assert.Empty(calls);
        // The creation that was held back happens at once when the object is first switched on,
        // with no step in between.
        early.SetActive(true);
        Assert.Equal(["parked.created"], calls);
    }

    /// <summary>
    /// Runs an action during creation. The action is assigned after the component is added, so this
    /// works only where creation waits for the end of a load.
    /// </summary>
    private sealed class Hook : Behaviour
    {
        public Action<World>? run;

        protected internal override void OnCreated() => run?.Invoke(World);
    }

    [Fact]
    public void Unloading_disables_then_destroys_everything_but_the_kept_objects_and_nothing_runs_after()
    {
        var host = Host(w =>
        {
            Make(w, "a");
            Make(w, "a-child", w.Find("a")!.Transform);
            var kept = Make(w, "kept");
            // Set on the parent alone; "kept-child" crosses over because it belongs to that
            // object.
            kept.SceneObject.KeepAcrossLoads = true;
            Make(w, "kept-child", kept.Transform);
            // Already disabled before the unload, so it gets a destroy callback but no second
            // disable.
            Make(w, "off").Enabled = false;
        });
        var world = host.World;
        host.Step();
        var ran = false;
        // Posted but not yet run when the world is unloaded. It has to be dropped, not carried out
        // by a later step.
        world.Scheduler.Post(() => ran = true);
        calls.Clear();

        var kept = world.Unload();

        Assert.Equal(["a.disabled", "a-child.disabled", "a.destroyed", "a-child.destroyed", "off.destroyed"], calls);
        // Only the root of the kept hierarchy is returned. The caller now holds it, and it belongs
        // to no list of the old world until it is adopted.
        Assert.Equal(["kept"], kept.Select(k => k.Name));
        Assert.True(world.IsUnloaded);
        Assert.Empty(world.Objects);
        Assert.Empty(world.Roots);
        Assert.False(kept[0].IsDestroyed);

        // The unloaded world runs nothing: no step, no routine.
        calls.Clear();
        host.Step();
        Assert.Empty(calls);
        Assert.False(ran);

        // The next world takes the kept objects in: their steps run there, without a second creation or start.
        var next = new World(world.Clock, "next", 1);
        next.MakeCurrent();
        // The new world knows nothing of the kept objects until Adopt is called, even though it is
        // already the current one.
        Assert.Null(next.FindFirst<Step>());
        next.Adopt(kept);
        Assert.Same(kept[0].GetComponent<Step>(), next.FindFirst<Step>());
        Assert.Same(next, kept[0].World);
        // Adopting the root brings its child in as well, and parent and child keep their relation:
        // only "kept" is a root.
        Assert.Equal(["kept", "kept-child"], next.Objects.Select(o => o.Name));
        Assert.Equal(["kept"], next.Roots.Select(o => o.Name));
        // The phases are called directly, because the host still holds the old world. Frame covers
        // both the frame and the late step, as the expected list shows.
        next.PhysicsStep();
        next.Frame();
        Assert.Equal(["kept.physics", "kept-child.physics", "kept.frame", "kept-child.frame", "kept.late", "kept-child.late"], calls);
    }
}
