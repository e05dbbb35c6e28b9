/*
 * Checks how agents walk planned paths by stepping a headless host and reading positions, corners
 * and remaining distance. Floor builds a world and hands back the host with its agents; a test
 * then sets fields such as speed or stopping distance, calls SetDestination, which plans before it
 * returns, and steps the host to make the agents move. A frame is 0.02 s, so expected distances
 * and angles follow from speed times frames. The closed-room test builds its own world, because it
 * needs walls that Floor cannot place.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Navigation;

/// <summary>How agents walk their paths: pace, turning, stopping, and joining and leaving the walkers.</summary>
public sealed class NavWalkTests
{
    /// <summary>A 20 × 20 m floor with agents at the given places; optionally a wall across x = 0 from z −5 to 5.</summary>
    private static (HeadlessHost Host, NavAgent[] Agents) Floor(bool wall, params Vector3[] starts)
    {
        // The setup callback fills this array while Host runs, so it has to exist before the call;
        // callers index it without stepping first.
        var agents = new NavAgent[starts.Length];
        var host = Host(w =>
        {
            w.CreateObject("floor").AddComponent<NavSurface>().size = new Vector2(20, 20);
            if (wall) Box(w, "wall", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 10));
            for (var i = 0; i < starts.Length; i++)
            {
                var a = w.CreateObject("agent" + i);
                a.Transform.Position = starts[i];
                agents[i] = a.AddComponent<NavAgent>();
            }
        });
        return (host, agents);
    }

    [Fact]
    public void Round_a_wall_the_rest_of_the_path_counts_down_at_the_walking_speed()
    {
        // The straight line from (−3, 1) to (3, −1) crosses x = 0 at z = 0, the middle of the
        // wall, so the path must bend: start, two bends round one end and destination make the
        // four corners expected below.
        var (host, agents) = Floor(wall: true, new Vector3(-3, 0, 1));
        var agent = agents[0];
        agent.speed = 2.5f;
        Assert.True(agent.SetDestination(new Vector3(3, 0, -1)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var planned = agent.RemainingDistance;
        var corners = agent.Corners.Count;
        Assert.True(corners >= 4);
        var frames = 0;
        while (agent.HasPath)
        {
            host.Step();
            frames++;
            // One frame covers 2.5 × 0.02 = 0.05 m. The clamp to 0 is for the last frame, where
            // less than a full step is left.
            var expected = MathF.Max(0f, planned - 2.5f * 0.02f * frames);
            Assert.Equal(expected, agent.RemainingDistance, 0.01f);
            // The first corner moves along with the agent and passed corners drop out, so the list
            // describes the way still ahead and can be summed corner to corner.
            Assert.Equal(agent.Transform.Position, agent.Corners[0]);
            Assert.True(agent.Corners.Count <= corners);
            // The rest of the path, summed over its corners, is what the agent reports.
            var rest = 0f;
            for (var i = 1; i < agent.Corners.Count; i++) rest += Vector3.Distance(agent.Corners[i - 1], agent.Corners[i]);
            Assert.Equal(rest, agent.RemainingDistance, 0.01f);
            Assert.True(frames < 1000);
        }
        Assert.True(Vector3.Distance(new Vector3(3, 0, -1), agent.Transform.Position) < 1e-4f);
        // A last partial step still takes a whole frame, hence the ceiling: 12.02 m would need
        // 240.4 steps, so 241 frames. One frame of tolerance absorbs rounding in the summed steps.
        Assert.Equal(MathF.Ceiling(planned / (2.5f * 0.02f)), frames, 1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void An_agent_without_a_positive_speed_stands(float speed)
    {
        var (host, agents) = Floor(wall: false, new Vector3(-3, 0, 0));
        agents[0].speed = speed;
        agents[0].SetDestination(new Vector3(3, 0, 0));
        // 20 frames are 0.4 s, so the quarter turn from +z to +x checked below needs a default
        // turning speed of about 225 degrees per second or more.
        host.Step(20);
        Assert.Equal(new Vector3(-3, 0, 0), agents[0].Transform.Position);
        Assert.Equal(Vector3.Zero, agents[0].Velocity);
        Assert.True(agents[0].HasPath);
        Assert.Equal(1f, Vector3.Dot(agents[0].Transform.Forward, Vector3.UnitX), 1e-4f); // it turned to face its way
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_a_frame_without_time_moves_nobody()
    {
        var (host, agents) = Floor(wall: false, new Vector3(-3, 0, 0));
        var agent = agents[0];
        agent.SetDestination(new Vector3(3, 0, 0));
        host.Step(10);
        var here = agent.Transform.Position;
        agent.IsStopped = true;
        host.Step(10);
        Assert.Equal(here, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        // With a time scale of 0 the frames still run but last no time. Comparing Velocity with
        // zero also catches a division by that zero duration, as NaN is not equal to 0.
        host.Clock.TimeScale = 0;
        host.Step(10);
        Assert.Equal(here, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        host.Clock.TimeScale = 1;
        Assert.True(host.RunUntil(() => !agent.HasPath, 5));
        Assert.Equal(new Vector3(3, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void Agents_turn_towards_their_way_no_faster_than_their_turning_speed()
    {
        var (host, agents) = Floor(wall: false, new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        var turning = agents[0];
        turning.angularSpeed = 90f;
        var fixedHeading = agents[1];
        fixedHeading.updateRotation = false;
        // Both face +z and set off towards −x.
        turning.SetDestination(new Vector3(-8, 0, 0));
        fixedHeading.SetDestination(new Vector3(-6, 0, 2));
        host.Step(25); // 0.5 s: 45 degrees of the 90
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(Vector3.UnitZ, turning.Transform.Forward)) * 180f / MathF.PI, 0.5f);
        Assert.Equal(Quaternion.Identity, fixedHeading.Transform.Rotation);
        host.Step(25);
        Assert.Equal(1f, Vector3.Dot(turning.Transform.Forward, -Vector3.UnitX), 1e-4f);
        // The 90 degrees are complete after 50 frames, so these 25 show that the heading holds and
        // does not swing past −x.
        host.Step(25);
        Assert.Equal(1f, Vector3.Dot(turning.Transform.Forward, -Vector3.UnitX), 1e-4f);
        Assert.True(fixedHeading.Transform.Position.X < 1f); // it walked all the same
    }

    [Fact]
    public void A_destination_within_the_stopping_distance_ends_the_walk_at_once()
    {
        var (host, agents) = Floor(wall: false, new Vector3(0, 0, 0));
        var agent = agents[0];
        agent.stoppingDistance = 1.5f;
        // The distance is √2 ≈ 1.414 m, under the 1.5 m allowed: planning succeeds and the
        // distance is reported, yet there is no path to walk and the agent keeps its place.
        Assert.True(agent.SetDestination(new Vector3(1, 0, 1)));
        Assert.False(agent.HasPath);
        Assert.Equal(MathF.Sqrt(2), agent.RemainingDistance, 1e-4f);
        host.Step(10);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        // Walking up to the stopping distance keeps the rest of the path in view.
        agent.SetDestination(new Vector3(0, 0, 6));
        Assert.True(host.RunUntil(() => !agent.HasPath, 5));
        Assert.Equal(4.5f, agent.Transform.Position.Z, 1e-3f);
        Assert.Equal(1.5f, agent.RemainingDistance, 1e-3f);
        // Corners outlive HasPath here: after the walk ends at z = 4.5 they still run from the
        // agent to the destination, 1.5 m ahead.
        Assert.Equal(new Vector3(0, 0, 6), agent.Corners[^1]);
        Assert.Equal(agent.Transform.Position, agent.Corners[0]);
        host.Step(10);
        Assert.Equal(4.5f, agent.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void A_destination_behind_closed_walls_gives_a_partial_path_to_the_nearest_reachable_spot()
    {
        var host = Host(w =>
        {
            w.CreateObject("floor").AddComponent<NavSurface>().size = new Vector2(20, 20);
            // A closed room round (5, 0): four walls, no door.
            Box(w, "north", new Vector3(5, 1.5f, 3), new Vector3(4.5f, 3, 0.5f));
            Box(w, "south", new Vector3(5, 1.5f, -3), new Vector3(4.5f, 3, 0.5f));
            Box(w, "west", new Vector3(3, 1.5f, 0), new Vector3(0.5f, 3, 6.5f));
            Box(w, "east", new Vector3(7, 1.5f, 0), new Vector3(0.5f, 3, 6.5f));
            w.CreateObject("agent").AddComponent<NavAgent>();
        });
        var agent = host.World.FindFirst<NavAgent>()!;
        Assert.True(agent.SetDestination(new Vector3(4.5f, 0, 0)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(host.RunUntil(() => !agent.HasPath, 10));
        // The west wall's outer face is at x = 2.75, 1.75 m from the requested point; the east
        // one, at 7.25, is 2.75 m away. The agent therefore ends on the west side, 0.25 m from the
        // wall.
        Assert.Equal(2.5f, agent.Transform.Position.X, 0.01f); // outside the nearer west wall, clear of it
        Assert.Equal(0f, agent.Transform.Position.Z, 0.01f);
        Assert.Equal(agent.Destination, agent.Transform.Position);
    }

    [Fact]
    public void Agents_leave_and_join_the_walkers_in_any_order()
    {
        var (host, agents) = Floor(wall: false, new Vector3(-5, 0, -2), new Vector3(-5, 0, 0), new Vector3(-5, 0, 2));
        var nav = host.World.GetSystem<NavigationSystem>();
        foreach (var a in agents) a.SetDestination(a.Transform.Position + new Vector3(10, 0, 0));
        agents[0].Enabled = false; // the first leaves: the last takes its place
        Assert.Equal(2, nav.Agents.Count);
        host.Step(10);
        Assert.Equal(-5f, agents[0].Transform.Position.X);
        Assert.True(agents[1].Transform.Position.X > -5f && agents[2].Transform.Position.X > -5f);

        agents[2].Enabled = false;
        agents[0].Enabled = true;
        // After the first removal the order was [2, 1]. Removing agent 2 moves agent 1 to the
        // front, and agent 0 is appended when it joins again.
        Assert.Equal([agents[1], agents[0]], nav.Agents);
        Assert.True(agents[0].SetDestination(new Vector3(5, 0, -2)));
        var stopped = agents[2].Transform.Position;
        host.Step(10);
        Assert.True(agents[0].Transform.Position.X > -5f);
        Assert.Equal(stopped, agents[2].Transform.Position);

        host.World.Destroy(agents[1].SceneObject);
        host.Step();
        Assert.Equal([agents[0]], nav.Agents);
    }

    [Fact]
    public void Warp_sets_the_agent_down_at_once_without_a_path()
    {
        var (host, agents) = Floor(wall: false, new Vector3(-5, 0, 0));
        var agent = agents[0];
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Step(5);
        // Warp drops the old path instead of planning on from the new spot, so the frames
        // afterwards must not pull the agent back towards (5, 0, 0).
        Assert.True(agent.Warp(new Vector3(2, 0, 7)));
        Assert.Equal(new Vector3(2, 0, 7), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.Equal(0f, agent.RemainingDistance);
        host.Step(10);
        Assert.Equal(new Vector3(2, 0, 7), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_set_down_beside_its_destination_stops_there_and_one_set_down_elsewhere_walks_on_from_there()
    {
        var (host, agents) = Floor(wall: false, new Vector3(-6, 0, 0), new Vector3(-6, 0, 3));
        var (near, far) = (agents[0], agents[1]);
        near.stoppingDistance = 0.5f;
        near.SetDestination(new Vector3(6, 0, 0));
        far.SetDestination(new Vector3(6, 0, 3));
        host.Step(5);
        // From x = 5.8 the destination is 0.2 m away, within the stopping distance of 0.5, so the
        // next frame ends the path without a step.
        near.Transform.Position = new Vector3(5.8f, 0, 0); // slid onto its spot by something else
        far.Transform.Position = new Vector3(0, 0, -4);
        host.Step();
        Assert.False(near.HasPath);
        Assert.Equal(new Vector3(5.8f, 0, 0), near.Transform.Position);
        Assert.True(far.HasPath);
        // The first corner is the position after one frame. Taking back one step of speed × 0.02
        // along (6, 0, 7), the line from (0, 0, −4) to (6, 0, 3), must give the spot where the
        // agent was set down.
        Assert.Equal(new Vector3(0, 0, -4), far.Corners[0] - Vector3.Normalize(new Vector3(6, 0, 7)) * far.speed * 0.02f, new Vector3Comparer(1e-3f));
        Assert.Equal(0, host.World.ExceptionCount);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, since
        /// near-equal vectors could hash apart; one constant hash leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
