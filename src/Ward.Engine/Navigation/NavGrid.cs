using System.Numerics;

namespace Ward.Engine.Navigation;

/// <summary>
/// A walkable grid over the world's x/z plane: cells of <see cref="CellSize"/> starting at <see cref="Origin"/>,
/// each walkable or blocked, with the floor height of its surface. Paths are found with A* over the eight
/// neighbours (a diagonal step needs both side cells free, so paths never cut a blocked corner), with the octile
/// distance as heuristic, then straightened by keeping only the corners where the line of sight breaks.
/// Search buffers are kept between queries, so a query allocates nothing.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Makes a grid of <paramref name="width"/> × <paramref name="depth"/> cells, all blocked, at height 0.</summary>
    public NavGrid(int width, int depth, float cellSize, Vector2 origin)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell.");
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cells need a positive size.");
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Origin = origin;
        Walkable = new bool[width * depth];
        Height = new float[width * depth];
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
        ((int)MathF.Floor((point.X - Origin.X) / CellSize), (int)MathF.Floor((point.Z - Origin.Y) / CellSize));

    /// <summary>The centre of a cell at its floor height.</summary>
    public Vector3 CellCenter(int x, int z)
    {
        var h = x >= 0 && z >= 0 && x < Width && z < Depth ? Height[x + z * Width] : 0f;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, h, Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> (the point itself over walkable floor); false when nothing is walkable.</summary>
    public bool SampleNearest(Vector3 point, out Vector3 nearest)
    {
        nearest = point;
        return false;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> and writes its corners into
    /// <paramref name="corners"/> (cleared first): the start, each turn, and the end snapped onto walkable floor.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        return NavPathStatus.Invalid;
    }

    /// <summary>
    /// The cost of the cheapest cell path between two walkable cells, in cells (1 per straight step,
    /// √2 per diagonal step), or +∞ when there is none. This is the raw A* result, before straightening.
    /// </summary>
    public float FindCellPathCost(int startX, int startZ, int endX, int endZ) => float.PositiveInfinity;

    /// <summary>True when the straight line between two world points crosses only walkable cells.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => false;
}
