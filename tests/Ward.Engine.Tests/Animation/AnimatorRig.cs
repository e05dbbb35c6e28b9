using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Animation;

/// <summary>One object with an animator playing a controller written in the test, and a component that records its events.</summary>
internal sealed class AnimatorRig
{
    public required HeadlessHost Host { get; init; }
    public required Animator Animator { get; init; }
    public required Calls Calls { get; init; }

    public static AnimatorRig Create(string json, double frameSeconds = 0.1, string name = "rig")
    {
        Animator? animator = null;
        Calls? calls = null;
        var controller = AnimatorController.FromJson(json, name);
        var host = HeadlessHost.Create(w =>
        {
            var o = w.CreateObject("figure");
            animator = o.AddComponent<Animator>();
            animator.Controller = controller;
            calls = o.AddComponent<Calls>();
        }, frameSeconds);
        return new AnimatorRig { Host = host, Animator = animator!, Calls = calls! };
    }

    /// <summary>Steps frames until <paramref name="state"/> is current; the number of frames it took, or −1.</summary>
    public int FramesUntil(string state, int maxFrames = 100)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Host.Step();
            if (Animator.IsInState(state)) return frame;
        }
        return -1;
    }
}

/// <summary>Records the event operations it receives, with the animator's state at the time.</summary>
internal sealed class Calls : Behaviour
{
    public readonly List<string> Log = [];

    /// <summary>What <see cref="Jump"/> does besides being recorded.</summary>
    public Action<Calls>? OnJump;

    public void A() => Log.Add("A");
    public void B() => Log.Add("B");
    public void C() => Log.Add("C");
    public void Jump()
    {
        Log.Add("Jump");
        OnJump?.Invoke(this);
    }
}
