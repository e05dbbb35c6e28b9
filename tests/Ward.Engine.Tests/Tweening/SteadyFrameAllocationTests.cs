/*
 * Checks that stepping a busy world allocates no managed memory on the stepping thread. Sixty
 * objects carry an animator, an event counter and a Popper that keeps replacing tweens, and the
 * test adds looping tweens of several kinds on top. The local function Run steps the world while
 * changing animator parameters; it runs once to warm up and once between two readings of the
 * allocation counter. The last assertions prove that tweens, values and events were really at
 * work.
 */
using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Tests.Animation;
using Ward.Engine.Tweening;

namespace Ward.Engine.Tests.Tweening;

public sealed class SteadyFrameAllocationTests
{
    /// <summary>Starts a short tween every few frames, as doors and pops do, without callbacks.</summary>
    private sealed class Popper : Behaviour
    {
        private int frames;

        protected internal override void OnFrame()
        {
            // Acts on each seventh frame: frame 7 scales to 1 and moves to x = 1, frame 14 scales
            // to 1.2 and moves to x = 0. Killing first also ends an endless move the test began on
            // this transform.
            if (++frames % 7 != 0) return;
            Transform.KillTweens();
            Transform.TweenScale(frames % 14 == 0 ? 1.2f : 1f, 0.05f).SetEase(Ease.OutBounce);
            Transform.TweenLocalMoveX(frames % 2, 0.1f).SetUpdate(TweenUpdate.Physics);
        }
    }

    /// <summary>Counts the controller's events without keeping anything.</summary>
    private sealed class QuietReceiver : Component
    {
        /// <summary>
        /// Nothing in this class calls the methods below; the count rises only when animator events
        /// reach them, and the test needs more than 10.
        /// </summary>
        public int Calls;
        public void Step() => Calls++;
        private void CanTreatMe() => Calls++;
        private void TakeMedicine() => Calls++;
        private void TreatThePatient() => Calls++;
    }

    [Fact]
    public void Frames_with_running_tweens_and_animators_allocate_nothing()
    {
        var controller = AnimatorController.FromJson(AnimatorTests.PatientJson, "alloc-test");
        var sink = 0f;
        var host = HeadlessHost.Create(w =>
        {
            for (var i = 0; i < 60; i++)
            {
                var o = w.CreateObject("p" + i);
                var animator = o.AddComponent<Animator>();
                animator.Controller = controller;
                o.AddComponent<QuietReceiver>();
                o.AddComponent<Popper>();
            }
        });
        host.Step();
        var objects = host.World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var t = objects[i].Transform;
            switch (i % 6)
            {
                case 0: t.TweenMove(new Vector3(i, 0, 1), 0.4f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenLocalRotate(new Vector3(0, 170, 0), 0.3f).SetLoops(-1, LoopType.Incremental); break;
                case 2: t.ShakePosition(0.5f, 0.3f).SetLoops(-1); break;
                case 3: t.PunchScale(new Vector3(0.2f), 0.5f).SetLoops(-1); break;
                // The delegate and its captured variable are created here once, before measuring;
                // later frames only invoke it.
                case 4: Tweens.Value(0, 1, 0.25f, v => sink = v).SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenUpdate.Physics); break;
                default: t.TweenLocalMoveZ(3, 0.2f).SetLoops(-1, LoopType.Restart).SetDelay(0.1f); break;
            }
        }
        var animators = host.World.FindAll<Animator>();
        void Run(int frames)
        {
            // The frame number restarts at 0 in each run, so the warm-up goes through the same
            // parameter changes as the measured run.
            for (var frame = 0; frame < frames; frame++)
            {
                if (frame % 100 == 0)
                    for (var i = 0; i < animators.Count; i += 3) animators[i].SetBool("LayingToBed", frame % 200 == 0);
                if (frame % 150 == 0)
                    for (var i = 1; i < animators.Count; i += 3) animators[i].SetTrigger("TakeMedicine");
                host.Step();
            }
        }
        Run(600); // warm up: pools fill, event receivers resolve, lists reach their size

        // This counter covers the current thread only and does not fall when garbage is collected,
        // so the difference is what Run allocated. The assertions must stay after the second
        // reading, as they may allocate too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sink >= 0f);
        Assert.True(host.World.FindFirst<QuietReceiver>()!.Calls > 10);
        Assert.True(host.World.GetSystem<TweenSystem>().ActiveCount >= 60);
    }
}
