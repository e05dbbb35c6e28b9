/*
 * Checks when animation events fire as a clip's clock moves, and which component methods they
 * call. The timing tests build an AnimatorRig from inline JSON, step its host by whole frames and
 * read the order of calls from its Calls component. The receiver tests go through Play, which puts
 * chosen component types beside an animator whose clip raises Hear on entry, and read warnings and
 * errors from the log capture. The class is in the "Static state" collection, and xUnit does not
 * run tests of one collection in parallel.
 */
using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Animation;

/// <summary>When a clip's events fire, and which operations they reach.</summary>
[Collection("Static state")]
public sealed class AnimationEventTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Events_at_the_start_fire_in_the_first_update_also_when_frozen_and_once_per_entry()
    {
        var rig = AnimatorRig.Create("""
        { "states": [ { "name": "Once", "length": 1, "events": [ { "time": 0, "operation": "A" }, { "time": 1, "operation": "B" } ] } ] }
        """);
        // At speed 0 the clock stays at 0, yet an event at time 0 is due on entry: five frames
        // give one A, not five and not none.
        rig.Animator.speed = 0;
        rig.Host.Step(5);
        Assert.Equal(["A"], rig.Calls.Log);
        Assert.Equal(0f, rig.Animator.NormalizedTime);

        rig.Animator.speed = 1;
        rig.Host.Step(30); // a clip that does not loop fires its end once and not its start again
        Assert.Equal(["A", "B"], rig.Calls.Log);
        Assert.Equal(1f, rig.Animator.NormalizedTime);

        // Playing the state that is already current counts as a new entry, so its start event is
        // due again. One frame reaches 0.1 s, too early for a second B.
        rig.Animator.Play("Once");
        rig.Host.Step();
        Assert.Equal(["A", "B", "A"], rig.Calls.Log);
    }

    [Theory]
    [InlineData(0.3, 1, 7, 3)]      // 2.1 s of a one-second loop: its start at 0, 1 and 2 s
    [InlineData(0.25, 1, 8, 3)]     // 2 s: a loop that ends exactly on a frame fires its start once, not again in the next
    [InlineData(0.25, 0.1, 1, 3)]   // one frame crosses several loops: each crossing fires
    [InlineData(0.25, 0.05, 1, 5)]
    [InlineData(0.25, 0.01, 1, 9)]  // 25 loops in one frame: capped, so a frame cannot stall on a tiny clip
    public void A_looping_clip_fires_its_start_event_each_time_it_begins_again(double frameSeconds, double length, int frames, int calls)
    {
        // The invariant culture writes a length of 0.05 with a point; a culture with a decimal
        // comma would break the JSON.
        var rig = AnimatorRig.Create($$"""
        { "states": [ { "name": "Loop", "length": {{length.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "loop": true,
                        "events": [ { "time": 0, "operation": "A" } ] } ] }
        """, frameSeconds);
        rig.Host.Step(frames);
        Assert.Equal(calls, rig.Calls.Log.Count);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_clip_and_its_transitions_for_that_update()
    {
        var rig = AnimatorRig.Create("""
        { "parameters": [ { "name": "Go", "type": "bool", "default": true } ],
          "states": [
            { "name": "A", "length": 1, "loop": true, "events": [ { "time": 0.1, "operation": "Jump" }, { "time": 0.2, "operation": "B" } ] },
            { "name": "Next", "length": 0.5, "events": [ { "time": 0, "operation": "C" } ] },
            { "name": "End" } ],
          "transitions": [
            { "from": "A", "to": "End", "exitTime": 0.15, "conditions": [ { "parameter": "Go", "mode": "true" } ] },
            { "from": "Next", "to": "End", "conditions": [ { "parameter": "Go", "mode": "true" } ] } ] }
        """, 0.25);
        rig.Calls.OnJump = c => c.GetComponent<Animator>()!.Play("Next");
        rig.Host.Step(); // crosses 0.1, 0.15 and 0.2 in one update
        Assert.Equal(["Jump"], rig.Calls.Log);
        Assert.Equal("Next", rig.Animator.CurrentState);
        // The rest of the 0.25 s frame is not carried into Next: its clock stays at 0, and its own
        // event and transition wait for the next update.
        Assert.Equal(0f, rig.Animator.NormalizedTime);
        rig.Host.Step();
        Assert.Equal(["Jump", "C"], rig.Calls.Log);
        Assert.Equal("End", rig.Animator.CurrentState);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("controller")]
    public void An_event_that_stops_its_animator_fires_no_more_of_the_clip(string how)
    {
        // B at 0.2 lies in the same 0.25 s frame as Jump at 0.1, so the stop made by Jump is what
        // keeps it out of the log.
        var rig = AnimatorRig.Create("""
        { "states": [ { "name": "A", "length": 1, "loop": true, "events": [ { "time": 0.1, "operation": "Jump" }, { "time": 0.2, "operation": "B" } ] },
                      { "name": "Gone" } ],
          "transitions": [ { "from": "A", "to": "Gone", "exitTime": 0 } ] }
        """, 0.25);
        var other = AnimatorController.FromJson("""{ "states": [ { "name": "Other", "loop": true } ] }""");
        rig.Calls.OnJump = c =>
        {
            var a = c.GetComponent<Animator>()!;
            switch (how)
            {
                case "disable": a.Enabled = false; break;
                case "deactivate": c.SceneObject.SetActive(false); break;
                default: a.Controller = other; break;
            }
        };
        rig.Host.Step();
        Assert.Equal(["Jump"], rig.Calls.Log);
        // A new controller starts in its own default state; the old one's transitions are not taken into it.
        if (how == "controller") Assert.Equal("Other", rig.Animator.CurrentState);
        rig.Host.Step();
        Assert.Equal(["Jump"], rig.Calls.Log);
    }

    /// <summary>
    /// The clip does not loop and its event sits at time 0, so Hear is raised once per entry
    /// however many frames follow. The counts of 1 below rest on that.
    /// </summary>
    private const string OneEvent = """{ "states": [ { "name": "A", "length": 1, "events": [ { "time": 0, "operation": "Hear" } ] } ] }""";

    /// <summary>
    /// Hear is private, and .NET reflection on a derived type does not list the private methods of
    /// its base, so finding it for Derived takes a look at Base itself.
    /// </summary>
    private class Base : Component
    {
        public readonly List<string> Heard = [];
        private void Hear() => Heard.Add("base");
    }

    private sealed class Derived : Base;

    /// <summary>
    /// This Hear does not override the private one in Base; they are two methods of one name. Heard
    /// would hold two entries if both were called.
    /// </summary>
    private sealed class Overriding : Base
    {
        private void Hear() => Heard.Add("derived");
    }

    private sealed class ReturnsValue : Component
    {
        public int Count;
        public int Hear() => ++Count;
    }

    /// <summary>
    /// Has a method of the right name that the event cannot call, as it needs an argument. Generic
    /// below is the same case with a type argument.
    /// </summary>
    private sealed class WithArgument : Component
    {
        public int Count;
        public void Hear(int times) => Count += times;
    }

    private sealed class Generic : Component
    {
        public int Count;
        public void Hear<T>() => Count++;
    }

    private sealed class Throws : Component
    {
        public void Hear() => throw new InvalidOperationException("broken receiver");
    }

    /// <summary>
    /// Returns the host before its first step, so the caller decides when Hear is raised. The
    /// callback must have run by the time Create returns, or model would still be null.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Model) Play(string controllerName, params Type[] components)
    {
        SceneObject? model = null;
        var host = HeadlessHost.Create(w =>
        {
            model = w.CreateObject("model");
            model.AddComponent<Animator>().Controller = AnimatorController.FromJson(OneEvent, controllerName);
            foreach (var c in components) model.AddComponent(c);
        });
        return (host, model!);
    }

    [Fact]
    public void An_event_reaches_the_parameterless_operation_of_its_name_on_every_component()
    {
        // Throws comes first in the list, so the components after it show that the event goes on
        // past an exception.
        var (host, model) = Play("events-" + Guid.NewGuid(), typeof(Throws), typeof(Derived), typeof(Overriding), typeof(ReturnsValue),
            typeof(WithArgument), typeof(Generic));
        host.Step();

        Assert.Equal(["base"], model.GetComponent<Derived>()!.Heard);          // found on a base class, also when private
        Assert.Equal(["derived"], model.GetComponent<Overriding>()!.Heard);    // the nearest declaration wins
        Assert.Equal(1, model.GetComponent<ReturnsValue>()!.Count);            // a result is dropped
        Assert.Equal(0, model.GetComponent<WithArgument>()!.Count);            // an operation that takes arguments is not the one
        Assert.Equal(0, model.GetComponent<Generic>()!.Count);
        Assert.Equal(1, host.World.ExceptionCount);     // one component throwing does not stop the others
        Assert.Contains(log.Errors, m => m.Contains("Animation event 'Hear'") && m.Contains("broken receiver"));
        Assert.DoesNotContain(log.Warnings, m => m.Contains("'Hear'"));
    }

    [Fact]
    public void An_event_nobody_receives_warns_once_per_controller()
    {
        // A given warning is remembered by controller name and beyond the life of one host, as the
        // second run below shows. Fresh names keep earlier runs from using up the warning.
        string first = "events-" + Guid.NewGuid(), second = "events-" + Guid.NewGuid();
        Play(first, typeof(WithArgument), typeof(Generic)).Host.Step(30);
        // This controller is parsed anew and its model has another component, but the name is the
        // same, so no second warning is due.
        Play(first, typeof(Calls)).Host.Step(30);
        Play(second, typeof(Calls)).Host.Step(30); // another controller, same event: warned again
        Assert.Single(log.Warnings, m => m.Contains($"Animation event 'Hear' of controller '{first}' found no component"));
        Assert.Single(log.Warnings, m => m.Contains($"Animation event 'Hear' of controller '{second}' found no component"));
    }
}
