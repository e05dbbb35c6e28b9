/*
 * Pins the order in which a world calls the lifecycle methods of its behaviours, from creation
 * through start, physics, frame and late frame to destruction. Each Probe writes its calls to a
 * shared static list, and hooks let a test create, disable or destroy things from inside a
 * callback. The table-driven test joins that list into one string and compares it with the case's
 * expected text; the other tests compare lists directly. The static list must be in place before
 * the host is created, because loading already triggers callbacks.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

public sealed class LifecycleOrderTests
{
    /// <summary>Logs every callback as "label.step"; a hook registered for "label.step" runs once, right after it.</summary>
    private class Probe : Behaviour
    {
        /// <summary>
        /// Static so that probes made inside callbacks log to the same list as those of the loaded
        /// scene. Tests of one xUnit class run one after another by default, so they take turns
        /// with it.
        /// </summary>
        public static List<string> Calls = [];
        public static Dictionary<string, Action<Probe>> Hooks = [];
        public string label = "";
        /// <summary>
        /// Unlike a hook, this runs on every frame until it is replaced, so a callback that should
        /// act once needs its own guard.
        /// </summary>
        public Action<Probe>? onFrame;

        // Made at run time, a probe is created inside AddComponent, before a label can be set: use the object's name.
        private string Label => label.Length > 0 ? label : Name + Suffix;
        /// <summary>
        /// Keeps two probes on one object apart in the log: for object "a", the Probe logs
        /// "a.start" and the Extra "a+.start".
        /// </summary>
        protected virtual string Suffix => "";

        private void Log(string step)
        {
            var key = $"{Label}.{step}";
            // Logged before the hook runs, so whatever the hook sets off appears after the call
            // that caused it.
            Calls.Add(key);
            // Removed before it is called, so the hook cannot fire again. With "a.frame" hooked
            // and two frames run, only the first frame makes the new object.
            if (Hooks.Remove(key, out var hook)) hook(this);
        }

        protected internal override void OnCreated() => Log("created");
        protected internal override void OnEnabled() => Log("enabled");
        protected internal override void OnStart() => Log("start");
        protected internal override void OnFrame() { Log("frame"); onFrame?.Invoke(this); }
        protected internal override void OnPhysicsStep() => Log("physics");
        protected internal override void OnLateFrame() => Log("late");
        protected internal override void OnDisabled() => Log("disabled");
        protected internal override void OnDestroyed() => Log("destroyed");
    }

    /// <summary>A second probe type, logged as "name+", for components added to an object that has a probe.</summary>
    private sealed class Extra : Probe
    {
        protected override string Suffix => "+";
    }

    private static (HeadlessHost Host, List<string> Calls) Scene(params string[] labels)
    {
        var calls = new List<string>();
        // Set before Create, because the created and enabled calls of the load are logged while it
        // runs.
        Probe.Calls = calls;
        var host = HeadlessHost.Create(w =>
        {
            foreach (var l in labels) w.CreateObject(l).AddComponent<Probe>().label = l;
        }, frameSeconds: 0.02);
        return (host, calls);
    }

    /// <summary>
    /// A lifecycle case: the objects of the loaded scene (a leading '!' makes one inactive), hooks
    /// that act inside callbacks, a script run after the load, and every call expected, with "|"
    /// where a frame begins.
    /// </summary>
    private sealed record Case(string[] Objects, Dictionary<string, Action<Probe>> Hooks, Action<Script> Run, string Expected);

    private sealed class Script(HeadlessHost host)
    {
        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // The mark goes in before Step, so calls made between frames, such as an Enable,
                // stand before the next "|".
                Probe.Calls.Add("|");
                host.Step();
            }
        }

        public void Enable(string name, bool value = true) => Object(name).GetComponent<Probe>()!.Enabled = value;
        public void Activate(string name, bool value = true) => Object(name).SetActive(value);
        /// <summary>
        /// Goes through Objects instead of Find, which passes over inactive objects: Activate must
        /// reach one that is switched off. First throws if no object has the name.
        /// </summary>
        private SceneObject Object(string name) => host.World.Objects.First(o => o.Name == name);
    }

    private static Probe Make(World world, string name) => world.CreateObject(name).AddComponent<Probe>();

    /// <summary>
    /// Read each expected text against its hook. An object made in a.start still gets n.start
    /// before a.physics, while one made in a.frame is created and enabled at once but waits for the
    /// next "|" to start. When b.start disables a, a.start is missing from that frame and comes in
    /// the one after a is enabled again. Destruction comes after the late calls, first disabled and
    /// then destroyed. Two bars with nothing between them are a frame in which no probe was called.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["object made during creation"] = new(["a"],
            new() { ["a.created"] = p => Make(p.World, "n") },
            s => s.Frames(1),
            "a.created n.created n.enabled a.enabled | n.start a.start n.physics a.physics n.frame a.frame n.late a.late"),
        ["component added to its own object during creation"] = new(["a"],
            new() { ["a.created"] = p => p.SceneObject.AddComponent<Extra>() },
            s => s.Frames(1),
            "a.created a+.created a+.enabled a.enabled | a+.start a.start a+.physics a.physics a+.frame a.frame a+.late a.late"),
        ["object made during start starts in the same frame"] = new(["a"],
            new() { ["a.start"] = p => Make(p.World, "n") },
            s => s.Frames(1),
            "a.created a.enabled | a.start n.created n.enabled n.start a.physics n.physics a.frame n.frame a.late n.late"),
        ["object made during a frame starts before its first frame, the next one"] = new(["a"],
            new() { ["a.frame"] = p => Make(p.World, "n") },
            s => s.Frames(2),
            "a.created a.enabled | a.start a.physics a.frame n.created n.enabled a.late | n.start a.physics n.physics a.frame n.frame a.late n.late"),
        ["component added to its own object during a frame"] = new(["a"],
            new() { ["a.frame"] = p => p.SceneObject.AddComponent<Extra>() },
            s => s.Frames(2),
            "a.created a.enabled | a.start a.physics a.frame a+.created a+.enabled a.late | a+.start a.physics a+.physics a.frame a+.frame a.late a+.late"),
        ["disabled during creation: no start until enabled"] = new(["a"],
            new() { ["a.created"] = p => p.Enabled = false },
            s => { s.Frames(2); s.Enable("a"); s.Frames(1); },
            "a.created | | a.enabled | a.start a.physics a.frame a.late"),
        ["disabled by another's start before its own start"] = new(["b", "a"],
            new() { ["b.start"] = p => p.World.Find("a")!.GetComponent<Probe>()!.Enabled = false },
            s => { s.Frames(1); s.Enable("a"); s.Frames(1); },
            "b.created b.enabled a.created a.enabled | b.start a.disabled b.physics b.frame b.late a.enabled | a.start b.physics a.physics b.frame a.frame b.late a.late"),
        ["inactive at load: created when first activated"] = new(["!a"],
            [],
            s => { s.Frames(1); s.Activate("a"); s.Frames(1); },
            "| a.created a.enabled | a.start a.physics a.frame a.late"),
        ["disabled later in the same walk: skipped for the rest of the frame"] = new(["a", "b"],
            new() { ["a.physics"] = p => p.World.Find("b")!.GetComponent<Probe>()!.Enabled = false },
            s => s.Frames(1),
            "a.created a.enabled b.created b.enabled | a.start b.start a.physics b.disabled a.frame a.late"),
        ["made and destroyed in the same frame: never started"] = new(["a"],
            new() { ["a.frame"] = p => p.World.Destroy(Make(p.World, "n").SceneObject) },
            s => s.Frames(2),
            "a.created a.enabled | a.start a.physics a.frame n.created n.enabled a.late n.disabled n.destroyed | a.physics a.frame a.late"),
        ["destroyed in its own start: the frame runs, then it goes"] = new(["a"],
            new() { ["a.start"] = p => p.World.Destroy(p.SceneObject) },
            s => s.Frames(2),
            "a.created a.enabled | a.start a.physics a.frame a.late a.disabled a.destroyed |"),
        ["one component destroyed: the object and its others stay"] = new(["a"],
            new() { ["a.created"] = p => p.SceneObject.AddComponent<Extra>(), ["a.frame"] = p => p.World.Destroy(p.SceneObject.GetComponent<Extra>()!) },
            s => s.Frames(2),
            "a.created a+.created a+.enabled a.enabled | a+.start a.start a+.physics a.physics a+.frame a.frame a+.late a.late a+.disabled a+.destroyed | a.physics a.frame a.late"),
        ["component added while its object is being destroyed: it goes too"] = new(["a"],
            new() { ["a.frame"] = p => p.World.Destroy(p.SceneObject), ["a.disabled"] = p => p.SceneObject.AddComponent<Extra>() },
            s => s.Frames(1),
            "a.created a.enabled | a.start a.physics a.frame a.late a.disabled a+.created a+.enabled a+.disabled a.destroyed a+.destroyed"),
    };

    /// <summary>
    /// Only the names travel as theory data; the test looks up the case itself, which holds
    /// delegates, by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Lifecycle_order(string name)
    {
        var c = Cases[name];
        var calls = new List<string>();
        Probe.Calls = calls;
        // A copy, because Log removes each hook as it fires and would otherwise empty the shared
        // table of cases.
        Probe.Hooks = new Dictionary<string, Action<Probe>>(c.Hooks);
        var host = HeadlessHost.Create(w =>
        {
            foreach (var o in c.Objects)
            {
                // The '!' is only a mark for the test and is cut from the name, so "!a" logs as
                // "a".
                var obj = w.CreateObject(o.TrimStart('!'));
                obj.AddComponent<Probe>();
                // Comes after AddComponent, yet the case "inactive at load" expects no a.created
                // before its first frame: during a load the callbacks wait until the whole scene
                // has been built.
                if (o.StartsWith('!')) obj.SetActive(false);
            }
        }, frameSeconds: 0.02);
        // By now the list already holds the calls of the load, which is why most expected texts
        // begin before the first "|".
        c.Run(new Script(host));
        Assert.Equal(c.Expected, string.Join(' ', calls));
    }

    [Fact]
    public void Loaded_scene_creates_everything_before_any_start_and_starts_before_first_frame()
    {
        var (host, calls) = Scene("a", "b");
        // Creation and enabling go object by object, not all creations first and then all
        // enablings.
        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled"], calls);
        calls.Clear();
        host.Step();
        // Each phase runs over all probes before the next phase begins, in the order the objects
        // were made.
        Assert.Equal(["a.start", "b.start", "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late"], calls);
    }

    [Fact]
    public void Object_made_at_run_time_is_created_at_once_and_started_before_its_next_frame()
    {
        var (host, calls) = Scene("a");
        // Guards the callback, which runs again in the second frame and would otherwise make
        // another "n".
        Probe? made = null;
        ((Probe)host.World.Find("a")!.Components[1]).onFrame = p =>
        {
            if (made is not null) return;
            var o = p.World.CreateObject("n");
            made = o.AddComponent<Probe>();
            // Too late for the first two calls: created and enabled were logged inside
            // AddComponent under the object's name, which is also "n".
            made.label = "n";
        };
        host.Step();
        // There is no n.late: a probe that has not started is left out of the rest of the frame.
        Assert.Equal(["a.created", "a.enabled", "a.start", "a.physics", "a.frame", "n.created", "n.enabled", "a.late"], calls);
        calls.Clear();
        host.Step();
        // The new probe's start comes ahead of even a.physics, and a does not start a second time.
        Assert.Equal(["n.start", "a.physics", "n.physics", "a.frame", "n.frame", "a.late", "n.late"], calls);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_disable_then_destroy_and_then_counts_as_missing()
    {
        var (host, calls) = Scene("a", "b");
        var b = host.World.Find("b")!;
        // Uses up the start calls, so the list checked below holds only the frame that destroys b.
        host.Step();
        ((Probe)host.World.Find("a")!.Components[1]).onFrame = p => p.World.Destroy(b);
        calls.Clear();
        host.Step();
        // Destroy is called in a.frame, yet b still gets its frame and late calls; only then is it
        // disabled and destroyed.
        Assert.Equal(["a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late", "b.disabled", "b.destroyed"], calls);
        Assert.True(b.IsDestroyed);
        // Index 1 is the probe, since index 0 holds the object's Transform.
        Assert.False(b.Components[1].Exists());
        // Passes b to the assert, and so fails, only if the search still returns the probe
        // labelled "b"; finding a's probe gives null.
        Assert.Null(host.World.FindFirst<Probe>() is { label: "b" } ? b : null);
        calls.Clear();
        host.Step();
        Assert.DoesNotContain("b.frame", calls);
    }

    [Fact]
    public void Deactivating_and_reactivating_calls_disable_and_enable_without_second_creation()
    {
        var (host, calls) = Scene("a");
        host.Step();
        calls.Clear();
        var a = host.World.Find("a")!;
        a.SetActive(false);
        host.Step();
        a.SetActive(true);
        host.Step();
        // The step taken while a was inactive adds nothing, and reactivation brings neither
        // a.created nor a.start again.
        Assert.Equal(["a.disabled", "a.enabled", "a.physics", "a.frame", "a.late"], calls);
    }
}
