using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

public sealed class LifecycleOrderTests
{
    private sealed class Probe : Behaviour
    {
        public static List<string> Calls = [];
        public string label = "";
        public Action<Probe>? onFrame;
        protected internal override void OnCreated() { Calls.Add($"{label}.created"); }
        protected internal override void OnEnabled() => Calls.Add($"{label}.enabled");
        protected internal override void OnStart() { Calls.Add($"{label}.start"); }
        protected internal override void OnFrame() { Calls.Add($"{label}.frame"); onFrame?.Invoke(this); }
        protected internal override void OnPhysicsStep() => Calls.Add($"{label}.physics");
        protected internal override void OnLateFrame() => Calls.Add($"{label}.late");
        protected internal override void OnDisabled() => Calls.Add($"{label}.disabled");
        protected internal override void OnDestroyed() => Calls.Add($"{label}.destroyed");
    }

    private static (HeadlessHost Host, List<string> Calls) Scene(params string[] labels)
    {
        var calls = new List<string>();
        Probe.Calls = calls;
        var host = HeadlessHost.Create(w =>
        {
            foreach (var l in labels) w.CreateObject(l).AddComponent<Probe>().label = l;
        }, frameSeconds: 0.02);
        return (host, calls);
    }

    [Fact]
    public void Loaded_scene_creates_everything_before_any_start_and_starts_before_first_frame()
    {
        var (host, calls) = Scene("a", "b");
        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled"], calls);
        calls.Clear();
        host.Step();
        Assert.Equal(["a.start", "b.start", "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late"], calls);
    }

    [Fact]
    public void Object_made_at_run_time_is_created_at_once_and_started_before_its_next_frame()
    {
        var (host, calls) = Scene("a");
        Probe? made = null;
        ((Probe)host.World.Find("a")!.Components[1]).onFrame = p =>
        {
            if (made is not null) return;
            var o = p.World.CreateObject("n");
            made = o.AddComponent<Probe>();
            made.label = "n";
        };
        host.Step();
        Assert.Contains("a.frame", calls);
        // label was set after AddComponent returned, so creation logged an empty label
        Assert.Contains(".created", calls);
        calls.Clear();
        host.Step();
        Assert.Equal(["n.start", "a.physics", "n.physics", "a.frame", "n.frame", "a.late", "n.late"], calls);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_disable_then_destroy_and_then_counts_as_missing()
    {
        var (host, calls) = Scene("a", "b");
        var b = host.World.Find("b")!;
        host.Step();
        ((Probe)host.World.Find("a")!.Components[1]).onFrame = p => p.World.Destroy(b);
        calls.Clear();
        host.Step();
        Assert.Equal(["a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late", "b.disabled", "b.destroyed"], calls);
        Assert.True(b.IsDestroyed);
        Assert.False(b.Components[1].Exists());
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
        Assert.Equal(["a.disabled", "a.enabled", "a.physics", "a.frame", "a.late"], calls);
    }
}
