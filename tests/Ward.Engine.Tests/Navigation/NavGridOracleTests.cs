/*
 * Compares a NavGrid's path costs, straightened paths, sight lines and nearest points with slow
 * reference answers worked out from its cell queries. Grid lays out a seeded grid, WalkableCells
 * lists its free cells, and the path tests draw starts and goals from that list. Costs,
 * SightByCutting and DistanceToCell then compute what the grid should have answered. They lean on
 * IsWalkable being false outside the grid, so they carry no bounds checks of their own. Seeds fix
 * both layouts and drawn points, which makes a failing case repeatable.
 */
using System.Numerics;
using Ward.Engine.Navigation;

namespace Ward.Engine.Tests.Navigation;

/// <summary>
/// The grid's answers checked against slow, plain computations of the same question, on grids wider and deeper
/// than 64 cells (the search packs rows and columns into 64-bit words) and laid out as open floors, scattered
/// obstacles and rooms joined by doors.
/// </summary>
public sealed class NavGridOracleTests
{
    /// <summary>A grid at an odd origin and cell size; <paramref name="layout"/> picks how cells are blocked.</summary>
    internal static NavGrid Grid(int seed, int width, int depth, string layout)
    {
        // The random layouts draw from this generator in cell order, so changing the loop order or
        // adding a draw changes the grid that a seed stands for.
        var rng = new Random(seed);
        var g = new NavGrid(width, depth, 0.5f, new Vector2(-13.25f, 4.5f));
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                // In "serpentine" at depth 66, the wall at x = 2 is open only at z = 65 and the
                // one at x = 5 only at z = 0.
                var free = layout switch
                {
                    "scattered" => rng.NextDouble() >= 0.3,
                    "sparse" => rng.NextDouble() >= 0.08,
                    // A wall in every third column with one gap, at the far end from the last one's: a long zigzag.
                    "serpentine" => x % 3 != 2 || z == ((x / 3) % 2 == 0 ? depth - 1 : 0),
                    // Walls every 9 cells across x and every 7 along z, each with a door in a random place.
                    "rooms" => x % 9 != 4 && z % 7 != 3,
                    _ => throw new ArgumentException(layout),
                };
                // Heights cycle through 0, 0.1 and 0.2 m, so neighbouring cells differ and a
                // height taken from the wrong cell shows up.
                g.SetCell(x, z, free, floorHeight: (x + z) % 3 * 0.1f);
            }
        // Doors are cut after the loop above has set the walls, which would otherwise close them
        // again.
        if (layout == "rooms")
        {
            // Each 7-cell stretch of the wall gets one door. At depth 90 the last stretch starts
            // at z = 84, and a draw of 6 would give 90, hence the clamp to 89. A draw of 3 lands
            // where two walls cross and may join nothing, so some rooms can stay cut off.
            for (var x = 4; x < width; x += 9)
                for (var z = 0; z < depth; z += 7) g.SetCell(x, Math.Min(depth - 1, z + rng.Next(7)), true);
            for (var z = 3; z < depth; z += 7)
                for (var x = 0; x < width; x += 9) g.SetCell(Math.Min(width - 1, x + rng.Next(9)), z, true);
        }
        return g;
    }

    /// <summary>
    /// Cells come out row by row, so an index drawn from a seeded generator picks the same cell on
    /// each run.
    /// </summary>
    private static List<(int X, int Z)> WalkableCells(NavGrid g)
    {
        var cells = new List<(int, int)>();
        for (var z = 0; z < g.Depth; z++)
            for (var x = 0; x < g.Width; x++)
                if (g.IsWalkable(x, z)) cells.Add((x, z));
        return cells;
    }

    /// <summary>Dijkstra with a priority queue over the same moves: eight neighbours, no diagonal past a blocked side.</summary>
    internal static float[] Costs(NavGrid g, int sx, int sz)
    {
        // Distances are in cells, not metres, indexed x + z * Width, and stay infinite for cells
        // that are not reached. The start itself is not checked, so callers must pass a walkable
        // one.
        var dist = new float[g.Width * g.Depth];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[sx + sz * g.Width] = 0;
        queue.Enqueue(sx + sz * g.Width, 0);
        while (queue.TryDequeue(out var u, out var d))
        {
            // An improved cell is queued again rather than updated in place, so older entries with
            // a larger cost still come out later and are skipped here.
            if (d > dist[u]) continue;
            var (x, z) = (u % g.Width, u / g.Width);
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    // The walkable check also rejects cells off the grid. Without it, x + 1 in the
                    // last column would index the first cell of the next row.
                    if ((dx == 0 && dz == 0) || !g.IsWalkable(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!g.IsWalkable(x + dx, z) || !g.IsWalkable(x, z + dz))) continue;
                    var v = x + dx + (z + dz) * g.Width;
                    var cost = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    if (cost >= dist[v]) continue;
                    dist[v] = cost;
                    queue.Enqueue(v, cost);
                }
        }
        return dist;
    }

    /// <summary>
    /// One run of Costs per start serves 250 goals. The tolerance allows for float sums of 1 and √2
    /// that were added up in a different order.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 90, "scattered")]
    [InlineData(2, 150, 90, "rooms")]
    [InlineData(3, 130, 70, "sparse")]
    [InlineData(4, 70, 140, "rooms")]
    [InlineData(16, 200, 66, "serpentine")]
    public void Cell_path_costs_match_the_cheapest_path_the_plain_search_finds(int seed, int width, int depth, string layout)
    {
        var g = Grid(seed, width, depth, layout);
        var cells = WalkableCells(g);
        var rng = new Random(seed);
        for (var trial = 0; trial < 4; trial++)
        {
            var (sx, sz) = cells[rng.Next(cells.Count)];
            var oracle = Costs(g, sx, sz);
            for (var k = 0; k < 250; k++)
            {
                var (ex, ez) = cells[rng.Next(cells.Count)];
                var cost = g.FindCellPathCost(sx, sz, ex, ez);
                var expected = oracle[ex + ez * g.Width];
                // Unreachable goals need their own branch, because infinity minus infinity is NaN
                // and would fail the tolerance check even when both sides agree.
                if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(cost), $"({sx},{sz})→({ex},{ez}) has no path");
                else Assert.True(MathF.Abs(expected - cost) < 2e-3f, $"({sx},{sz})→({ex},{ez}): {cost} against {expected}");
            }
        }
        // A start off the grid counts as having no path, while a cell's path to itself costs
        // nothing.
        Assert.True(float.IsPositiveInfinity(g.FindCellPathCost(-1, 0, cells[0].X, cells[0].Z)));
        Assert.Equal(0f, g.FindCellPathCost(cells[0].X, cells[0].Z, cells[0].X, cells[0].Z));
    }

    [Theory]
    [InlineData(5, 150, 90, "scattered")]
    [InlineData(6, 150, 90, "rooms")]
    [InlineData(7, 90, 130, "sparse")]
    [InlineData(17, 200, 66, "serpentine")]
    public void Straightened_paths_on_large_grids_stay_in_sight_and_no_longer_than_the_cell_path(int seed, int width, int depth, string layout)
    {
        var g = Grid(seed, width, depth, layout);
        var cells = WalkableCells(g);
        var rng = new Random(seed);
        var corners = new List<Vector3>();
        for (var trial = 0; trial < 60; trial++)
        {
            var (s, e) = (cells[rng.Next(cells.Count)], cells[rng.Next(cells.Count)]);
            // Points anywhere in the cells, not only at their centres.
            var from = Inside(g, s, rng);
            var to = Inside(g, e, rng);
            var cost = g.FindCellPathCost(s.X, s.Z, e.X, e.Z);
            var status = g.FindPath(from, to, corners);
            // Both ends lie in walkable cells, so a missing cell path must show as Partial rather
            // than Invalid, and the checks on the exact goal below don't apply.
            if (float.IsPositiveInfinity(cost)) { Assert.Equal(NavPathStatus.Partial, status); continue; }
            Assert.Equal(NavPathStatus.Complete, status);
            Assert.Equal(from, corners[0]);
            Assert.Equal(to, corners[^1]);
            var length = 0f;
            for (var i = 1; i < corners.Count; i++)
            {
                Assert.True(g.HasLineOfSight(corners[i - 1], corners[i]), $"blocked leg {corners[i - 1]} → {corners[i]}");
                Assert.True(g.IsWalkable(corners[i]));
                // Height is left out, since the cell path cost it is compared with counts only
                // flat steps.
                length += Flat(corners[i] - corners[i - 1]).Length();
            }
            // The cell path runs between centres; the exact ends may add up to a cell diagonal each.
            Assert.True(length <= (cost + 2 * MathF.Sqrt(2)) * g.CellSize + 1e-3f, $"{length} m for a cell path of {cost} cells");
        }
    }

    /// <summary>
    /// The offset is at most 0.45 of a cell either way, 0.225 m for cells of 0.5 m, so the point
    /// stays clear of the cell's borders. It keeps the centre's floor height, which lets the path's
    /// last corner equal the goal exactly.
    /// </summary>
    private static Vector3 Inside(NavGrid g, (int X, int Z) cell, Random rng)
    {
        var c = g.CellCenter(cell.X, cell.Z);
        return c + new Vector3((float)(rng.NextDouble() - 0.5) * 0.9f * g.CellSize, 0, (float)(rng.NextDouble() - 0.5) * 0.9f * g.CellSize);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Whether every cell a segment passes through is walkable, found by cutting the segment at each line between
    /// cells; where it passes through a cell corner, the cells beside the corner count too.
    /// </summary>
    private static bool SightByCutting(NavGrid g, Vector3 from, Vector3 to)
    {
        // Both ends are turned into cell units, where the lines between cells lie at whole numbers
        // and Floor gives the cell.
        var a = new Vector2((from.X - g.Origin.X) / g.CellSize, (from.Z - g.Origin.Y) / g.CellSize);
        var b = new Vector2((to.X - g.Origin.X) / g.CellSize, (to.Z - g.Origin.Y) / g.CellSize);
        var xCuts = new List<float>();
        var zCuts = new List<float>();
        // Each cut is a fraction from 0 to 1 of the way from a to b. A segment that keeps its x
        // crosses no such line, and the check inside avoids dividing by zero.
        for (var x = (int)MathF.Ceiling(MathF.Min(a.X, b.X)); x <= MathF.Max(a.X, b.X); x++)
            if (a.X != b.X) xCuts.Add((x - a.X) / (b.X - a.X));
        for (var z = (int)MathF.Ceiling(MathF.Min(a.Y, b.Y)); z <= MathF.Max(a.Y, b.Y); z++)
            if (a.Y != b.Y) zCuts.Add((z - a.Y) / (b.Y - a.Y));
        foreach (var tx in xCuts)
            foreach (var tz in zCuts)
            {
                // Crossing an x line and a z line at the same fraction, within rounding, means
                // passing through a cell corner.
                if (MathF.Abs(tx - tz) >= 1e-5f) continue;
                // Through a corner: the four cells around it.
                var corner = Vector2.Lerp(a, b, tx);
                // The interpolated corner is only nearly whole, so it is rounded; truncating
                // 6.9999 would pick the wrong four cells.
                var (cx, cz) = ((int)MathF.Round(corner.X), (int)MathF.Round(corner.Y));
                if (!g.IsWalkable(cx, cz) || !g.IsWalkable(cx - 1, cz) || !g.IsWalkable(cx, cz - 1) || !g.IsWalkable(cx - 1, cz - 1)) return false;
            }
        // Between neighbouring cuts the segment stays in one cell, which the midpoint identifies.
        // From (0.5, 0.5) to (2.5, 0.5) the cuts are 0, 0.25, 0.75 and 1, and the midpoints fall
        // at x = 0.75, 1.5 and 2.25: cells 0, 1 and 2.
        var cuts = new List<float> { 0f, 1f };
        cuts.AddRange(xCuts);
        cuts.AddRange(zCuts);
        cuts.Sort();
        for (var i = 1; i < cuts.Count; i++)
        {
            // Cuts that nearly coincide leave a sliver whose midpoint lies on a border, where
            // rounding would choose the cell.
            if (cuts[i] - cuts[i - 1] < 1e-6f) continue;
            var m = Vector2.Lerp(a, b, (cuts[i] + cuts[i - 1]) / 2);
            if (!g.IsWalkable((int)MathF.Floor(m.X), (int)MathF.Floor(m.Y))) return false;
        }
        // The end cells are checked on their own, because an end lying on a border may belong to a
        // cell that no midpoint falls in.
        return g.IsWalkable((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y)) && g.IsWalkable((int)MathF.Floor(b.X), (int)MathF.Floor(b.Y));
    }

    [Theory]
    [InlineData(8, "scattered")]
    [InlineData(9, "sparse")]
    [InlineData(10, "rooms")]
    public void Line_of_sight_matches_the_cells_the_line_crosses(int seed, string layout)
    {
        var g = Grid(seed, 140, 80, layout);
        var rng = new Random(seed);
        // Starts lie anywhere on the grid, but ends may fall outside it, where both computations
        // must report blocked.
        float Coord(float origin, int cells) => origin + (float)rng.NextDouble() * cells * g.CellSize;
        var agreed = new int[2];
        for (var trial = 0; trial < 4000; trial++)
        {
            var from = new Vector3(Coord(g.Origin.X, g.Width), 0, Coord(g.Origin.Y, g.Depth));
            var length = trial % 4 == 0 ? 40f : 1.5f; // long lines cross word boundaries, short ones are mostly in sight
            var angle = rng.NextDouble() * 2 * Math.PI;
            var to = from + new Vector3((float)Math.Cos(angle), 0, (float)Math.Sin(angle)) * length;
            if (trial % 10 == 1) to = new Vector3(to.X, 0, from.Z); // along a row
            if (trial % 10 == 2) to = new Vector3(from.X, 0, to.Z); // along a column
            var expected = SightByCutting(g, from, to);
            Assert.True(expected == g.HasLineOfSight(from, to), $"{from} → {to}: expected {expected}");
            // Sight must not depend on direction, so the reversed line has to give the same
            // answer.
            Assert.True(expected == g.HasLineOfSight(to, from), $"{to} → {from}: expected {expected}");
            agreed[expected ? 1 : 0]++;
        }
        // Guards against a run in which nearly all lines have the same outcome and agreement would
        // prove little.
        Assert.True(agreed[0] > 200 && agreed[1] > 200, $"{agreed[1]} lines in sight, {agreed[0]} blocked");
    }

    [Theory]
    [InlineData(11, 0.9)]
    [InlineData(12, 0.99)]
    [InlineData(13, 0.5)]
    public void The_nearest_walkable_point_is_as_near_as_the_nearest_walkable_cell(int seed, double blocked)
    {
        var rng = new Random(seed);
        var g = new NavGrid(80, 70, 0.5f, new Vector2(-13.25f, 4.5f));
        // The height grows with x, so comparing q.Y with the height of its cell catches a height
        // from another column or one carried over from the query point at 5 m.
        for (var z = 0; z < g.Depth; z++)
            for (var x = 0; x < g.Width; x++)
                g.SetCell(x, z, rng.NextDouble() >= blocked, floorHeight: x * 0.01f);
        var cells = WalkableCells(g);
        Assert.NotEmpty(cells);
        for (var trial = 0; trial < 300; trial++)
        {
            // Points over the grid and around it, up to 10 m outside.
            var p = new Vector3(
                g.Origin.X - 10 + (float)rng.NextDouble() * (g.Width * g.CellSize + 20), 5f,
                g.Origin.Y - 10 + (float)rng.NextDouble() * (g.Depth * g.CellSize + 20));
            // Every walkable cell is measured. Distances are compared rather than points, since
            // two cells can be equally near.
            var best = cells.Min(c => DistanceToCell(g, p, c));
            Assert.True(g.SampleNearest(p, out var q));
            Assert.True(g.IsWalkable(q), $"{q} for {p} is not walkable");
            var (qx, qz) = g.CellOf(q);
            Assert.Equal(g.HeightAt(qx, qz), q.Y);
            Assert.True(MathF.Abs(Flat(q - p).Length() - best) < 2e-3f, $"{p}: {q} at {Flat(q - p).Length()} m, the nearest cell at {best} m");
        }
    }

    /// <summary>
    /// Measures to the cell's square, not its centre, and gives 0 inside. For a cell from x = 1 to
    /// 1.5, a point at 2 gives max(-1, 0.5) = 0.5, while one at 1.2 gives max(-0.2, -0.3), raised
    /// to 0.
    /// </summary>
    private static float DistanceToCell(NavGrid g, Vector3 p, (int X, int Z) c)
    {
        var x0 = g.Origin.X + c.X * g.CellSize;
        var z0 = g.Origin.Y + c.Z * g.CellSize;
        var dx = MathF.Max(0, MathF.Max(x0 - p.X, p.X - (x0 + g.CellSize)));
        var dz = MathF.Max(0, MathF.Max(z0 - p.Z, p.Z - (z0 + g.CellSize)));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(15)]
    public void A_goal_out_of_reach_gives_a_partial_path_to_the_reachable_point_nearest_it(int seed)
    {
        var g = Grid(seed, 100, 80, "scattered");
        var cells = WalkableCells(g);
        var rng = new Random(seed);
        var corners = new List<Vector3>();
        var partial = 0;
        // Most draws may be reachable and are skipped, so this tries up to 200 pairs but stops
        // after 20 unreachable goals.
        for (var trial = 0; trial < 200 && partial < 20; trial++)
        {
            var s = cells[rng.Next(cells.Count)];
            var e = cells[rng.Next(cells.Count)];
            var costs = Costs(g, s.X, s.Z);
            if (!float.IsPositiveInfinity(costs[e.X + e.Z * g.Width])) continue;
            partial++;
            var goal = g.CellCenter(e.X, e.Z);
            Assert.Equal(NavPathStatus.Partial, g.FindPath(g.CellCenter(s.X, s.Z), goal, corners));
            var reachable = cells.Where(c => !float.IsPositiveInfinity(costs[c.X + c.Z * g.Width]));
            var best = reachable.Min(c => DistanceToCell(g, goal, c));
            Assert.True(MathF.Abs(Flat(corners[^1] - goal).Length() - best) < 2e-3f);
            // Being as near as the best cell is not enough: an unreachable cell could lie at that
            // distance, so the end's own cell must be reachable from the start.
            Assert.False(float.IsPositiveInfinity(costs[g.CellOf(corners[^1]).X + g.CellOf(corners[^1]).Z * g.Width]));
        }
        // Fails if the seed yields too few unreachable goals for the checks above to mean
        // anything.
        Assert.True(partial > 3, $"only {partial} goals out of reach");
    }
}
