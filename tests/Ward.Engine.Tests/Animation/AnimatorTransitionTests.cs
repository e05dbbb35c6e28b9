/*
 * Pins down the rules by which an animator leaves a state, using small controllers written as JSON
 * inside the tests. AnimatorRig.Create turns such a text into a host with one animator. A test
 * then sets parameters, steps the host, and reads the current state, the normalized time or the
 * log of fired events. Frames last 0.1 s, so with a 1 s clip an exit time of 0.5 means frame 5.
 * Several tests step past the point where the animator has nothing to do, because a later change
 * must start its search for a transition again.
 */
using System.Globalization;

namespace Ward.Engine.Tests.Animation;

/// <summary>When an animator leaves its state: conditions, exit times, and which transition wins.</summary>
public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// None of these has a default, and the tests rely on them starting as false, 0 or not set.
    /// This is a fragment of an object without its braces, meant to be placed inside a larger JSON
    /// text.
    /// </summary>
    private const string Parameters = """
      "parameters": [ { "name": "On", "type": "bool" }, { "name": "Speed", "type": "float" },
                      { "name": "Level", "type": "int" }, { "name": "Hit", "type": "trigger" } ]
    """;

    /// <summary>
    /// The raw string starts with two dollar signs, so single braces are plain JSON and only
    /// doubled ones insert a value. B has no way out, so a state of B after several steps means
    /// that the condition held at some point.
    /// </summary>
    private static AnimatorRig Gate(string conditions) => AnimatorRig.Create($$"""
    { {{Parameters}},
      "states": [ { "name": "A", "loop": true }, { "name": "B", "loop": true } ],
      "transitions": [ { "from": "A", "to": "B", "conditions": [ {{conditions}} ] } ] }
    """);

    /// <summary>
    /// Limits are strict for greater and less, which the rows with equal values check. For an int
    /// parameter the fraction of the condition's value is cut off, not rounded: 2.6 becomes 2, so
    /// it equals 2, whereas rounding would give 3.
    /// </summary>
    [Theory]
    [InlineData("On", "true", 0, "1", true)]
    [InlineData("On", "true", 0, "0", false)]
    [InlineData("On", "false", 0, "0", true)]
    [InlineData("On", "false", 0, "1", false)]
    [InlineData("Speed", "greater", 0.5, "0.51", true)]
    [InlineData("Speed", "greater", 0.5, "0.5", false)]
    [InlineData("Speed", "less", 0.5, "0.49", true)]
    [InlineData("Speed", "less", 0.5, "0.5", false)]
    [InlineData("Level", "greater", 2, "3", true)]
    [InlineData("Level", "greater", 2, "2", false)]
    [InlineData("Level", "less", 2, "1", true)]
    [InlineData("Level", "less", 2, "2", false)]
    [InlineData("Level", "equals", 2, "2", true)]
    [InlineData("Level", "equals", 2, "3", false)]
    [InlineData("Level", "equals", 2.6, "2", true)]   // an int condition compares whole numbers
    [InlineData("Level", "notEqual", 2, "3", true)]
    [InlineData("Level", "notEqual", 2, "2", false)]
    [InlineData("Level", "notEqual", 2.6, "2", false)]
    [InlineData("Hit", "trigger", 0, "1", true)]
    [InlineData("Hit", "trigger", 0, "0", false)]
    public void A_condition_holds_by_its_mode(string parameter, string mode, double value, string set, bool taken)
    {
        // The invariant culture keeps the decimal point; a culture that writes 0.5 with a comma
        // would produce invalid JSON.
        var rig = Gate($$"""{ "parameter": "{{parameter}}", "mode": "{{mode}}", "value": {{value.ToString(CultureInfo.InvariantCulture)}} }""");
        var a = rig.Animator;
        var v = float.Parse(set, CultureInfo.InvariantCulture);
        switch (parameter)
        {
            case "On": a.SetBool("On", v != 0); break;
            case "Speed": a.SetFloat("Speed", v); break;
            case "Level": a.SetInteger("Level", (int)v); break;
            case "Hit": if (v != 0) a.SetTrigger("Hit"); break;
        }
        rig.Host.Step(3);
        Assert.Equal(taken ? "B" : "A", a.CurrentState);
    }

    /// <summary>
    /// On and Hit hold but Speed is still 0, so nothing is taken for three updates. Writing Speed
    /// then completes the set, and the trigger set earlier must still be there to be used.
    /// </summary>
    [Fact]
    public void Every_condition_of_a_transition_must_hold()
    {
        var rig = Gate("""{ "parameter": "On", "mode": "true" }, { "parameter": "Speed", "mode": "greater", "value": 1 }, { "parameter": "Hit", "mode": "trigger" }""");
        var a = rig.Animator;
        a.SetBool("On", true);
        a.SetTrigger("Hit");
        rig.Host.Step(3);
        Assert.Equal("A", a.CurrentState);
        Assert.True(a.IsTriggerSet("Hit")); // a trigger is consumed only by the transition that is taken
        // This write must wake an animator that has already searched in vain; the very next update
        // takes the transition.
        a.SetFloat("Speed", 2);
        rig.Host.Step();
        Assert.Equal("B", a.CurrentState);
        Assert.False(a.IsTriggerSet("Hit"));
    }

    [Fact]
    public void A_reset_trigger_starts_nothing()
    {
        var rig = Gate("""{ "parameter": "Hit", "mode": "trigger" }""");
        rig.Animator.SetTrigger("Hit");
        // Both calls come before any step, so no update ever sees the trigger set.
        rig.Animator.ResetTrigger("Hit");
        rig.Host.Step(3);
        Assert.Equal("A", rig.Animator.CurrentState);
    }

    /// <summary>
    /// Own and Any each satisfy two transitions, so the result depends on order alone. The
    /// any-state transitions stand last in the text, which separates the rule that they go first
    /// from plain file order.
    /// </summary>
    private const string Priorities = """
    { "parameters": [ { "name": "Own", "type": "bool" }, { "name": "Any", "type": "bool" }, { "name": "Second", "type": "bool" } ],
      "states": [ { "name": "A", "loop": true }, { "name": "Mine", "loop": true }, { "name": "Other", "loop": true },
                  { "name": "Everywhere", "loop": true }, { "name": "Later", "loop": true } ],
      "transitions": [
        { "from": "A", "to": "Mine", "conditions": [ { "parameter": "Own", "mode": "true" } ] },
        { "from": "A", "to": "Other", "conditions": [ { "parameter": "Own", "mode": "true" } ] },
        { "from": "any", "to": "Everywhere", "conditions": [ { "parameter": "Any", "mode": "true" } ] },
        { "from": "any", "to": "Later", "conditions": [ { "parameter": "Any", "mode": "true" } ] },
        { "from": "any", "to": "Later", "conditions": [ { "parameter": "Second", "mode": "true" } ] }
      ] }
    """;

    /// <summary>
    /// In the third row both Own and Second hold: Later wins over Mine although its transition is
    /// the last one written, because any-state transitions are searched first.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "Mine")]         // the state's own transitions in file order
    [InlineData(true, true, false, "Everywhere")]    // any-state transitions before the state's own, in file order
    [InlineData(true, false, true, "Later")]
    public void The_first_transition_that_holds_is_taken(bool own, bool any, bool second, string expected)
    {
        var rig = AnimatorRig.Create(Priorities);
        rig.Animator.SetBool("Own", own);
        rig.Animator.SetBool("Any", any);
        rig.Animator.SetBool("Second", second);
        // A single step, because the conditions go on holding and a further update could move on
        // from the state just reached.
        rig.Host.Step();
        Assert.Equal(expected, rig.Animator.CurrentState);
    }

    /// <summary>
    /// Seven frames of 0.1 s are stepped in total. Without restarts they add up to 0.7 s of a 10 s
    /// clip, which is 0.07, with one start event. With restarts in updates 3, 4 and 5 the start
    /// fires in updates 1, 4, 5 and 6, and the two frames after the last restart give 0.2 s, or
    /// 0.02.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0.07)]  // an any-state transition does not restart the state it leads to
    [InlineData(true, 4, 0.02)]   // unless the file allows it: then it restarts it in every update the condition holds
    public void An_any_state_transition_into_the_current_state_restarts_it_only_when_allowed(bool toSelf, int starts, double time)
    {
        var rig = AnimatorRig.Create($$"""
        { "parameters": [ { "name": "Go", "type": "bool" } ],
          "states": [ { "name": "S", "length": 10, "events": [ { "time": 0, "operation": "A" } ] } ],
          "transitions": [ { "from": "any", "to": "S", "canTransitionToSelf": {{(toSelf ? "true" : "false")}},
                             "conditions": [ { "parameter": "Go", "mode": "true" } ] } ] }
        """);
        rig.Host.Step(2);  // the start of S fires in the first update; then the animator rests
        rig.Animator.SetBool("Go", true);
        rig.Host.Step(3);  // allowed: restarted in each of these updates, its start firing in the next
        // Cleared so that the last two updates run without a restart; the last restart's event can
        // then fire and the time can grow.
        rig.Animator.SetBool("Go", false);
        rig.Host.Step(2);
        Assert.Equal("S", rig.Animator.CurrentState);
        Assert.Equal(starts, rig.Calls.Log.Count);
        Assert.Equal((float)time, rig.Animator.NormalizedTime, 4);
    }

    [Fact]
    public void A_state_that_restarts_itself_at_an_exit_time_does_so_on_every_pass()
    {
        var rig = AnimatorRig.Create("""
        { "states": [ { "name": "S", "length": 1, "loop": true, "events": [ { "time": 0, "operation": "A" } ] } ],
          "transitions": [ { "from": "any", "to": "S", "canTransitionToSelf": true, "exitTime": 0.5 } ] }
        """);
        rig.Host.Step(20); // restarted at frames 5, 10, 15 and 20; each start fires in the update after
        // The start events fall in updates 1, 6, 11 and 16. The restart at frame 20 has not fired
        // its own yet, so the count is 4 and not 5.
        Assert.Equal(4, rig.Calls.Log.Count);
        // Exactly 0, because frame 20 is itself a restart and the new pass has not advanced.
        Assert.Equal(0f, rig.Animator.NormalizedTime);
    }

    /// <summary>
    /// An exit time with no conditions is enough to leave a state. Even an exit time of 0 needs one
    /// update, since transitions are taken while stepping and not when the state is entered.
    /// </summary>
    [Theory]
    [InlineData(0.5, 5)]   // the clip is 1 s, a frame 0.1 s: taken in the update that reaches half the clip
    [InlineData(1.0, 10)]
    [InlineData(1.5, 15)]  // a looping state counts on past the end of its clip
    [InlineData(0.0, 1)]
    public void An_exit_time_waits_for_the_clip(double exitTime, int frame)
    {
        var rig = AnimatorRig.Create($$"""
        { "states": [ { "name": "A", "loop": true }, { "name": "B" } ],
          "transitions": [ { "from": "A", "to": "B", "exitTime": {{exitTime.ToString(CultureInfo.InvariantCulture)}} } ] }
        """);
        Assert.Equal(frame, rig.FramesUntil("B"));
        // The new state starts at 0 in the frame that enters it; no time from the old state is
        // carried over.
        Assert.Equal(0f, rig.Animator.NormalizedTime);
    }

    /// <summary>
    /// Never has the earliest exit time, but its condition fails, so it must not count. Late stands
    /// before Early in the text, so keeping the first match would leave at frame 8 instead of frame
    /// 3.
    /// </summary>
    [Fact]
    public void The_earliest_exit_time_among_the_transitions_that_hold_is_kept()
    {
        var rig = AnimatorRig.Create("""
        { "parameters": [ { "name": "Go", "type": "bool", "default": true }, { "name": "No", "type": "bool" } ],
          "states": [ { "name": "A", "loop": true }, { "name": "Late" }, { "name": "Early" }, { "name": "Never" } ],
          "transitions": [
            { "from": "A", "to": "Never", "exitTime": 0.1, "conditions": [ { "parameter": "No", "mode": "true" } ] },
            { "from": "A", "to": "Late", "exitTime": 0.8, "conditions": [ { "parameter": "Go", "mode": "true" } ] },
            { "from": "A", "to": "Early", "exitTime": 0.3, "conditions": [ { "parameter": "Go", "mode": "true" } ] } ] }
        """);
        Assert.Equal(3, rig.FramesUntil("Early"));
    }

    /// <summary>
    /// Go stays true throughout, so an update that went on searching after a transition would run
    /// from A through B to C in one step.
    /// </summary>
    [Fact]
    public void One_transition_at_most_per_update()
    {
        var rig = AnimatorRig.Create("""
        { "parameters": [ { "name": "Go", "type": "bool", "default": true } ],
          "states": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ],
          "transitions": [
            { "from": "A", "to": "B", "conditions": [ { "parameter": "Go", "mode": "true" } ] },
            { "from": "B", "to": "C", "conditions": [ { "parameter": "Go", "mode": "true" } ] } ] }
        """);
        rig.Host.Step();
        Assert.Equal("B", rig.Animator.CurrentState);
        rig.Host.Step();
        Assert.Equal("C", rig.Animator.CurrentState);
    }

    /// <summary>
    /// Resting must end when the state or the controller changes, even though no parameter is
    /// written: Go is true from the start in both controllers. If the old search result were kept,
    /// the animator would stay in B, and later in X.
    /// </summary>
    [Fact]
    public void A_state_played_while_resting_looks_for_its_own_transitions()
    {
        var rig = AnimatorRig.Create("""
        { "parameters": [ { "name": "Go", "type": "bool", "default": true } ],
          "states": [ { "name": "A", "loop": true }, { "name": "B", "loop": true }, { "name": "C", "loop": true } ],
          "transitions": [ { "from": "B", "to": "C", "conditions": [ { "parameter": "Go", "mode": "true" } ] } ] }
        """);
        rig.Host.Step(3); // A has no way out: the animator rests
        rig.Animator.Play("B");
        rig.Host.Step();
        Assert.Equal("C", rig.Animator.CurrentState);

        // A new controller starts a new search too, with its own parameters.
        rig.Animator.Controller = Ward.Engine.Animation.AnimatorController.FromJson("""
        { "parameters": [ { "name": "Go", "type": "bool", "default": true } ],
          "states": [ { "name": "X", "loop": true }, { "name": "Y" } ],
          "transitions": [ { "from": "X", "to": "Y", "conditions": [ { "parameter": "Go", "mode": "true" } ] } ] }
        """);
        // Assigning a controller puts the animator in the new default state at once, before any
        // step.
        Assert.Equal("X", rig.Animator.CurrentState);
        rig.Host.Step();
        Assert.Equal("Y", rig.Animator.CurrentState);
    }
}
