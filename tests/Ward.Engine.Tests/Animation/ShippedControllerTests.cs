/*
 * Plays the game's own controller files and checks which poses and events they produce for the
 * parameters the game sets. Run reads one file through Shipped, puts an Animator and an Events
 * component on a new object, and returns them with their host. The tests then set parameters, step
 * the host and compare the pose and the recorded calls. Renaming a parameter, pose or operation in
 * one of those files can therefore break a test here.
 */
using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Animation;

/// <summary>The controllers in content/animators keep the contract the game relies on: parameter names and event order.</summary>
public sealed class ShippedControllerTests
{
    private static AnimatorController Shipped(string name)
    {
        // The tests run from a build output folder, so the search climbs from there until it meets
        // the folder with the solution file. At the top of the drive Parent is null, and the
        // assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ward.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var text = File.ReadAllText(Path.Combine(dir.FullName, "content", "animators", name + ".json"));
        // FromJson throws on a faulty file, so a mistake in the content fails the test instead of
        // being logged and repaired.
        return AnimatorController.FromJson(text, name);
    }

    /// <summary>
    /// The method names must match the operations in the controller files, since that is how events
    /// find their receiver.
    /// </summary>
    private sealed class Events : Component
    {
        public readonly List<string> Calls = [];
        public void CanTreatMe() => Calls.Add(nameof(CanTreatMe));
        public void TreatThePatient() => Calls.Add(nameof(TreatThePatient));
        public void TakeMedicine() => Calls.Add(nameof(TakeMedicine));
        public void DropMedicine() => Calls.Add(nameof(DropMedicine));
    }

    private static (HeadlessHost, Animator, Events) Run(string controller)
    {
        Animator? a = null;
        Events? e = null;
        var host = HeadlessHost.Create(w =>
        {
            var o = w.CreateObject(controller);
            a = o.AddComponent<Animator>();
            a.Controller = Shipped(controller);
            e = o.AddComponent<Events>();
        });
        return (host, a!, e!);
    }

    /// <summary>
    /// Both ways of lying down must lead to the same pose and the same single event. The pose
    /// parameter stays true for all 180 frames, so a repeated report would show up in the list.
    /// </summary>
    [Theory]
    [InlineData("LayingToBed")]
    [InlineData("LayToMr")]
    public void A_patient_lying_down_reports_once_that_it_can_be_treated(string pose)
    {
        var (host, animator, events) = Run("patient");
        animator.SetBool("Move", true);
        host.Step(30);
        Assert.Equal("walk", animator.CurrentPose);
        // Arriving: stops and lies down in the same frame.
        animator.SetBool("Move", false);
        animator.SetBool(pose, true);
        host.Step(180);
        Assert.Equal("lie", animator.CurrentPose);
        Assert.Equal(["CanTreatMe"], events.Calls);
        animator.SetBool(pose, false);
        // One step has to be enough to get up, and one more to be carried: neither transition may
        // wait for an exit time.
        host.Step();
        Assert.Equal("idle", animator.CurrentPose);
        animator.SetBool("OnThePlayer", true);
        host.Step();
        Assert.Equal("carried", animator.CurrentPose);
    }

    [Fact]
    public void The_pharmacist_takes_drops_then_treats_once_per_trigger()
    {
        var (host, animator, events) = Run("pharmacist");
        animator.SetBool("Examine", true);
        host.Step();
        Assert.Equal("examine", animator.CurrentPose);
        animator.SetTrigger("TakeMedicine");
        host.Step(240);
        Assert.Equal(["TakeMedicine", "DropMedicine", "TreatThePatient"], events.Calls);
        // Examine was never cleared, so after the medicine the pharmacist must find the way back
        // to examining without a new parameter write.
        Assert.Equal("examine", animator.CurrentPose);
    }

    [Fact]
    public void A_treating_doctor_ends_its_examination_once_and_a_plain_doctor_never_does()
    {
        var (host, animator, events) = Run("doctor_treating");
        animator.SetBool("Examine", true);
        // Examine is held for far longer than one report needs, so a looping event would be
        // recorded more than once.
        host.Step(600);
        Assert.Equal(["TreatThePatient"], events.Calls);

        (host, animator, events) = Run("doctor");
        animator.SetBool("Examine", true);
        host.Step(600);
        Assert.Empty(events.Calls);
        animator.SetBool("Examine", false);
        animator.SetBool("Sit", true);
        host.Step(2); // one transition per update: through Idle

        Assert.Equal("sit", animator.CurrentPose);
    }

    [Fact]
    public void The_player_walks_and_carries()
    {
        var (host, animator, _) = Run("player");
        animator.SetBool("Move", true);
        animator.SetFloat("MoveSpeed", 0.7f);
        host.Step();
        animator.SetBool("Carrying", true);
        host.Step();
        Assert.Equal("carry_walk", animator.CurrentPose);
        animator.SetBool("Move", false);
        // Letting go of Move alone must keep the load: Carrying is still true, so the pose goes to
        // carry_idle.
        host.Step();
        Assert.Equal("carry_idle", animator.CurrentPose);
    }
}
