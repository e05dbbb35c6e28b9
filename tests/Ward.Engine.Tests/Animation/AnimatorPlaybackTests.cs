/*
 * Checks how an animator's clock, state and parameters change over frames, and how the world
 * updates several animators. Most tests build an AnimatorRig with frames of 0.1 s, write
 * parameters, step the host and compare state and time. The last one builds its own world with
 * three animators and takes them out during and between updates. Exceptions in an update are
 * counted by the world, so tests look at ExceptionCount, and warnings are read from the log
 * capture.
 */
using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Animation;

/// <summary>An animator's clock, its parameters' life, and how the world's animation system walks its animators.</summary>
[Collection("Static state")]
public sealed class AnimatorPlaybackTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    private const string TwoStates = """
    { "parameters": [ { "name": "Go", "type": "bool" }, { "name": "Speed", "type": "float", "default": 0.5 }, { "name": "Hit", "type": "trigger" } ],
      "states": [ { "name": "Idle", "length": 2, "loop": true, "pose": "idle" }, { "name": "Walk", "length": 1, "loop": true } ],
      "transitions": [ { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Go", "mode": "true" } ] } ] }
    """;

    [Theory]
    [InlineData(1.0, 1.0)]
    [InlineData(2.0, 2.0)]
    [InlineData(0.5, 0.5)]
    [InlineData(0.0, 0.0)]    // frozen
    [InlineData(-1.0, 0.0)]   // a clip is never played backwards
    public void Speed_scales_the_time_spent_in_a_state(double speed, double seconds)
    {
        var rig = AnimatorRig.Create(TwoStates);
        rig.Animator.speed = (float)speed;
        rig.Host.Step(10);
        Assert.Equal((float)seconds, rig.Animator.CurrentStateTime, 4);
        // Go stays false, so the ten frames are spent in Idle, whose length is 2 s. At speed 2
        // that is one full loop, and the expected values are 2 s and 1: neither wraps back to 0
        // there.
        Assert.Equal((float)seconds / 2, rig.Animator.NormalizedTime, 4);
    }

    [Fact]
    public void Rebind_puts_parameters_and_state_back_to_their_defaults()
    {
        var rig = AnimatorRig.Create(TwoStates);
        var a = rig.Animator;
        a.SetBool("Go", true);
        a.SetFloat("Speed", 3);
        // No transition here reads Hit, so it is still set when Rebind has to clear it.
        a.SetTrigger("Hit");
        rig.Host.Step(5);
        Assert.Equal(("Walk", 1), (a.CurrentState, a.CurrentStateIndex));
        Assert.True(a.GetBool("Go"));

        a.Rebind();
        Assert.Equal(("Idle", 0, "idle"), (a.CurrentState, a.CurrentStateIndex, a.CurrentPose));
        Assert.Equal((false, 0.5f, false), (a.GetBool("Go"), a.GetFloat("Speed"), a.IsTriggerSet("Hit")));
        Assert.Equal(0f, a.CurrentStateTime);
        // Had Go stayed true behind the reset state, these frames would lead to Walk again.
        rig.Host.Step(5);
        Assert.Equal("Idle", a.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // a write of the value Rebind gave: nothing new, but a write all the same
    public void A_resting_animator_sees_the_defaults_that_Rebind_restores(bool writeAfter)
    {
        var rig = AnimatorRig.Create("""
        { "parameters": [ { "name": "Stay", "type": "bool" } ],
          "states": [ { "name": "Idle", "loop": true }, { "name": "Walk", "loop": true } ],
          "transitions": [ { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Stay", "mode": "false" } ] } ] }
        """);
        // Stay is false by default, which already meets the condition, so it must be set before
        // the first step to hold the animator in Idle.
        rig.Animator.SetBool("Stay", true);
        rig.Host.Step(3);
        Assert.Equal("Idle", rig.Animator.CurrentState);
        // Changes Stay without a call to SetBool. An update that looked at its conditions again
        // just after such a write would miss the change and stay in Idle.
        rig.Animator.Rebind();
        if (writeAfter) rig.Animator.SetBool("Stay", false);
        rig.Host.Step();
        Assert.Equal("Walk", rig.Animator.CurrentState);
    }

    [Fact]
    public void A_disabled_animator_keeps_its_state_and_parameters()
    {
        var rig = AnimatorRig.Create(TwoStates);
        var a = rig.Animator;
        a.SetBool("Go", true);
        rig.Host.Step(4);
        a.Enabled = false;
        a.SetFloat("Speed", 2);
        rig.Host.Step(10);
        // Of the four frames the first moves to Walk at time 0 and the other three add 0.1 s each,
        // hence 0.3. The ten disabled frames add nothing, but the write to Speed is kept.
        Assert.Equal(("Walk", 0.3f, 2f), (a.CurrentState, a.CurrentStateTime, a.GetFloat("Speed")));
        a.Enabled = true;
        rig.Host.Step();
        Assert.Equal(0.4f, a.CurrentStateTime, 4);
    }

    [Fact]
    public void A_parameter_read_or_written_as_another_kind_is_left_alone()
    {
        var name = "kinds-" + Guid.NewGuid();
        var rig = AnimatorRig.Create(TwoStates, name: name);
        var a = rig.Animator;
        // Converted to a bool, this 1 would set Go and lead to Walk; the check for Idle below
        // shows that it is not.
        a.SetFloat("Go", 1);
        a.SetBool("Speed", true);
        a.SetTrigger("Speed");
        a.SetInteger("Speed", 4);
        rig.Host.Step(3);
        Assert.Equal("Idle", a.CurrentState);
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        // A read as the wrong kind gives false or 0, not a conversion of the stored 0.5.
        Assert.False(a.GetBool("Speed"));
        Assert.Equal(0, a.GetInteger("Speed"));
        Assert.False(a.IsTriggerSet("Go"));
        Assert.Contains(log.Warnings, m => m.Contains($"Animator parameter 'Go' of controller '{name}' is a Bool, not a Float."));
        Assert.Contains(log.Warnings, m => m.Contains($"Animator parameter 'Speed' of controller '{name}' is a Float, not a Bool."));
    }

    [Fact]
    public void Without_a_controller_or_states_an_animator_shows_nothing_and_plays_nothing()
    {
        var loose = new Animator();
        Assert.Null(loose.Controller);
        Assert.Equal(("", "", -1, 0f), (loose.CurrentState, loose.CurrentPose, loose.CurrentStateIndex, loose.NormalizedTime));
        // The empty name means that there is no state; it does not count as a state one can be in.
        Assert.False(loose.IsInState(""));
        loose.SetBool("Go", true);
        Assert.False(loose.GetBool("Go"));
        loose.Play("Idle");
        Assert.Contains(log.Warnings, m => m.Contains("no state named 'Idle' to play in controller ''"));

        var rig = AnimatorRig.Create("""{ "parameters": [ { "name": "Go", "type": "bool" } ] }""");
        rig.Host.Step(3);
        Assert.Equal(0, rig.Host.World.ExceptionCount);
        Assert.Equal(("", "", -1, 0f), (rig.Animator.CurrentState, rig.Animator.CurrentPose, rig.Animator.CurrentStateIndex, rig.Animator.NormalizedTime));
        Assert.False(rig.Animator.IsInState(""));
        rig.Animator.SetBool("Go", true); // the parameters are still kept
        Assert.True(rig.Animator.GetBool("Go"));
        rig.Animator.Play("Idle");
        Assert.Contains(log.Warnings, m => m.Contains("no state named 'Idle' to play in controller 'rig'"));

        var taken = AnimatorRig.Create(TwoStates);
        taken.Host.Step();
        taken.Animator.Controller = null;
        // Taking the controller away clears state and parameters at once, before another frame
        // runs.
        Assert.Equal(("", -1, false), (taken.Animator.CurrentState, taken.Animator.CurrentStateIndex, taken.Animator.GetBool("Go")));
        taken.Host.Step(3);
        Assert.Equal(0, taken.Host.World.ExceptionCount);
    }

    [Fact]
    public void Playing_an_unknown_state_changes_nothing()
    {
        var rig = AnimatorRig.Create(TwoStates);
        rig.Host.Step(5);
        rig.Animator.Play("Run");
        Assert.Equal(("Idle", 0.5f), (rig.Animator.CurrentState, rig.Animator.CurrentStateTime));
        Assert.Contains(log.Warnings, m => m.Contains("no state named 'Run' to play in controller 'rig'"));
    }

    /// <summary>
    /// At 0.1 s per frame the clip needs 100 frames to loop, so in the few frames below Jump comes
    /// from entering the state and not from a new loop.
    /// </summary>
    private const string Ticking = """{ "states": [ { "name": "T", "length": 10, "loop": true, "events": [ { "time": 0, "operation": "Jump" } ] } ] }""";

    [Fact]
    public void An_animator_that_leaves_during_the_walk_skips_nobody_and_its_neighbours_keep_their_places()
    {
        var controller = AnimatorController.FromJson(Ticking, "ticking");
        var animators = new Animator[3];
        var host = HeadlessHost.Create(w =>
        {
            for (var i = 0; i < 3; i++)
            {
                var o = w.CreateObject("figure" + i);
                animators[i] = o.AddComponent<Animator>();
                animators[i].Controller = controller;
                o.AddComponent<Calls>();
            }
        }, 0.1);
        var first = animators[0].SceneObject;
        first.GetComponent<Calls>()!.OnJump = c => c.SceneObject.SetActive(false);
        host.Step(); // the first one leaves in its own update
        // If leaving moved the others up in the list during the walk, the second animator would be
        // skipped and still read 0. The one that leaves keeps the time of its last frame.
        Assert.Equal([0.1f, 0.1f, 0.1f], animators.Select(a => a.CurrentStateTime), new FloatClose());
        host.Step(2);
        Assert.Equal([0.1f, 0.3f, 0.3f], animators.Select(a => a.CurrentStateTime), new FloatClose());

        // Back at the end of the list; then one leaving between frames, then another: each stops, the rest run on.
        first.GetComponent<Calls>()!.OnJump = null;
        // The handler is cleared first, so that a Jump after the return could not switch the
        // object off again.
        first.SetActive(true);
        host.Step();
        animators[1].SceneObject.SetActive(false);
        host.Step();
        first.SetActive(false);
        host.Step(2);
        // The first goes on from 0.1 and runs two more frames to 0.3; the second runs one more,
        // from 0.3 to 0.4; the third runs all four, from 0.3 to 0.7.
        Assert.Equal([0.3f, 0.4f, 0.7f], animators.Select(a => a.CurrentStateTime), new FloatClose());
        Assert.Equal(0, host.World.ExceptionCount);
    }

    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and equal values need equal hashes, so one
        /// constant serves for every float.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
