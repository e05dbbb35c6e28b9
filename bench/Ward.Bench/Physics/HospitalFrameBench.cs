/*
 * Measures a whole frame of a synthetic hospital in which physics and navigation both have work.
 * Setup adds trigger zones, patrolling agents and one controller to the world from HospitalLayout,
 * then hands it to a headless host. From there the nested behaviours keep everything moving, so
 * the benchmark only has to step the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ward.Bench.Navigation;
using Ward.Engine.Hosting;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;

namespace Ward.Bench.Physics;

/// <summary>
/// One frame of the hospital-sized layout with walking agents carrying colliders, room trigger zones and a
/// controller sliding along a wall: the physics step (bodies, contacts) and the navigation frame together.
/// </summary>
[MemoryDiagnoser]
public class HospitalFrameBench
{
    private HeadlessHost host = null!;

    [Params(40, 200)]
    public int Agents;

    /// <summary>Walks between two points, planning the way back on each arrival.</summary>
    private sealed class Patrol : Behaviour
    {
        public Vector3 a, b;
        private bool toB;
        private NavAgent agent = null!;

        protected override void OnStart() => agent = GetComponent<NavAgent>()!;

        protected override void OnFrame()
        {
            if (agent.HasPath) return;
            // Flips before choosing: toB starts false and the agent starts at a, so the first leg
            // leads to b. The flip comes on any frame without a path, so an end that yields no
            // path is followed by a try at the other.
            toB = !toB;
            agent.SetDestination(toB ? b : a);
        }
    }

    private sealed class Walker : Behaviour
    {
        protected override void OnPhysicsStep() => GetComponent<CharacterController>()!.Move(new Vector3(0.1f, 0, 0.02f));
    }

    [GlobalSetup]
    public void Setup()
    {
        var world = HospitalLayout.Build();
        world.BeginLoad();
        // The fixed seed gives the same starts and goals on every run, so results can be compared.
        var rng = new Random(3);
        for (var i = 0; i < 10; i++)
            for (var row = -1; row <= 1; row += 2)
            {
                // i % 5 repeats the five room centres (x = -24, -12, 0, 12, 24), so ten rounds on
                // two sides make 20 zones, two lying exactly on each other in each room.
                var zone = world.CreateObject("zone");
                zone.Transform.Position = new Vector3(-24 + (i % 5) * 12, 1, row * 13);
                var box = zone.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(10, 2, 12);
            }
        for (var i = 0; i < Agents; i++)
        {
            var o = world.CreateObject("agent");
            o.Transform.Position = new Vector3(-28 + rng.NextSingle() * 56, 0, -18 + rng.NextSingle() * 36);
            o.AddComponent<NavAgent>();
            o.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            var p = o.AddComponent<Patrol>();
            p.a = o.Transform.Position;
            p.b = new Vector3(-28 + rng.NextSingle() * 56, 0, -18 + rng.NextSingle() * 36);
        }
        var player = world.CreateObject("player");
        var cc = player.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        cc.radius = 0.4f;
        player.AddComponent<SphereCollider>().isTrigger = true;
        player.AddComponent<Walker>();
        world.EndLoad();
        host = new HeadlessHost(world, 1.0 / 60.0);
        // 600 frames of 1/60 s are 10 s of game time, which puts the agents on their way before
        // measuring.
        host.Step(600);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
