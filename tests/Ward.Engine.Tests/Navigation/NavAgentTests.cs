/*
 * Plans and walks paths for one agent on a small floor, with or without a wall, and checks the
 * route, the arrival and the cases where it must stay put. Floor builds the scene, SetDestination
 * plans at once, and stepping the host moves the agent along its corners until HasPath turns
 * false. Tests that must avoid the wall record the position at each check and test the whole
 * track, not just the end. Distances are metres, with the floor's surface at y = 0.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>A 20 × 20 m floor at the origin; optionally a 10 m wall across x = 0 (z from −5 to 5).</summary>
    private static (HeadlessHost Host, NavAgent Agent) Floor(Vector3 start, bool wall)
    {
        // Assigned in the callback, which Host runs before it returns.
        NavAgent agent = null!;
        var host = Host(w =>
        {
            var floor = w.CreateObject("floor");
            floor.AddComponent<NavSurface>().size = new Vector2(20, 20);
            Box(w, "floor collider", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)); // below the walking band
            // Stands on the floor from y = 0 to 3 and fills x from -0.25 to 0.25, leaving 5 m of
            // free floor beyond each end.
            if (wall) Box(w, "wall", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 10));
            var a = w.CreateObject("agent");
            a.Transform.Position = start;
            agent = a.AddComponent<NavAgent>();
            a.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        });
        return (host, agent);
    }

    [Fact]
    public void Agent_walks_around_a_wall_to_its_destination_and_stops_there()
    {
        var (host, agent) = Floor(new Vector3(-3, 0, 0), wall: true);
        var goal = new Vector3(3, 0, 0);
        Assert.True(agent.SetDestination(goal));
        // The path is ready as soon as SetDestination returns, with no step in between.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // Start, goal and at least two turns, as one bend cannot pass both faces of a wall with
        // thickness.
        Assert.True(agent.Corners.Count >= 4, $"{agent.Corners.Count} corners");
        var planned = agent.RemainingDistance;
        // Even a wall of no thickness forces a route over its end at (0, 5): two legs of √(9 + 25)
        // ≈ 5.83, or 11.66 m, against 6 m straight through.
        Assert.True(planned > 2 * MathF.Sqrt(9 + 25), $"path of {planned} m cannot clear the wall");

        var track = new List<Vector3>();
        Assert.True(host.RunUntil(() => { track.Add(agent.Transform.Position); return !agent.HasPath; }, 10));
        // The 0.25 is half the wall's thickness and the 0.2 a margin for the agent's body, so
        // brushing along the wall fails too.
        Assert.All(track, p => Assert.False(MathF.Abs(p.X) < 0.25f + 0.2f && MathF.Abs(p.Z) < 5f, $"walked through the wall at {p}"));
        Assert.Equal(goal, agent.Transform.Position);
        // Walked at speed: the time taken matches the planned length.
        Assert.InRange(track.Count * (float)StepSeconds, planned / agent.speed - 0.05f, planned / agent.speed + 0.05f);
        // More steps after arrival must not make the agent drift; one corner is left in its list.
        host.Step(20);
        Assert.Equal(goal, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Single(agent.Corners);
    }

    [Fact]
    public void An_agent_moved_aside_after_its_path_was_made_walks_round_the_wall_from_where_it_now_stands()
    {
        // The path is made south of the wall's end, where the way to the goal is straight; then the agent is set
        // down behind the wall (as a patient is slid onto its queue spot), where that straight leg would cross it.
        var (host, agent) = Floor(new Vector3(-3, 0, -8), wall: true);
        var goal = new Vector3(3, 0, -4);
        Assert.True(agent.SetDestination(goal));
        // The straight leg from (-3, -8) to (3, -4) crosses x = 0 at z = -6, a metre clear of the
        // wall's end at -5.
        Assert.Equal(2, agent.Corners.Count);
        // From here a straight line to the goal would cross x = 0 at z = -2, inside the wall.
        // SetDestination is not called again, so the agent must find the way round by itself.
        agent.Transform.Position = new Vector3(-3, 0, 0);

        var track = new List<Vector3>();
        Assert.True(host.RunUntil(() => { track.Add(agent.Transform.Position); return !agent.HasPath; }, 10));
        Assert.All(track, p => Assert.False(MathF.Abs(p.X) < 0.25f + 0.2f && MathF.Abs(p.Z) < 5f, $"walked through the wall at {p}"));
        Assert.Equal(goal, agent.Transform.Position);
    }

    [Fact]
    public void On_an_open_floor_the_path_is_one_straight_segment_and_the_agent_faces_its_way()
    {
        var (host, agent) = Floor(new Vector3(-6, 0, -4), wall: false);
        Assert.True(agent.SetDestination(new Vector3(7, 0, 5)));
        Assert.Equal([new Vector3(-6, 0, -4), new Vector3(7, 0, 5)], agent.Corners);
        Assert.Equal(new Vector2(13, 9).Length(), agent.RemainingDistance, 4);
        host.Step(10);
        var heading = Vector3.Normalize(new Vector3(13, 0, 9));
        Assert.True(Vector3.Dot(agent.Transform.Forward, heading) > 0.999f);
        Assert.Equal(agent.speed, agent.Velocity.Length(), 3);
        // The first corner follows the agent, so the list always starts where it stands and the
        // remaining distance shrinks with it.
        Assert.Equal(agent.Transform.Position, agent.Corners[0]);
    }

    [Fact]
    public void Setting_the_destination_to_the_current_position_stops_the_agent()
    {
        var (host, agent) = Floor(new Vector3(-6, 0, 0), wall: false);
        agent.SetDestination(new Vector3(6, 0, 0));
        host.Step(20);
        var here = agent.Transform.Position;
        // Being there already counts as success, so the result is true although no path is left to
        // walk.
        Assert.True(agent.SetDestination(here));
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        host.Step(20);
        Assert.Equal(here, agent.Transform.Position);
    }

    [Fact]
    public void Disabled_agent_leaves_the_transform_alone_and_comes_back_without_its_old_path()
    {
        var (host, agent) = Floor(new Vector3(-6, 0, 0), wall: false);
        agent.SetDestination(new Vector3(6, 0, 0));
        host.Step(10);
        agent.Enabled = false;
        // While disabled the agent refuses new destinations, and on its return it does not take up
        // the old one.
        Assert.False(agent.SetDestination(new Vector3(0, 0, 5)));
        for (var i = 0; i < 20; i++)
        {
            agent.Transform.Position = new Vector3(0, 1, i * 0.1f); // carried: a tween or a parent places it
            host.Step();
            Assert.Equal(new Vector3(0, 1, i * 0.1f), agent.Transform.Position);
        }
        agent.Enabled = true;
        host.Step(10);
        Assert.False(agent.HasPath);
        // The last placement, i = 19, gave z = 1.9. Height 1 is kept too, so enabling the agent
        // does not pull it down to the floor.
        Assert.Equal(new Vector3(0, 1, 1.9f), agent.Transform.Position);
    }

    [Fact]
    public void Destination_off_the_floor_snaps_to_its_edge_and_stopping_distance_stops_short()
    {
        var (host, agent) = Floor(new Vector3(0, 0, 0), wall: false);
        Assert.True(agent.SetDestination(new Vector3(50, 0, 2)));
        // The floor reaches 10 m from the origin, so x = 50 is brought back to about 10 while z
        // stays 2. The looser precision on x allows for a small inset at the edge.
        Assert.Equal(10f, agent.Destination.X, 1);
        Assert.Equal(2f, agent.Destination.Z, 4);
        Assert.True(host.RunUntil(() => !agent.HasPath, 10));
        Assert.Equal(agent.Destination, agent.Transform.Position);

        agent.stoppingDistance = 2f;
        agent.SetDestination(new Vector3(0, 0, 2));
        Assert.True(host.RunUntil(() => !agent.HasPath, 10));
        // The path counts as finished 2 m before its end, so the agent stands near x = 2, not on
        // the destination.
        Assert.Equal(2f, Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 2)), 2);
    }

    [Fact]
    public void Grid_is_baked_once_at_first_use_and_again_after_a_wall_appears()
    {
        var (host, agent) = Floor(new Vector3(-3, 0, 0), wall: false);
        var nav = host.World.GetSystem<NavigationSystem>();
        agent.SetDestination(new Vector3(3, 0, 0));
        Assert.Equal(2, agent.Corners.Count);
        host.Step(5);
        agent.SetDestination(new Vector3(3, 0, 0));
        // The second plan reuses the grid of the first, as nothing in the scene has changed.
        Assert.Equal(1, nav.BakeCount);

        // No step runs between adding the wall and planning, so the new collider alone must make
        // the old grid count as stale.
        Box(host.World, "new wall", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 10));
        agent.SetDestination(new Vector3(3, 0, 0));
        Assert.Equal(2, nav.BakeCount);
        Assert.True(agent.Corners.Count >= 4);
    }

    [Fact]
    public void Without_a_navigation_surface_an_agent_cannot_plan()
    {
        NavAgent agent = null!;
        var host = Host(w => agent = w.CreateObject("agent").AddComponent<NavAgent>());
        Assert.False(agent.SetDestination(Vector3.One));
        // The refusal leaves a definite state, an Invalid status and no corners, and a later step
        // does not move the agent.
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.Empty(agent.Corners);
        host.Step();
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }
}
