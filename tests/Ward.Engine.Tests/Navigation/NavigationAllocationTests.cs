/*
 * Guards the frame loop of navigation, physics and triggers against managed allocations. Patrol
 * keeps two dozen agents walking and replanning, while a controller moves, a body is simulated and
 * trigger boxes log contacts. The test first runs the scene until buffers have grown, then empties
 * the logs and compares the thread's allocation count before and after 600 frames.
 */
using System.Numerics;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using Ward.Engine.Tests.Physics;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Navigation;

public sealed class NavigationAllocationTests
{
    /// <summary>Walks between two points, planning the way back on each arrival.</summary>
    private sealed class Patrol : Behaviour
    {
        public Vector3 a, b;
        private bool toB;

        protected internal override void OnFrame()
        {
            var agent = GetComponent<NavAgent>()!;
            if (agent.HasPath) return;
            // toB starts false, so the first call heads for b; the flip then alternates the ends.
            toB = !toB;
            agent.SetDestination(toB ? b : a);
        }
    }

    [Fact]
    public void A_steady_scene_of_walking_agents_triggers_and_a_controller_allocates_nothing_per_frame()
    {
        var host = Host(w =>
        {
            w.CreateObject("floor").AddComponent<NavSurface>().size = new Vector2(40, 30);
            // Walls are 22 m long and shift by 8 m: even ones span z −15 to 7, odd ones −7 to 15.
            // The open end changes side from wall to wall, which forces winding routes.
            for (var i = 0; i < 5; i++) Box(w, "wall" + i, new Vector3(-15 + i * 7, 1.5f, i % 2 == 0 ? -4 : 4), new Vector3(0.3f, 3, 22));
            for (var i = 0; i < 6; i++) Box(w, "zone" + i, new Vector3(-16 + i * 6, 1, 0), new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<TriggerLog>();
            for (var i = 0; i < 24; i++)
            {
                var o = w.CreateObject("agent" + i);
                o.Transform.Position = new Vector3(-18, 0, -12 + i);
                var agent = o.AddComponent<NavAgent>();
                agent.speed = 3 + i % 4;
                o.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
                var patrol = o.AddComponent<Patrol>();
                patrol.a = o.Transform.Position;
                patrol.b = new Vector3(18, 0, 12 - i);
            }
            var player = Controller(w, "player", new Vector3(0, 0, -13), radius: 0.4f);
            player.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.05f, 0, 0);
            var box = w.CreateObject("box");
            box.Transform.Position = new Vector3(0, 3, 13);
            box.AddComponent<SphereCollider>();
            box.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezePositionY;
        });
        // Trigger logs and the mover's track would grow; keep them from counting.
        var logs = host.World.FindAll<TriggerLog>();
        var mover = host.World.FindFirst<ConstantMover>()!;
        host.Step(400); // warm up: every route planned both ways, buffers grown, contacts seen
        // Capacity is raised before measuring starts, so logging up to 4096 entries needs no
        // growth.
        foreach (var l in logs) { l.Events.Clear(); l.Events.Capacity = 4096; }
        mover.Positions.Clear();
        mover.Positions.Capacity = 4096;

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero allocations would prove nothing in an idle scene, so contacts or trigger events,
        // and at least one agent under way, are required too.
        Assert.True(host.World.GetSystem<PhysicsWorld>().ContactCount > 0 || logs.Any(l => l.Events.Count > 0));
        Assert.Contains(host.World.GetSystem<NavigationSystem>().Agents, a => a.HasPath);
    }
}
