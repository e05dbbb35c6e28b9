using System.Numerics;

namespace Ward.Engine.Navigation;

/// <summary>
/// A walkable grid over the world's x/z plane: cells of <see cref="CellSize"/> starting at <see cref="Origin"/>,
/// each walkable or blocked, with the floor height of its surface. Paths are found with A* over the eight
/// neighbours (a diagonal step needs both side cells free, so paths never cut a blocked corner) with the octile
/// distance as heuristic, then straightened: from each corner the path runs straight to the farthest cell of
/// the cell path still in line of sight. Search buffers are kept between queries, so a query allocates nothing.
/// </summary>
public sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;

    private readonly float[] gScore;
    private readonly int[] parent;
    private readonly int[] seen;   // search generation in which the cell was first reached
    private readonly int[] closed; // search generation in which the cell was finished
    private int generation;
    private float[] heapF = new float[256];
    private float[] heapG = new float[256];
    private int[] heapNode = new int[256];
    private int heapCount;
    private int[] cellPath = new int[256];

    /// <summary>Makes a grid of <paramref name="width"/> × <paramref name="depth"/> cells, all blocked, at height 0.</summary>
    public NavGrid(int width, int depth, float cellSize, Vector2 origin)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell.");
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cells need a positive size.");
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Origin = origin;
        var n = width * depth;
        Walkable = new bool[n];
        Height = new float[n];
        gScore = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    /// <summary>World x/z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    /// <summary>Walkable flags, row by row: index = x + z × <see cref="Width"/>.</summary>
    public bool[] Walkable { get; }

    /// <summary>Floor height of each cell.</summary>
    public float[] Height { get; }

    /// <summary>Cells the last A* search finished (a measure of its cost).</summary>
    public int LastExpandedCount { get; private set; }

    public int WalkableCount
    {
        get
        {
            var n = 0;
            foreach (var w in Walkable) if (w) n++;
            return n;
        }
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && Walkable[x + z * Width];

    /// <summary>True when the world point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        var (x, z) = CellOf(point);
        return IsWalkable(x, z);
    }

    /// <summary>The cell under a world point (may lie outside the grid).</summary>
    public (int X, int Z) CellOf(Vector3 point) =>
        (FloorToInt((point.X - Origin.X) / CellSize), FloorToInt((point.Z - Origin.Y) / CellSize));

    private static int FloorToInt(float v) => (int)Math.Clamp(MathF.Floor(v), -1_000_000f, 1_000_000f);

    /// <summary>The centre of a cell at its floor height.</summary>
    public Vector3 CellCenter(int x, int z)
    {
        var h = x >= 0 && z >= 0 && x < Width && z < Depth ? Height[x + z * Width] : 0f;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, h, Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> in x/z, at floor height: the point itself over
    /// walkable floor, else the nearest spot just inside the nearest walkable cell. False when nothing is walkable.
    /// </summary>
    public bool SampleNearest(Vector3 point, out Vector3 nearest) => SampleNearest(point, out nearest, out _);

    private bool SampleNearest(Vector3 point, out Vector3 nearest, out int cell)
    {
        var (px, pz) = CellOf(point);
        if (IsWalkable(px, pz))
        {
            cell = px + pz * Width;
            nearest = new Vector3(point.X, Height[cell], point.Z);
            return true;
        }
        var cx = Math.Clamp(px, 0, Width - 1);
        var cz = Math.Clamp(pz, 0, Depth - 1);
        var bestD = float.PositiveInfinity;
        var best = -1;
        var maxRing = Math.Max(Width, Depth);
        for (var r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r lies at least (r − 1) cells from the point.
            var lower = (r - 1) * CellSize;
            if (best >= 0 && lower > 0 && lower * lower > bestD) break;
            for (var dz = -r; dz <= r; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= Depth) continue;
                var edge = dz == -r || dz == r;
                for (var dx = -r; dx <= r; dx += edge ? 1 : 2 * r)
                {
                    var x = cx + dx;
                    if (x >= 0 && x < Width && Walkable[x + z * Width])
                    {
                        var d = SqrDistanceToCell(point, x, z);
                        if (d < bestD) { bestD = d; best = x + z * Width; }
                    }
                    if (r == 0) break;
                }
            }
        }
        cell = best;
        if (best < 0) { nearest = point; return false; }
        nearest = PointInCell(point, best % Width, best / Width);
        return true;
    }

    private float SqrDistanceToCell(Vector3 p, int x, int z)
    {
        var q = PointInCell(p, x, z);
        var dx = p.X - q.X;
        var dz = p.Z - q.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The point of the cell nearest to p, kept a hair inside its upper edges so it maps back to that cell.</summary>
    private Vector3 PointInCell(Vector3 p, int x, int z)
    {
        var inset = CellSize * 1e-3f;
        var x0 = Origin.X + x * CellSize;
        var z0 = Origin.Y + z * CellSize;
        return new Vector3(
            Math.Clamp(p.X, x0 + inset * 0.01f, x0 + CellSize - inset),
            Height[x + z * Width],
            Math.Clamp(p.Z, z0 + inset * 0.01f, z0 + CellSize - inset));
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> and writes its corners into
    /// <paramref name="corners"/> (cleared first): the start itself, the nearest walkable point if the start is off
    /// the walkable floor, each turn, and the end snapped onto walkable floor. When the end cannot be reached the
    /// path leads to the reachable cell nearest to it and the result is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        if (!SampleNearest(end, out var goal, out var goalCell)) return NavPathStatus.Invalid;
        SampleNearest(start, out var from, out var startCell);
        corners.Add(start);
        if (!IsWalkable(start)) corners.Add(from);
        var status = Search(startCell, goalCell, out var reached);
        if (reached != goalCell) goal = CellCenter(reached % Width, reached / Width);
        var length = BuildCellPath(startCell, reached);
        StringPull(from, goal, length, corners);
        return status;
    }

    /// <summary>
    /// The cost of the cheapest cell path between two walkable cells, in cells (1 per straight step,
    /// √2 per diagonal step), or +∞ when there is none. This is the raw A* result, before straightening.
    /// </summary>
    public float FindCellPathCost(int startX, int startZ, int endX, int endZ)
    {
        if (!IsWalkable(startX, startZ) || !IsWalkable(endX, endZ)) return float.PositiveInfinity;
        var goal = endX + endZ * Width;
        return Search(startX + startZ * Width, goal, out var reached) == NavPathStatus.Complete && reached == goal
            ? gScore[goal]
            : float.PositiveInfinity;
    }

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/>. <paramref name="reached"/> is the goal, or when
    /// it cannot be reached the finished cell nearest to it (ties: the cheaper one).
    /// </summary>
    private NavPathStatus Search(int start, int goal, out int reached)
    {
        generation++;
        if (generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        var gen = generation;
        var gx = goal % Width;
        var gz = goal / Width;
        heapCount = 0;
        gScore[start] = 0;
        parent[start] = -1;
        seen[start] = gen;
        Push(Heuristic(start % Width, start / Width, gx, gz), 0, start);
        var best = start;
        var bestH = float.PositiveInfinity;
        var expanded = 0;
        while (heapCount > 0)
        {
            Pop(out var g, out var node);
            if (closed[node] == gen) continue;
            closed[node] = gen;
            expanded++;
            var x = node % Width;
            var z = node / Width;
            var h = Heuristic(x, z, gx, gz);
            if (h < bestH || (h == bestH && g < gScore[best])) { bestH = h; best = node; }
            if (node == goal) break;
            var left = x > 0 && Walkable[node - 1];
            var right = x < Width - 1 && Walkable[node + 1];
            var down = z > 0 && Walkable[node - Width];
            var up = z < Depth - 1 && Walkable[node + Width];
            if (left) Relax(node, node - 1, g + 1, gx, gz, gen);
            if (right) Relax(node, node + 1, g + 1, gx, gz, gen);
            if (down) Relax(node, node - Width, g + 1, gx, gz, gen);
            if (up) Relax(node, node + Width, g + 1, gx, gz, gen);
            if (left && down && Walkable[node - 1 - Width]) Relax(node, node - 1 - Width, g + Sqrt2, gx, gz, gen);
            if (right && down && Walkable[node + 1 - Width]) Relax(node, node + 1 - Width, g + Sqrt2, gx, gz, gen);
            if (left && up && Walkable[node - 1 + Width]) Relax(node, node - 1 + Width, g + Sqrt2, gx, gz, gen);
            if (right && up && Walkable[node + 1 + Width]) Relax(node, node + 1 + Width, g + Sqrt2, gx, gz, gen);
        }
        LastExpandedCount = expanded;
        reached = closed[goal] == gen ? goal : best;
        return reached == goal ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private void Relax(int from, int to, float g, int gx, int gz, int gen)
    {
        if (closed[to] == gen) return;
        if (seen[to] == gen && gScore[to] <= g) return;
        seen[to] = gen;
        gScore[to] = g;
        parent[to] = from;
        Push(g + Heuristic(to % Width, to / Width, gx, gz), g, to);
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }

    // A binary min-heap on f; on equal f the larger g comes first, which keeps open floors to a narrow search.
    private void Push(float f, float g, int node)
    {
        if (heapCount == heapF.Length)
        {
            Array.Resize(ref heapF, heapCount * 2);
            Array.Resize(ref heapG, heapCount * 2);
            Array.Resize(ref heapNode, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (!Before(f, g, heapF[p], heapG[p])) break;
            heapF[i] = heapF[p]; heapG[i] = heapG[p]; heapNode[i] = heapNode[p];
            i = p;
        }
        heapF[i] = f; heapG[i] = g; heapNode[i] = node;
    }

    private void Pop(out float g, out int node)
    {
        g = heapG[0];
        node = heapNode[0];
        var n = --heapCount;
        if (n == 0) return;
        var f = heapF[n];
        var lg = heapG[n];
        var ln = heapNode[n];
        var i = 0;
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && Before(heapF[c + 1], heapG[c + 1], heapF[c], heapG[c])) c++;
            if (!Before(heapF[c], heapG[c], f, lg)) break;
            heapF[i] = heapF[c]; heapG[i] = heapG[c]; heapNode[i] = heapNode[c];
            i = c;
        }
        heapF[i] = f; heapG[i] = lg; heapNode[i] = ln;
    }

    private static bool Before(float f1, float g1, float f2, float g2) => f1 < f2 || (f1 == f2 && g1 > g2);

    /// <summary>Writes the cells from start to end into <see cref="cellPath"/>; returns their count.</summary>
    private int BuildCellPath(int start, int end)
    {
        var n = 0;
        for (var c = end; c >= 0; c = c == start ? -1 : parent[c]) n++;
        if (cellPath.Length < n) cellPath = new int[Math.Max(n, cellPath.Length * 2)];
        var i = n;
        for (var c = end; c >= 0; c = c == start ? -1 : parent[c]) cellPath[--i] = c;
        return n;
    }

    /// <summary>
    /// Appends the corners of the straightened path: from the anchor, the path goes straight to the last cell
    /// still in sight; that cell becomes the next anchor. The first and last points are the exact start and goal.
    /// </summary>
    private void StringPull(Vector3 from, Vector3 goal, int count, List<Vector3> corners)
    {
        var anchor = from;
        var i = 1;
        while (i < count)
        {
            var target = i == count - 1 ? goal : CellCenter(cellPath[i] % Width, cellPath[i] / Width);
            if (!HasLineOfSight(anchor, target))
            {
                var corner = CellCenter(cellPath[i - 1] % Width, cellPath[i - 1] / Width);
                if (corner == anchor)
                {
                    // Even the neighbouring cell's exact goal point is out of sight (it lies past a blocked
                    // corner): step to that cell's centre, which always is in sight, and go on from there.
                    corner = CellCenter(cellPath[i] % Width, cellPath[i] / Width);
                    i++;
                }
                corners.Add(corner);
                anchor = corner;
                continue;
            }
            i++;
        }
        if (Vector3.DistanceSquared(corners[^1], goal) > 1e-10f || corners.Count == 1) corners.Add(goal);
    }

    /// <summary>
    /// True when the straight line between two world points crosses only walkable cells (where it passes exactly
    /// through a cell corner, both cells beside it must be walkable).
    /// </summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        var x0 = (from.X - Origin.X) / CellSize;
        var z0 = (from.Z - Origin.Y) / CellSize;
        var x1 = (to.X - Origin.X) / CellSize;
        var z1 = (to.Z - Origin.Y) / CellSize;
        var cx = FloorToInt(x0);
        var cz = FloorToInt(z0);
        var ex = FloorToInt(x1);
        var ez = FloorToInt(z1);
        var dx = x1 - x0;
        var dz = z1 - z0;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (cx + 1 - x0) * tDeltaX : stepX < 0 ? (x0 - cx) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (cz + 1 - z0) * tDeltaZ : stepZ < 0 ? (z0 - cz) * tDeltaZ : float.PositiveInfinity;
        var guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        for (var n = 0; n <= guard; n++)
        {
            if (!IsWalkable(cx, cz)) return false;
            if (cx == ex && cz == ez) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!IsWalkable(cx + stepX, cz) || !IsWalkable(cx, cz + stepZ)) return false;
                cx += stepX; cz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
        }
        return IsWalkable(ex, ez);
    }
}
