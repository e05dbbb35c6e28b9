/*
 * Measures the per-frame cost of stepping a headless host in which a parameter-set number of
 * characters animate while tweens run. Setup gives each character an animator and an event
 * receiver, starts one tween on every object in the world, then steps the host so that the
 * measured part begins with everything already in motion. Frame is a single further step on that
 * same host, so its state carries over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Tweening;

namespace Ward.Bench;

/// <summary>
/// Cost of one frame with many running tweens and animators (a crowded hospital: every patient walking,
/// doors and pops tweening). The memory column must read 0 B per frame.
/// </summary>
[MemoryDiagnoser]
[QuickJob]
public class TweenAndAnimatorBenchmarks
{
    /// <summary>
    /// The Walk event's operation name matches StepReceiver.Step, so renaming one means renaming
    /// the other.
    /// </summary>
    private const string Controller = """
    {
      "parameters": [ { "name": "Move", "type": "bool" } ],
      "states": [
        { "name": "Idle", "length": 2, "loop": true },
        { "name": "Walk", "length": 0.8, "loop": true, "events": [ { "time": 0.5, "operation": "Step" } ] }
      ],
      "transitions": [
        { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Move", "mode": "true" } ] },
        { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "Move", "mode": "false" } ] }
      ]
    }
    """;

    private HeadlessHost host = null!;

    [Params(100, 500)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var controller = AnimatorController.FromJson(Controller, "bench");
        host = HeadlessHost.Create(w =>
        {
            for (var i = 0; i < Characters; i++)
            {
                var o = w.CreateObject("c" + i);
                var a = o.AddComponent<Animator>();
                a.Controller = controller;
                // Move is never cleared, so the Walk to Idle condition cannot hold afterwards.
                a.SetBool("Move", true);
                o.AddComponent<StepReceiver>();
            }
        });
        var objects = host.World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var t = objects[i].Transform;
            // A loop count of -1 repeats without end, so the number of tweens stays the same
            // however many frames are measured. Odd objects use the physics update, so both update
            // paths carry load.
            if (i % 2 == 0) t.TweenMove(new Vector3(i, 0, 5), 0.7f).SetLoops(-1, LoopType.Yoyo);
            else t.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f).SetLoops(-1, LoopType.Incremental).SetUpdate(TweenUpdate.Physics);
        }
        host.Step(120);
    }

    [Benchmark]
    public void Frame() => host.Step();

    private sealed class StepReceiver : Ward.Engine.Scene.Component
    {
        public int Steps;
        public void Step() => Steps++;
    }
}
