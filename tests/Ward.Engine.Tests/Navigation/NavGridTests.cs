/*
 * Checks NavGrid on small grids: random ones against a brute-force Dijkstra, and hand-made ones
 * where the expected points can be worked out on paper. The random tests build a grid with
 * RandomGrid, list its walkable cells as single indices and compare costs or path lengths. The
 * hand-made ones pin down edge behaviour: cells outside the grid, bad constructor arguments, grids
 * with nothing walkable, and starts or goals off the floor.
 */
using System.Numerics;
using Ward.Engine.Navigation;

namespace Ward.Engine.Tests.Navigation;

public sealed class NavGridTests
{
    /// <summary>
    /// Cells are 1 m wide, so a cost in cells can be compared directly with a length in metres.
    /// </summary>
    private static NavGrid RandomGrid(int seed, int width, int depth, double blocked)
    {
        var rng = new Random(seed);
        var g = new NavGrid(width, depth, 1f, Vector2.Zero);
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
                g.SetCell(x, z, rng.NextDouble() >= blocked);
        return g;
    }

    /// <summary>Dijkstra over the same moves: eight neighbours, no diagonal past a blocked side cell.</summary>
    private static float[] Dijkstra(NavGrid g, int start)
    {
        var dist = Enumerable.Repeat(float.PositiveInfinity, g.Width * g.Depth).ToArray();
        var done = new bool[dist.Length];
        dist[start] = 0;
        while (true)
        {
            // Picks the nearest unfinished cell by scanning them all. That is slow but leaves
            // little to get wrong, and the grids it runs on have only 140 cells.
            var u = -1;
            for (var i = 0; i < dist.Length; i++)
                if (!done[i] && !float.IsPositiveInfinity(dist[i]) && (u < 0 || dist[i] < dist[u])) u = i;
            // No unfinished cell has a finite distance left, so the cells still at infinity cannot
            // be reached.
            if (u < 0) return dist;
            done[u] = true;
            // Undoes the x + z * Width index: at width 14, index 31 is x = 3, z = 2.
            var (x, z) = (u % g.Width, u / g.Width);
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    // Cells off the grid count as blocked, which also keeps the index below inside
                    // the array and in the right row.
                    if ((dx == 0 && dz == 0) || !g.IsWalkable(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!g.IsWalkable(x + dx, z) || !g.IsWalkable(x, z + dz))) continue;
                    var v = x + dx + (z + dz) * g.Width;
                    var cost = dist[u] + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    if (cost < dist[v]) dist[v] = cost;
                }
        }
    }

    [Theory]
    [InlineData(1, 0.2)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.35)]
    [InlineData(4, 0.45)]
    [InlineData(5, 0.1)]
    public void A_star_cost_matches_a_brute_force_oracle_on_random_grids(int seed, double blocked)
    {
        var g = RandomGrid(seed, 14, 10, blocked);
        var rng = new Random(seed * 31);
        var walkable = Enumerable.Range(0, g.Width * g.Depth).Where(i => g.IsWalkable(i % g.Width, i / g.Width)).ToList();
        for (var trial = 0; trial < 12; trial++)
        {
            var s = walkable[rng.Next(walkable.Count)];
            var oracle = Dijkstra(g, s);
            // Each start is tried against every walkable cell, itself included, where the cost
            // must be 0.
            foreach (var e in walkable)
            {
                var cost = g.FindCellPathCost(s % g.Width, s / g.Width, e % g.Width, e / g.Width);
                if (float.IsPositiveInfinity(oracle[e])) Assert.True(float.IsPositiveInfinity(cost));
                else Assert.Equal(oracle[e], cost, 3);
            }
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Straightened_paths_keep_in_sight_of_each_corner_and_are_no_longer_than_the_cell_path(int seed)
    {
        var g = RandomGrid(seed, 30, 20, 0.25);
        var rng = new Random(seed);
        var walkable = Enumerable.Range(0, g.Width * g.Depth).Where(i => g.IsWalkable(i % g.Width, i / g.Width)).ToList();
        var corners = new List<Vector3>();
        for (var trial = 0; trial < 40; trial++)
        {
            var (s, e) = (walkable[rng.Next(walkable.Count)], walkable[rng.Next(walkable.Count)]);
            // Both ends are cell centres, just where the cell path starts and ends, so the length
            // check below needs no allowance beyond rounding.
            var from = g.CellCenter(s % g.Width, s / g.Width);
            var to = g.CellCenter(e % g.Width, e / g.Width);
            var cost = g.FindCellPathCost(s % g.Width, s / g.Width, e % g.Width, e / g.Width);
            var status = g.FindPath(from, to, corners);
            // Start and goal are both walkable, so the lack of a cell path must give Partial, not
            // Invalid.
            if (float.IsPositiveInfinity(cost)) { Assert.Equal(NavPathStatus.Partial, status); continue; }
            Assert.Equal(NavPathStatus.Complete, status);
            Assert.Equal(from, corners[0]);
            Assert.Equal(to, corners[^1]);
            var length = 0f;
            for (var i = 1; i < corners.Count; i++)
            {
                Assert.True(g.HasLineOfSight(corners[i - 1], corners[i]), $"blocked leg {corners[i - 1]} → {corners[i]}");
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }
            Assert.True(length <= cost + 1e-3f, $"{length} > {cost}");
        }
    }

    [Fact]
    public void Line_of_sight_is_refused_through_a_blocked_corner_and_across_a_blocked_cell()
    {
        var g = new NavGrid(3, 3, 1f, Vector2.Zero);
        g.Fill(true);
        // The only blocked cell covers x from 1 to 2 and z from 0 to 1.
        g.SetCell(1, 0, false);
        Assert.False(g.HasLineOfSight(new Vector3(0.5f, 0, 0.5f), new Vector3(2.5f, 0, 0.5f)));
        Assert.False(g.HasLineOfSight(new Vector3(0.5f, 0, 1.5f), new Vector3(1.5f, 0, 0.5f))); // exact corner (1, 1)
        Assert.True(g.HasLineOfSight(new Vector3(0.5f, 0, 1.5f), new Vector3(2.5f, 0, 1.5f)));
        // A slanted line whose z never drops below 1.2, so it stays clear of the blocked cell's
        // row.
        Assert.True(g.HasLineOfSight(new Vector3(0.5f, 0, 2.5f), new Vector3(2.5f, 0, 1.2f)));
    }

    [Fact]
    public void Off_grid_points_snap_to_the_nearest_walkable_spot_and_unreachable_goals_give_a_partial_path()
    {
        // Ten cells of 0.5 m cover −2.5 to 2.5 on both axes.
        var g = new NavGrid(10, 10, 0.5f, new Vector2(-2.5f, -2.5f));
        g.Fill(true);
        for (var z = 0; z < 10; z++) g.SetCell(6, z, false); // a wall column at x ∈ [0.5, 1)
        // The point lies 7.5 m left of the grid. Only x moves, to the edge; z is already in range
        // and is kept, and the height comes from the floor instead of the given 3.
        Assert.True(g.SampleNearest(new Vector3(-10, 3, 0.2f), out var p));
        Assert.Equal(-2.5f, p.X, 1);
        Assert.Equal(0.2f, p.Z, 4);
        Assert.Equal(0f, p.Y);
        Assert.True(g.IsWalkable(p));
        // At x = 0.6 the near side of the wall is 0.1 m away and the far side 0.4 m.
        Assert.True(g.SampleNearest(new Vector3(0.6f, 0, 0), out p)); // inside the wall: to its near side
        Assert.Equal(0.5f, p.X, 1);

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Partial, g.FindPath(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), corners));
        // The way to the wall is clear, so the path is just the start and the point where it has
        // to stop.
        Assert.Equal(2, corners.Count);
        Assert.Equal(0.5f, corners[^1].X, 2); // the reachable point nearest the goal, by the wall
        Assert.Equal(0f, corners[^1].Z, 4);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 1, true)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(4, 0, false)] // would be the first cell of the next row
    [InlineData(0, 2, false)]
    public void Cells_outside_the_grid_are_blocked_at_height_0(int x, int z, bool inside)
    {
        var g = new NavGrid(4, 2, 0.5f, new Vector2(1, -1));
        g.Fill(true);
        // Setting cells that Fill already made walkable must not count them twice, so the count
        // below stays at 4 × 2 = 8.
        for (var i = 0; i < 4; i++) for (var j = 0; j < 2; j++) g.SetCell(i, j, true, floorHeight: 2f);
        Assert.Equal(8, g.WalkableCount);
        Assert.Equal(inside, g.IsWalkable(x, z));
        Assert.Equal(inside ? 2f : 0f, g.HeightAt(x, z));
        Assert.Equal(inside, g.IsWalkable(g.CellCenter(x, z)));
        // The centre formula holds outside the grid too: cell (4, 0) gives x = 1 + 4.5 × 0.5 =
        // 3.25 and z = −0.75, at height 0.
        Assert.Equal(new Vector3(1 + (x + 0.5f) * 0.5f, inside ? 2f : 0f, -1 + (z + 0.5f) * 0.5f), g.CellCenter(x, z));
        // Needs rounding down rather than towards zero: the centre of cell (−1, 0) is at x = 0.75,
        // half a cell before the origin, and truncating would give cell 0.
        Assert.Equal((x, z), g.CellOf(g.CellCenter(x, z)));
        // Reading outside the grid is allowed, but writing there throws and names the cell.
        if (!inside)
        {
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => g.SetCell(x, z, true));
            Assert.Contains($"Cell ({x}, {z}) is outside the grid", e.Message);
        }
    }

    /// <summary>
    /// NaN is listed because it fails every comparison, so a plain test for "zero or less" would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1f)]
    [InlineData(3, 0, 1f)]
    [InlineData(-2, 3, 1f)]
    [InlineData(3, 3, 0f)]
    [InlineData(3, 3, -1f)]
    [InlineData(3, 3, float.NaN)]
    public void A_grid_needs_cells_of_a_positive_size(int width, int depth, float cellSize)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new NavGrid(width, depth, cellSize, Vector2.Zero));
        // The message depends on which argument is bad: the cell counts or the cell size.
        Assert.Contains(width > 0 && depth > 0 ? "positive size" : "at least one cell", e.Message);
    }

    [Fact]
    public void A_grid_with_nothing_walkable_gives_no_path_and_no_nearest_point()
    {
        var g = new NavGrid(5, 5, 1f, Vector2.Zero);
        // Filling and then clearing shows that the walkable count comes back down to 0.
        g.Fill(true);
        g.Fill(false);
        Assert.Equal(0, g.WalkableCount);
        // The list starts with a leftover corner to show that a failed search empties it.
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(NavPathStatus.Invalid, g.FindPath(new Vector3(1, 0, 1), new Vector3(3, 0, 3), corners));
        Assert.Empty(corners);
        Assert.False(g.SampleNearest(new Vector3(2, 0, 2), out var p));
        // On failure the out point is the query point, unchanged.
        Assert.Equal(new Vector3(2, 0, 2), p);
        Assert.True(float.IsPositiveInfinity(g.FindCellPathCost(1, 1, 3, 3)));
    }

    [Fact]
    public void A_start_off_the_floor_steps_onto_it_first_and_a_goal_over_a_raised_floor_takes_its_height()
    {
        var g = new NavGrid(10, 10, 1f, Vector2.Zero);
        g.Fill(true);
        for (var x = 0; x < 10; x++) g.SetCell(x, 0, false); // a blocked strip along the near edge
        g.SetCell(8, 8, true, floorHeight: 0.5f);
        var corners = new List<Vector3>();
        // The start is in the blocked strip, yet the path still counts as Complete, because the
        // goal itself is reached.
        Assert.Equal(NavPathStatus.Complete, g.FindPath(new Vector3(2.5f, 0, 0.5f), new Vector3(8.5f, 0, 8.5f), corners));
        Assert.Equal(new Vector3(2.5f, 0, 0.5f), corners[0]);
        Assert.Equal(2.5f, corners[1].X, 3);
        Assert.Equal(1f, corners[1].Z, 2); // just inside the first walkable row
        // The goal was given at height 0 and comes back at 0.5, the height of its cell.
        Assert.Equal(new Vector3(8.5f, 0.5f, 8.5f), corners[^1]);
        // Three corners: the given start, the spot where it steps onto the floor, and the goal in
        // a straight line from there.
        Assert.Equal(3, corners.Count);
    }
}
