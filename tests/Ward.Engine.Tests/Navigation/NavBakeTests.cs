using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Navigation;

/// <summary>What the scene's floors and colliders make of the walkable grid.</summary>
public sealed class NavBakeTests
{
    private static NavGrid GridOf(HeadlessHost host) => host.World.GetSystem<NavigationSystem>().Grid!;

    private static bool WalkableAt(HeadlessHost host, float x, float z) => GridOf(host).IsWalkable(new Vector3(x, 0, z));

    /// <summary>A 6 × 6 m floor (cells of 0.25 m, agents of radius 0.3 and height 2, steps of 0.2) with one thing in its middle.</summary>
    [Theory]
    [InlineData("wall", true)]
    [InlineData("rug", false)]        // its top stays under the step height
    [InlineData("sign", false)]       // hangs above the agents' heads
    [InlineData("low beam", true)]    // reaches down into the band
    [InlineData("trigger", false)]
    [InlineData("other layer", false)] // a layer outside the floor's obstacle layers
    [InlineData("listed layer", true)]
    [InlineData("rigid body", false)] // moves: not an obstacle
    [InlineData("agent", false)]      // another walker's own collider
    [InlineData("disabled", false)]
    public void Only_still_solid_colliders_in_the_walking_band_on_the_obstacle_layers_block(string thing, bool blocks)
    {
        var host = Host(w =>
        {
            var floor = w.CreateObject("floor").AddComponent<NavSurface>();
            floor.size = new Vector2(6, 6);
            floor.obstacleLayers = ~(1 << 5) | (1 << 6);
            switch (thing)
            {
                case "wall": Box(w, thing, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 1)); break;
                case "rug": Box(w, thing, new Vector3(0, 0.05f, 0), new Vector3(1, 0.1f, 1)); break;
                case "sign": Box(w, thing, new Vector3(0, 2.6f, 0), new Vector3(1, 0.6f, 1)); break;
                case "low beam": Box(w, thing, new Vector3(0, 1.9f, 0), new Vector3(1, 0.4f, 1)); break;
                case "trigger": Box(w, thing, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 1), trigger: true); break;
                case "other layer": Box(w, thing, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 1), layer: 5); break;
                case "listed layer": Box(w, thing, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 1), layer: 6); break;
                case "rigid body":
                    Box(w, thing, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 1)).SceneObject.AddComponent<Rigidbody>().isKinematic = true;
                    break;
                case "agent":
                    var a = w.CreateObject(thing);
                    a.AddComponent<NavAgent>();
                    a.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
                    break;
                case "disabled": Box(w, thing, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 1)).Enabled = false; break;
            }
        });
        Assert.Equal(blocks, !WalkableAt(host, 0.1f, 0.1f));
        Assert.True(WalkableAt(host, 2f, 2f));
    }

    [Fact]
    public void A_wall_keeps_the_largest_agent_radius_of_clearance()
    {
        var host = Host(w =>
        {
            var a = w.CreateObject("floor a").AddComponent<NavSurface>();
            a.size = new Vector2(8, 8);
            a.agentRadius = 0.3f;
            var b = w.CreateObject("floor b").AddComponent<NavSurface>();
            b.size = new Vector2(2, 2);
            b.agentRadius = 0.6f;
            Box(w, "wall", new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3, 6)); // x from −0.1 to 0.1
        });
        var grid = GridOf(host);
        Assert.Equal(0.25f, grid.CellSize);
        // Cell centres along x at 0.125 steps off the grid lines: blocked within 0.6 of the wall's face.
        Assert.False(grid.IsWalkable(new Vector3(0.6f, 0, 1)));  // centre 0.625: 0.525 from the face
        Assert.True(grid.IsWalkable(new Vector3(0.8f, 0, 1)));   // centre 0.875: 0.775 from it
        Assert.False(grid.IsWalkable(new Vector3(-0.6f, 0, 1)));
        Assert.True(grid.IsWalkable(new Vector3(-0.8f, 0, 1)));
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 3.45f)));  // round the wall's end too
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 3.8f)));
    }

    [Fact]
    public void Floors_add_up_at_their_own_heights_with_the_finest_cells()
    {
        var host = Host(w =>
        {
            var low = w.CreateObject("ward").AddComponent<NavSurface>();
            low.size = new Vector2(4, 4);
            low.cellSize = 0.5f;
            var high = w.CreateObject("stage");
            high.Transform.Position = new Vector3(6, 0.8f, 1);
            high.Transform.LocalScale = new Vector3(2, 1, 0.5f); // 4 × 2 m
            var s = high.AddComponent<NavSurface>();
            s.size = new Vector2(2, 4);
            s.cellSize = 0.2f;
            var none = w.CreateObject("no cells").AddComponent<NavSurface>();
            none.size = new Vector2(1, 1);
            none.cellSize = 0f; // no size of its own: the others decide
        });
        var grid = GridOf(host);
        Assert.Equal(0.2f, grid.CellSize);
        Assert.Equal(new Vector2(-2, -2), grid.Origin);
        Assert.Equal(50, grid.Width);  // −2 to 8
        Assert.Equal(20, grid.Depth);  // −2 to 2
        Assert.True(grid.IsWalkable(new Vector3(-1.9f, 0, -1.9f)));
        Assert.False(grid.IsWalkable(new Vector3(3, 0, 0)));     // between the floors
        Assert.True(grid.IsWalkable(new Vector3(7.9f, 0, 1.9f)));
        Assert.False(grid.IsWalkable(new Vector3(6, 0, -0.1f)));   // under the stage's near edge, z 0 to 2
        var (x, z) = grid.CellOf(new Vector3(6, 0, 1));
        Assert.Equal(0.8f, grid.HeightAt(x, z));
        (x, z) = grid.CellOf(new Vector3(1, 0, 1));
        Assert.Equal(0f, grid.HeightAt(x, z));

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Partial, host.World.GetSystem<NavigationSystem>().FindPath(new Vector3(1, 5, 1), new Vector3(6, 0, 1), corners));
        Assert.Equal(new Vector3(1, 5, 1), corners[0]);
        Assert.Equal(0f, corners[^1].Y); // the end of the reachable floor, at its height
    }

    [Fact]
    public void A_wall_or_a_floor_taken_away_is_gone_from_the_grid_at_its_next_bake()
    {
        BoxCollider wall = null!;
        SceneObject bridge = null!;
        var host = Host(w =>
        {
            // Two floors joined by a bridge; the bridge's removal leaves the grid's extent as it was.
            foreach (var x in new[] { -3f, 3f })
            {
                var floor = w.CreateObject("floor");
                floor.Transform.Position = new Vector3(x, 0, 0);
                floor.AddComponent<NavSurface>().size = new Vector2(4, 10);
            }
            bridge = w.CreateObject("bridge");
            bridge.AddComponent<NavSurface>().size = new Vector2(2, 2);
            wall = Box(w, "wall", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 2));
        });
        var nav = host.World.GetSystem<NavigationSystem>();
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Partial, nav.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        Assert.Equal(1, nav.BakeCount);

        host.World.Destroy(wall.SceneObject);
        host.Step();
        Assert.Equal(NavPathStatus.Complete, nav.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        Assert.Equal(2, corners.Count);
        Assert.Equal(2, nav.BakeCount);

        // Floors are no colliders: their change needs a rebake, which happens at the next use and only then.
        host.World.Destroy(bridge);
        host.Step();
        nav.Rebake();
        Assert.Equal(2, nav.BakeCount);
        Assert.Equal(NavPathStatus.Partial, nav.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        Assert.NotNull(nav.Grid);
        Assert.Equal(3, nav.BakeCount);
    }

    [Fact]
    public void A_collider_is_no_obstacle_while_it_has_an_agent_and_floors_without_a_cell_size_get_quarter_metres()
    {
        SceneObject crate = null!;
        var host = Host(w =>
        {
            var floor = w.CreateObject("floor").AddComponent<NavSurface>();
            floor.size = new Vector2(6, 6);
            floor.cellSize = -1f;
            crate = Box(w, "crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1)).SceneObject;
        });
        Assert.Equal(0.25f, GridOf(host).CellSize);
        Assert.False(WalkableAt(host, 0.1f, 0.1f));

        var agent = crate.AddComponent<NavAgent>(); // the crate walks now
        Assert.True(WalkableAt(host, 0.1f, 0.1f));
        agent.Enabled = false;                       // carried, as a patient is: still no obstacle
        host.Step();
        Assert.True(WalkableAt(host, 0.1f, 0.1f));
        agent.Enabled = true;
        host.World.Destroy(agent);                   // a crate again
        host.Step();
        Assert.False(WalkableAt(host, 0.1f, 0.1f));
    }
}
