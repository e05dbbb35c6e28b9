using System.Numerics;

namespace Ward.Engine.Navigation;

/// <summary>
/// A walkable grid over the world's x/z plane: cells of <see cref="CellSize"/> starting at <see cref="Origin"/>,
/// each walkable or blocked, with the floor height of its surface.
/// <para>Paths move between the eight neighbours of a cell; a diagonal step needs both side cells free, so a path
/// never cuts a blocked corner. The search is A* with the octile distance as heuristic, pruned by jump points
/// (it expands only the cells where an optimal path may turn, and finds the same cost as plain A*). The path is
/// then straightened: from each corner it runs straight to the farthest turning point still in line of sight.
/// A goal that the start cannot reach is replaced by the nearest walkable point that it can reach.</para>
/// <para>Search buffers are kept between queries, so a query allocates nothing.</para>
/// </summary>
public sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;

    private readonly bool[] walkable;
    private readonly float[] height;
    private readonly int[] region;  // connected walkable areas, labelled when first needed after a change
    private readonly float[] gScore;
    private readonly int[] parent;
    private readonly int[] seen;    // search generation in which the cell was first reached
    private readonly int[] closed;  // search generation in which the cell was finished
    private readonly int rowWords, colWords;
    private readonly ulong[] rowFree, rowEdgeLow, rowEdgeHigh; // per row, bit x: free; free with x−1 / x+1 blocked
    private readonly ulong[] colFree, colEdgeLow, colEdgeHigh; // per column, bit z: the same along z
    private bool regionsDirty = true;
    private int generation;
    private float[] heapF = new float[256];
    private float[] heapG = new float[256];
    private int[] heapNode = new int[256];
    private int heapCount;
    private int[] jumpPath = new int[64];
    private int goalNode;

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
        walkable = new bool[n];
        height = new float[n];
        region = new int[n];
        gScore = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        rowWords = (width + 63) >> 6;
        colWords = (depth + 63) >> 6;
        rowFree = new ulong[depth * rowWords];
        rowEdgeLow = new ulong[depth * rowWords];
        rowEdgeHigh = new ulong[depth * rowWords];
        colFree = new ulong[width * colWords];
        colEdgeLow = new ulong[width * colWords];
        colEdgeHigh = new ulong[width * colWords];
    }

    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    /// <summary>World x/z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public int WalkableCount
    {
        get
        {
            var n = 0;
            foreach (var w in walkable) if (w) n++;
            return n;
        }
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && walkable[x + z * Width];

    /// <summary>True when the world point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        var (x, z) = CellOf(point);
        return IsWalkable(x, z);
    }

    /// <summary>Floor height of a cell (0 outside the grid).</summary>
    public float HeightAt(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth ? height[x + z * Width] : 0f;

    /// <summary>Sets one cell; the next query sees the change.</summary>
    public void SetCell(int x, int z, bool isWalkable, float floorHeight = 0f)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the grid.");
        walkable[x + z * Width] = isWalkable;
        height[x + z * Width] = floorHeight;
        regionsDirty = true;
    }

    /// <summary>Sets every cell to walkable or blocked at height 0.</summary>
    public void Fill(bool isWalkable)
    {
        Array.Fill(walkable, isWalkable);
        Array.Clear(height);
        regionsDirty = true;
    }

    /// <summary>The cell under a world point (may lie outside the grid).</summary>
    public (int X, int Z) CellOf(Vector3 point) =>
        (FloorToInt((point.X - Origin.X) / CellSize), FloorToInt((point.Z - Origin.Y) / CellSize));

    private static int FloorToInt(float v) => (int)Math.Clamp(MathF.Floor(v), -1_000_000f, 1_000_000f);

    /// <summary>The centre of a cell at its floor height.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, HeightAt(x, z), Origin.Y + (z + 0.5f) * CellSize);

    private Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> in x/z, at floor height: the point itself over
    /// walkable floor, else the nearest spot just inside the nearest walkable cell. False when nothing is walkable.
    /// </summary>
    public bool SampleNearest(Vector3 point, out Vector3 nearest) => SampleNearest(point, -1, out nearest, out _);

    /// <summary>As <see cref="SampleNearest(Vector3, out Vector3)"/>, among the cells of one region (−1: any).</summary>
    private bool SampleNearest(Vector3 point, int inRegion, out Vector3 nearest, out int cell)
    {
        var (px, pz) = CellOf(point);
        if (IsWalkable(px, pz) && (inRegion < 0 || region[px + pz * Width] == inRegion))
        {
            cell = px + pz * Width;
            nearest = new Vector3(point.X, height[cell], point.Z);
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
                    var i = x + z * Width;
                    if (x >= 0 && x < Width && walkable[i] && (inRegion < 0 || region[i] == inRegion))
                    {
                        var d = SqrDistanceToCell(point, x, z);
                        if (d < bestD) { bestD = d; best = i; }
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
            height[x + z * Width],
            Math.Clamp(p.Z, z0 + inset * 0.01f, z0 + CellSize - inset));
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> and writes its corners into
    /// <paramref name="corners"/> (cleared first): the start itself, the nearest walkable point if the start is off
    /// the walkable floor, each turn, and the end snapped onto walkable floor. When the end cannot be reached the
    /// path leads to the reachable point nearest to it and the result is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        if (!SampleNearest(end, -1, out var goal, out var goalCell)) return NavPathStatus.Invalid;
        SampleNearest(start, -1, out var from, out var startCell);
        EnsureRegions();
        var status = NavPathStatus.Complete;
        if (region[goalCell] != region[startCell])
        {
            SampleNearest(end, region[startCell], out goal, out goalCell);
            status = NavPathStatus.Partial;
        }
        corners.Add(start);
        if (!IsWalkable(start)) corners.Add(from);
        Search(startCell, goalCell);
        var count = BuildJumpPath(startCell, goalCell);
        StringPull(from, goal, count, corners);
        return status;
    }

    /// <summary>
    /// The cost of the cheapest path between two walkable cells, in cells (1 per straight step, √2 per diagonal
    /// step), or +∞ when there is none: the search result before straightening.
    /// </summary>
    public float FindCellPathCost(int startX, int startZ, int endX, int endZ)
    {
        if (!IsWalkable(startX, startZ) || !IsWalkable(endX, endZ)) return float.PositiveInfinity;
        EnsureRegions();
        var s = startX + startZ * Width;
        var e = endX + endZ * Width;
        if (region[s] != region[e]) return float.PositiveInfinity;
        Search(s, e);
        return gScore[e];
    }

    /// <summary>
    /// After a change: labels the connected walkable areas (eight neighbours, corners not cut) by flood fill, and
    /// packs the cells into bit rows and columns so jumps scan 64 cells at a time.
    /// </summary>
    private void EnsureRegions()
    {
        if (!regionsDirty) return;
        regionsDirty = false;
        PackBits();
        Array.Fill(region, -1);
        var queue = parent; // free between searches
        var label = 0;
        for (var s = 0; s < walkable.Length; s++)
        {
            if (!walkable[s] || region[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            region[s] = label;
            while (head < tail)
            {
                var node = queue[head++];
                var x = node % Width;
                var z = node / Width;
                for (var dz = -1; dz <= 1; dz++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if ((dx | dz) == 0 || !Free(x + dx, z + dz)) continue;
                        if (dx != 0 && dz != 0 && (!Free(x + dx, z) || !Free(x, z + dz))) continue;
                        var next = x + dx + (z + dz) * Width;
                        if (region[next] >= 0) continue;
                        region[next] = label;
                        queue[tail++] = next;
                    }
            }
            label++;
        }
    }

    private void PackBits()
    {
        Array.Clear(rowFree); Array.Clear(rowEdgeLow); Array.Clear(rowEdgeHigh);
        Array.Clear(colFree); Array.Clear(colEdgeLow); Array.Clear(colEdgeHigh);
        for (var z = 0; z < Depth; z++)
            for (var x = 0; x < Width; x++)
            {
                if (!walkable[x + z * Width]) continue;
                var r = z * rowWords + (x >> 6);
                var rb = 1UL << (x & 63);
                var c = x * colWords + (z >> 6);
                var cb = 1UL << (z & 63);
                rowFree[r] |= rb;
                colFree[c] |= cb;
                if (!Free(x - 1, z)) rowEdgeLow[r] |= rb;
                if (!Free(x + 1, z)) rowEdgeHigh[r] |= rb;
                if (!Free(x, z - 1)) colEdgeLow[c] |= cb;
                if (!Free(x, z + 1)) colEdgeHigh[c] |= cb;
            }
    }

    /// <summary>First index in [from, limit) whose bit is set (or clear, when <paramref name="clear"/>); limit if none.</summary>
    private static int NextBit(ulong[] bits, int start, int from, int limit, bool clear)
    {
        if (from >= limit) return limit;
        var w = from >> 6;
        var word = (clear ? ~bits[start + w] : bits[start + w]) & (~0UL << (from & 63));
        while (true)
        {
            if (word != 0) return Math.Min((w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word), limit);
            w++;
            if (w << 6 >= limit) return limit;
            word = clear ? ~bits[start + w] : bits[start + w];
        }
    }

    /// <summary>Last index in (limit, from] whose bit is set (or clear); limit if none.</summary>
    private static int PreviousBit(ulong[] bits, int start, int from, int limit, bool clear)
    {
        if (from <= limit) return limit;
        var w = from >> 6;
        var word = (clear ? ~bits[start + w] : bits[start + w]) & (~0UL >> (63 - (from & 63)));
        while (true)
        {
            if (word != 0) return Math.Max((w << 6) + 63 - System.Numerics.BitOperations.LeadingZeroCount(word), limit);
            w--;
            if (w < 0 || (w << 6) + 63 <= limit) return limit;
            word = clear ? ~bits[start + w] : bits[start + w];
        }
    }

    private bool Free(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[x + z * Width];

    /// <summary>A* over jump points from <paramref name="start"/> to <paramref name="goal"/>, which lie in one region.</summary>
    private void Search(int start, int goal)
    {
        generation++;
        if (generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        var gen = generation;
        goalNode = goal;
        var gx = goal % Width;
        var gz = goal / Width;
        heapCount = 0;
        gScore[start] = 0;
        parent[start] = -1;
        seen[start] = gen;
        Push(Octile(start % Width, start / Width, gx, gz), 0, start);
        while (heapCount > 0)
        {
            Pop(out var g, out var node);
            if (closed[node] == gen) continue;
            closed[node] = gen;
            if (node == goal) break;
            var x = node % Width;
            var z = node / Width;
            var p = parent[node];
            if (p < 0)
            {
                for (var dz = -1; dz <= 1; dz++)
                    for (var dx = -1; dx <= 1; dx++)
                        if ((dx | dz) != 0) TryDirection(node, x, z, dx, dz, g, gen);
                continue;
            }
            var sx = Math.Sign(x - p % Width);
            var sz = Math.Sign(z - p / Width);
            if (sx != 0 && sz != 0)
            {
                var sideZ = Free(x, z + sz);
                var sideX = Free(x + sx, z);
                if (sideZ) TryDirection(node, x, z, 0, sz, g, gen);
                if (sideX) TryDirection(node, x, z, sx, 0, g, gen);
                if (sideZ && sideX) TryDirection(node, x, z, sx, sz, g, gen);
            }
            else if (sx != 0)
            {
                var next = Free(x + sx, z);
                var up = Free(x, z + 1);
                var down = Free(x, z - 1);
                if (next)
                {
                    TryDirection(node, x, z, sx, 0, g, gen);
                    if (up) TryDirection(node, x, z, sx, 1, g, gen);
                    if (down) TryDirection(node, x, z, sx, -1, g, gen);
                }
                if (up) TryDirection(node, x, z, 0, 1, g, gen);
                if (down) TryDirection(node, x, z, 0, -1, g, gen);
            }
            else
            {
                var next = Free(x, z + sz);
                var right = Free(x + 1, z);
                var left = Free(x - 1, z);
                if (next)
                {
                    TryDirection(node, x, z, 0, sz, g, gen);
                    if (right) TryDirection(node, x, z, 1, sz, g, gen);
                    if (left) TryDirection(node, x, z, -1, sz, g, gen);
                }
                if (right) TryDirection(node, x, z, 1, 0, g, gen);
                if (left) TryDirection(node, x, z, -1, 0, g, gen);
            }
        }
    }

    /// <summary>Jumps from a cell in one direction and, if that finds a turning point, offers it to the open set.</summary>
    private void TryDirection(int node, int x, int z, int dx, int dz, float g, int gen)
    {
        if (!Free(x + dx, z + dz)) return;
        if (dx != 0 && dz != 0 && (!Free(x + dx, z) || !Free(x, z + dz))) return;
        var jump = dx != 0 && dz != 0 ? JumpDiagonal(x + dx, z + dz, dx, dz) : JumpStraight(x + dx, z + dz, dx, dz);
        if (jump < 0 || closed[jump] == gen) return;
        var jx = jump % Width;
        var jz = jump / Width;
        var ng = g + Octile(x, z, jx, jz);
        if (seen[jump] == gen && gScore[jump] <= ng) return;
        seen[jump] = gen;
        gScore[jump] = ng;
        parent[jump] = node;
        Push(ng + Octile(jx, jz, goalNode % Width, goalNode / Width), ng, jump);
    }

    /// <summary>
    /// Walks straight from (x, z) until the goal or a cell beside which an obstacle ends; −1 at a dead end. The
    /// bit rows and columns find the first blocked cell and the first such cell 64 at a time.
    /// </summary>
    private int JumpStraight(int x, int z, int dx, int dz)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return -1;
        var gx = goalNode % Width;
        var gz = goalNode / Width;
        if (dx > 0)
        {
            var blocked = NextBit(rowFree, z * rowWords, x, Width, clear: true);
            var stop = blocked;
            if (z > 0) stop = NextBit(rowEdgeLow, (z - 1) * rowWords, x, stop, clear: false);
            if (z < Depth - 1) stop = NextBit(rowEdgeLow, (z + 1) * rowWords, x, stop, clear: false);
            if (gz == z && gx >= x && gx < stop) stop = gx;
            return stop < blocked ? stop + z * Width : -1;
        }
        if (dx < 0)
        {
            var blocked = PreviousBit(rowFree, z * rowWords, x, -1, clear: true);
            var stop = blocked;
            if (z > 0) stop = PreviousBit(rowEdgeHigh, (z - 1) * rowWords, x, stop, clear: false);
            if (z < Depth - 1) stop = PreviousBit(rowEdgeHigh, (z + 1) * rowWords, x, stop, clear: false);
            if (gz == z && gx <= x && gx > stop) stop = gx;
            return stop > blocked ? stop + z * Width : -1;
        }
        if (dz > 0)
        {
            var blocked = NextBit(colFree, x * colWords, z, Depth, clear: true);
            var stop = blocked;
            if (x > 0) stop = NextBit(colEdgeLow, (x - 1) * colWords, z, stop, clear: false);
            if (x < Width - 1) stop = NextBit(colEdgeLow, (x + 1) * colWords, z, stop, clear: false);
            if (gx == x && gz >= z && gz < stop) stop = gz;
            return stop < blocked ? x + stop * Width : -1;
        }
        {
            var blocked = PreviousBit(colFree, x * colWords, z, -1, clear: true);
            var stop = blocked;
            if (x > 0) stop = PreviousBit(colEdgeHigh, (x - 1) * colWords, z, stop, clear: false);
            if (x < Width - 1) stop = PreviousBit(colEdgeHigh, (x + 1) * colWords, z, stop, clear: false);
            if (gx == x && gz <= z && gz > stop) stop = gz;
            return stop > blocked ? x + stop * Width : -1;
        }
    }

    /// <summary>Walks diagonally from (x, z) until the goal or a cell from which a straight jump finds something.</summary>
    private int JumpDiagonal(int x, int z, int dx, int dz)
    {
        while (true)
        {
            if (!Free(x, z)) return -1;
            var i = x + z * Width;
            if (i == goalNode) return i;
            if (JumpStraight(x + dx, z, dx, 0) >= 0 || JumpStraight(x, z + dz, 0, dz) >= 0) return i;
            if (!Free(x + dx, z) || !Free(x, z + dz)) return -1;
            x += dx;
            z += dz;
        }
    }

    private static float Octile(int x, int z, int gx, int gz)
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

    /// <summary>Writes the turning points from start to end into <see cref="jumpPath"/>; returns their count.</summary>
    private int BuildJumpPath(int start, int end)
    {
        var n = 0;
        for (var c = end; c >= 0; c = c == start ? -1 : parent[c]) n++;
        if (jumpPath.Length < n) jumpPath = new int[Math.Max(n, jumpPath.Length * 2)];
        var i = n;
        for (var c = end; c >= 0; c = c == start ? -1 : parent[c]) jumpPath[--i] = c;
        return n;
    }

    /// <summary>
    /// Appends the corners of the straightened path. Consecutive turning points are joined by straight or diagonal
    /// runs of free cells, so each is in sight of the one before. From each corner the path goes to the farthest of
    /// the next <see cref="LookAhead"/> turning points in sight, which becomes the next corner. The exact start and
    /// goal points stand in for their cells' centres; where an exact point has no sight of its neighbour (past a
    /// blocked corner), the path goes through the centre of its cell.
    /// </summary>
    private void StringPull(Vector3 from, Vector3 goal, int count, List<Vector3> corners)
    {
        var anchor = from;
        var anchorIndex = 0;
        var anchorIsCentre = false;
        while (anchorIndex < count - 1)
        {
            var next = -1;
            for (var j = Math.Min(count - 1, anchorIndex + LookAhead); j > anchorIndex; j--)
                if (HasLineOfSight(anchor, PathPoint(j, count, goal))) { next = j; break; }
            if (next < 0)
            {
                if (!anchorIsCentre) anchor = CellCenter(jumpPath[anchorIndex]);
                else anchor = CellCenter(jumpPath[++anchorIndex]);
                anchorIsCentre = true;
                if (corners[^1] != anchor) corners.Add(anchor);
                continue;
            }
            if (next == count - 1) break;
            anchor = CellCenter(jumpPath[next]);
            anchorIndex = next;
            anchorIsCentre = true;
            corners.Add(anchor);
        }
        corners.Add(goal);
    }

    private const int LookAhead = 16; // turning points tried for a shortcut from each corner

    private Vector3 PathPoint(int i, int count, Vector3 goal) => i == count - 1 ? goal : CellCenter(jumpPath[i]);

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
            if (!Free(cx, cz)) return false;
            if (cx == ex && cz == ez) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!Free(cx + stepX, cz) || !Free(cx, cz + stepZ)) return false;
                cx += stepX; cz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
        }
        return Free(ex, ez);
    }

    /// <summary>Direct access for the baker, which fills whole rows; it calls <see cref="MarkChanged"/> after.</summary>
    internal bool[] WalkableCells => walkable;
    internal float[] Heights => height;
    internal void MarkChanged() => regionsDirty = true;
}
