using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;

namespace Ward.Bench.Physics;

/// <summary>
/// Trigger detection in one physics step: <see cref="Movers"/> walking capsules (patients) circling over a
/// 60 × 40 m floor strewn with 300 static colliders, a third of them trigger zones (doors, drop areas) and the
/// rest solid (walls, counters), every zone counting its stays. The memory column must read 0 B.
/// </summary>
[MemoryDiagnoser]
[QuickJob]
public class TriggerBench
{
    private const int Statics = 300;
    private World world = null!;

    [Params(100, 500)]
    public int Movers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.MakeCurrent();
        world.BeginLoad();
        var random = new Random(3);
        for (var i = 0; i < Statics; i++)
        {
            var o = world.CreateObject("static" + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 60 - 30, 0.5f, random.NextSingle() * 40 - 20);
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(1 + random.NextSingle() * 2, 1, 1 + random.NextSingle() * 2);
            box.isTrigger = i % 3 == 0;
            if (box.isTrigger) o.AddComponent<StayCounter>();
        }
        for (var i = 0; i < Movers; i++)
        {
            var o = world.CreateObject("mover" + i);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0, 0.9f, 0);
            o.AddComponent<NavAgent>(); // makes the capsule a moving body, as on a patient
            var walker = o.AddComponent<CircleWalker>();
            walker.centre = new Vector3(random.NextSingle() * 56 - 28, 0, random.NextSingle() * 36 - 18);
            walker.radius = 1 + random.NextSingle() * 3;
            walker.phase = random.NextSingle() * MathF.Tau;
        }
        world.EndLoad();
        for (var i = 0; i < 100; i++) PhysicsStep();
    }

    [Benchmark]
    public void PhysicsStep() => world.PhysicsStep();

    private sealed class CircleWalker : Behaviour
    {
        public Vector3 centre;
        public float radius;
        public float phase;

        protected override void OnPhysicsStep()
        {
            phase += World.Clock.FixedDeltaTime * 0.8f;
            var a = phase;
            Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }
    }

    private sealed class StayCounter : Behaviour
    {
        public int stays;

        protected override void OnTriggerStay(Collider other) => stays++;
    }
}
