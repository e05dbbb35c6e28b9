/*
 * Checks how an Animator plays its controller: when clip events reach the components beside it,
 * how parameters and triggers drive transitions, and how faulty controller text is refused. Most
 * tests build a one-object scene through Patient, write parameters on the animator, and then
 * advance the headless host by a counted number of frames. Clip time and transitions move on
 * inside host.Step, so a parameter written between steps shows its effect only after the next one.
 * Each host has a fixed frame length, which turns clip times into frame numbers that can be
 * compared with the frame-stamped calls in Receiver.
 */
using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Event times and exit times are fractions of the clip, not seconds: Medicine lasts 0.5 s, so
    /// its event at time 1 falls half a second after the state starts. Medicine also lists its end
    /// event before its start event, which lets a test tell firing by time from firing in file
    /// order. AnimatorWarningTests reads this text too, so a change here reaches both classes.
    /// </summary>
    internal const string PatientJson = """
    {
      "parameters": [
        { "name": "LayingToBed", "type": "bool" },
        { "name": "TakeMedicine", "type": "trigger" },
        { "name": "MoveSpeed", "type": "float", "default": 0.5 },
        { "name": "Level", "type": "int", "default": 2 }
      ],
      "states": [
        { "name": "Idle", "length": 1, "loop": true, "events": [ { "time": 0.25, "operation": "Step" } ] },
        { "name": "Lie", "length": 1, "loop": false, "pose": "lying", "events": [ { "time": 0.5, "operation": "CanTreatMe" } ] },
        { "name": "Medicine", "length": 0.5, "loop": false,
          "events": [ { "time": 1, "operation": "TreatThePatient" }, { "time": 0, "operation": "TakeMedicine" } ] }
      ],
      "transitions": [
        { "from": "Idle", "to": "Lie", "conditions": [ { "parameter": "LayingToBed", "mode": "true" } ] },
        { "from": "Lie", "to": "Idle", "conditions": [ { "parameter": "LayingToBed", "mode": "false" } ] },
        { "from": "any", "to": "Medicine", "conditions": [ { "parameter": "TakeMedicine", "mode": "trigger" } ] },
        { "from": "Medicine", "to": "Idle", "exitTime": 1 }
      ]
    }
    """;

    /// <summary>Receives events through a private method, as a forwarding component on a model would.</summary>
    internal sealed class Receiver : Behaviour
    {
        /// <summary>
        /// The frame number is stored with the operation so that a test can check the exact frame
        /// of a call as well as its order.
        /// </summary>
        public readonly List<(string Operation, long Frame)> Calls = [];
        /// <summary>
        /// Private on purpose: the animator finds an operation by its name whatever its access, and
        /// making this public would stop the tests from covering that.
        /// </summary>
        private void CanTreatMe() => Calls.Add(("CanTreatMe", World.Clock.FrameCount));
        private void TakeMedicine() => Calls.Add(("TakeMedicine", World.Clock.FrameCount));
        public void TreatThePatient() => Calls.Add(("TreatThePatient", World.Clock.FrameCount));
        public void Step() => Calls.Add(("Step", World.Clock.FrameCount));
    }

    /// <summary>A second component with one of the operations: it is called too.</summary>
    internal sealed class SecondReceiver : Component
    {
        public int Count;
        public void CanTreatMe() => Count++;
    }

    /// <summary>
    /// The scene callback runs before Create returns, which is why both locals can be returned as
    /// non-null. No frame has been stepped yet, so the animator is still at time 0 of Idle, and the
    /// caller controls the frame count from zero.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Receiver Receiver) Patient(double frameSeconds = 1.0 / 60.0)
    {
        Animator? animator = null;
        Receiver? receiver = null;
        var controller = AnimatorController.FromJson(PatientJson, "patient-test");
        var host = HeadlessHost.Create(w =>
        {
            var o = w.CreateObject("patient");
            animator = o.AddComponent<Animator>();
            animator.Controller = controller;
            receiver = o.AddComponent<Receiver>();
            o.AddComponent<SecondReceiver>();
        }, frameSeconds);
        return (host, animator!, receiver!);
    }

    [Fact]
    public void An_event_fires_on_the_frame_its_clip_time_is_reached_on_every_component_that_has_it()
    {
        var (host, animator, receiver) = Patient();
        host.Step(10);
        animator.SetBool("LayingToBed", true);
        host.Step(); // the transition is taken in this frame's update
        Assert.True(animator.IsInState("Lie"));
        Assert.Equal("lying", animator.CurrentPose);
        // The new state is entered at time 0 in this frame, so this frame is the zero point for
        // counting clip time.
        var entered = host.Clock.FrameCount;
        receiver.Calls.Clear();

        // At 60 frames a second half of the 1 s clip is 30 frames. After 29 the event must still
        // be waiting, and the single step that follows must fire it.
        host.Step(29);
        Assert.DoesNotContain(receiver.Calls, c => c.Operation == "CanTreatMe");
        host.Step();
        Assert.Equal([("CanTreatMe", entered + 30)], receiver.Calls);
        Assert.Equal(1, animator.GetComponent<SecondReceiver>()!.Count);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);

        // A clip that does not loop holds its end and fires nothing more.
        host.Step(120);
        Assert.Single(receiver.Calls);
        // Four times the clip length has passed, yet the time stays at exactly 1, because a clip
        // that does not loop is clamped at its end.
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.True(animator.IsInState("Lie"));
    }

    /// <summary>
    /// Setting a trigger only marks it; the next update takes the transition and clears the mark.
    /// Without that clearing, the any-state transition could start Medicine again after it returned
    /// to Idle, and the two operations would appear more than once.
    /// </summary>
    [Fact]
    public void A_trigger_starts_its_state_once_and_is_consumed()
    {
        var (host, animator, receiver) = Patient();
        host.Step(5);
        receiver.Calls.Clear();
        animator.SetTrigger("TakeMedicine");
        Assert.True(animator.IsTriggerSet("TakeMedicine"));
        host.Step();
        Assert.True(animator.IsInState("Medicine"));
        Assert.False(animator.IsTriggerSet("TakeMedicine"));

        // 180 frames are 3 s: Medicine ends after 30 of them and the rest leave ample time for an
        // unwanted second start.
        host.Step(180);
        // Idle adds Step calls of its own after Medicine ends, so they are filtered out before the
        // order is compared.
        var ops = receiver.Calls.Where(c => c.Operation != "Step").Select(c => c.Operation).ToList();
        Assert.Equal(["TakeMedicine", "TreatThePatient"], ops);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void A_looping_state_fires_its_event_once_per_loop_and_counts_its_time_on()
    {
        var (host, animator, receiver) = Patient(0.05);
        host.Step(60); // three seconds of Idle, a one-second loop with an event at a quarter
        Assert.Equal(3, receiver.Calls.Count(c => c.Operation == "Step"));
        // Time in a looping state is not wrapped back to 0..1. It counts passes, so 60 frames of
        // 0.05 s give 3, with events fired at 0.25, 1.25 and 2.25.
        Assert.Equal(3f, animator.NormalizedTime, 3);
        animator.speed = 2;
        // 20 frames of 0.05 s at speed 2 move the time from 3 to 5, past the events at 3.25 and
        // 4.25, which raises the count from 3 to 5.
        host.Step(20); // one more game second at double speed: two loops
        Assert.Equal(5, receiver.Calls.Count(c => c.Operation == "Step"));
    }

    [Fact]
    public void Parameters_keep_their_values_and_defaults_and_Play_jumps_to_a_state()
    {
        var (host, animator, _) = Patient();
        Assert.Equal(0.5f, animator.GetFloat("MoveSpeed"));
        Assert.Equal(2, animator.GetInteger("Level"));
        animator.SetFloat("MoveSpeed", 3);
        animator.SetInteger("Level", 7);
        Assert.Equal(3f, animator.GetFloat("MoveSpeed"));
        Assert.Equal(7, animator.GetInteger("Level"));
        Assert.Equal("Idle", animator.CurrentState);

        // Play takes effect at once: the state and its zero time are read back before any frame is
        // stepped.
        animator.Play("Medicine");
        Assert.True(animator.IsInState("Medicine"));
        Assert.Equal(0f, animator.NormalizedTime);
        // Medicine needs 30 frames to reach its exit time of 1; the extra frame keeps the check
        // off the rounding of the summed frame times.
        host.Step(31);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void A_disabled_animator_stands_still()
    {
        var (host, animator, receiver) = Patient();
        animator.Enabled = false;
        // Two seconds would have carried an enabled Idle past its event twice, so an empty list
        // shows that neither time nor events move.
        host.Step(120);
        Assert.Empty(receiver.Calls);
        Assert.Equal(0f, animator.NormalizedTime);
        animator.Enabled = true;
        // The event at 0.25 s is due after 15 frames counted from enabling. The 16th is a margin,
        // and a single call shows that the disabled time is not caught up.
        host.Step(16);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void A_copy_of_a_template_plays_the_templates_controller_from_its_default_state()
    {
        var (host, original, _) = Patient();
        var template = host.World.CreateTemplate("patient-template");
        var templateAnimator = template.AddComponent<Animator>();
        templateAnimator.Controller = original.Controller;
        template.AddComponent<Receiver>();
        // Changes the template's own value, so that the checks below can show a copy shares the
        // controller but starts with the parameter defaults.
        templateAnimator.SetBool("LayingToBed", true);

        var copy = host.World.Instantiate(templateAnimator);
        Assert.Same(original.Controller, copy.Controller);
        Assert.Equal("Idle", copy.CurrentState);
        Assert.False(copy.GetBool("LayingToBed"));
        copy.SetBool("LayingToBed", true);
        // One frame takes the transition and 30 more reach the event at half of Lie, so 40 are
        // enough.
        host.Step(40);
        Assert.Single(copy.GetComponent<Receiver>()!.Calls, c => c.Operation == "CanTreatMe");
    }

    /// <summary>
    /// FromJson gathers the problems and throws once, so an author sees them together. The text
    /// holds an unknown parameter type, a zero length, an event time above 1, an unknown state at
    /// either end of a transition, a mode that does not suit a bool, and an undeclared parameter.
    /// </summary>
    [Fact]
    public void Faulty_controllers_list_every_problem()
    {
        const string json = """
        {
          "parameters": [ { "name": "Move", "type": "bool" }, { "name": "Odd", "type": "string" } ],
          "states": [ { "name": "Idle", "length": 0 }, { "name": "Walk", "events": [ { "time": 2, "operation": "X" } ] } ],
          "transitions": [
            { "from": "Idle", "to": "Run" },
            { "from": "Nowhere", "to": "Walk" },
            { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Move", "mode": "greater" } ] },
            { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "Missing", "mode": "true" } ] }
          ]
        }
        """;
        var e = Assert.Throws<FormatException>(() => AnimatorController.FromJson(json, "bad"));
        foreach (var part in new[] { "'Odd'", "'Idle' needs a length", "event 'X'", "'Run'", "'Nowhere'", "'greater'", "'Missing'" })
            Assert.Contains(part, e.Message);
        // Text that is not JSON gives the same exception type, so a caller has one kind of failure
        // to catch.
        Assert.Throws<FormatException>(() => AnimatorController.FromJson("{ not json", "broken"));
    }
    /// <summary>
    /// A has one way out, which needs both half the clip played and Go to be true. B has none, so
    /// once entered it is kept.
    /// </summary>
    private const string GateJson = """
    {
      "parameters": [ { "name": "Go", "type": "bool" } ],
      "states": [ { "name": "A", "length": 1, "loop": false }, { "name": "B", "length": 1, "loop": true } ],
      "transitions": [ { "from": "A", "to": "B", "exitTime": 0.5, "conditions": [ { "parameter": "Go", "mode": "true" } ] } ]
    }
    """;

    /// <summary>
    /// An animator that found no transition skips the search until something it depends on changes: a parameter
    /// written while resting, a state's time reaching a waiting exit time, or a condition that stops holding.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8, true, 9)]   // Go set after the exit time: taken in the next update
    [InlineData(true, 0.2, true, 5)]    // Go set before: taken once half the clip has played
    [InlineData(true, 0.3, false, -1)]  // Go cleared before the exit time: never taken
    public void A_resting_animator_sees_parameters_and_exit_times(bool goAtStart, double changeAt, bool goThen, int frameOfB)
    {
        Animator? animator = null;
        var controller = AnimatorController.FromJson(GateJson, "gate-test");
        var host = HeadlessHost.Create(w =>
        {
            animator = w.CreateObject("gate").AddComponent<Animator>();
            animator.Controller = controller;
        }, 0.1);
        animator!.SetBool("Go", goAtStart);
        // Stays -1 when B is never entered, which is what the third case expects.
        var taken = -1;
        for (var frame = 1; frame <= 20; frame++)
        {
            // The write comes just before the step that follows changeAt seconds: 0.8 gives frame
            // 9, so that update must already see it. The tolerance is needed because products such
            // as 3 * 0.1 are not exact. In the second case the value written is the one already
            // held, and the transition still waits for frame 5.
            if (Math.Abs(frame * 0.1 - changeAt - 0.1) < 1e-9) animator.SetBool("Go", goThen);
            host.Step();
            if (taken < 0 && animator.IsInState("B")) taken = frame;
        }
        Assert.Equal(frameOfB, taken);
    }
}
