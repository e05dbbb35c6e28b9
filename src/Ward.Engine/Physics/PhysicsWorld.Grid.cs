using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int BucketCount = 4096; // power of two: cells hash into these chains
    private const int MaxCellsPerCollider = 256; // larger colliders (floors, big zones) are checked against every query
    private const int MaxLoose = 64;         // more loose statics than this make each query slow: rebuild
    private const int MaxStaleEntries = 64;  // statics that left since the last rebuild

    // Chains of solid statics and of trigger statics per cell: a query for triggers only (a walking agent's) walks
    // past none of the walls and furniture.
    private readonly int[] buckets = new int[BucketCount];
    private readonly int[] triggerBuckets = new int[BucketCount];
    private readonly List<Collider> statics = [];
    private readonly List<Collider> oversize = [];
    private readonly List<Collider> loose = [];
    private Bounds looseBounds; // around every loose collider: most queries miss it and skip the list
    private Bounds[] looseBoxes = new Bounds[16]; // each loose collider's bounds, kept equal to its shape's
    private int staleEntries;
    private int[] entryNext = new int[256];
    private int[] entryStatic = new int[256];       // index into the static arrays below
    private Bounds[] staticBounds = new Bounds[64];  // kept beside the grid so a query touches no collider it rejects
    private bool[] staticTrigger = new bool[64];
    private int[] staticStamp = new int[64];
    private int entryCount;
    private float cellSize = 2f;
    private bool gridDirty = true;
    private int queryStamp;

    /// <summary>Edge of the static grid's cells in world units (x and z).</summary>
    public float GridCellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Grid cells need a positive size.");
            cellSize = value;
            gridDirty = true;
            structureDirty = true;
        }
    }

    private void RebuildGrid()
    {
        gridDirty = false;
        for (var i = 0; i < loose.Count; i++) loose[i].Loose = false;
        loose.Clear();
        looseBounds = default;
        staleEntries = 0;
        Array.Fill(buckets, -1);
        Array.Fill(triggerBuckets, -1);
        entryCount = 0;
        statics.Clear();
        oversize.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.InGrid = c.BodyNow is null;
            if (!c.InGrid) continue;
            var index = statics.Count;
            statics.Add(c);
            if (staticBounds.Length <= index)
            {
                Array.Resize(ref staticBounds, index * 2);
                Array.Resize(ref staticTrigger, index * 2);
                Array.Resize(ref staticStamp, index * 2);
            }
            staticBounds[index] = c.Shape.Bounds;
            staticTrigger[index] = c.isTrigger;
            staticStamp[index] = 0;
            CellRange(c.Shape.Bounds, out var x0, out var z0, out var x1, out var z1);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider) { oversize.Add(c); continue; }
            var heads = c.isTrigger ? triggerBuckets : buckets;
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                    AddEntry(heads, Hash(x, z), index);
        }
    }

    /// <summary>The box around the loose colliders that are registered, as classified in this step.</summary>
    private void MeasureLoose()
    {
        var any = false;
        for (var i = 0; i < loose.Count; i++)
        {
            var c = loose[i];
            if (c.RegistryIndex < 0) continue;
            var b = c.Shape.Bounds;
            if (!any) looseBounds = b;
            else looseBounds.Encapsulate(b);
            any = true;
        }
        if (!any) looseBounds = default;
    }

    /// <summary>Makes a static loose: queries test it where it is now, until the next rebuild.</summary>
    private void AddLoose(Collider c)
    {
        c.Loose = true;
        c.LooseIndex = loose.Count;
        if (looseBoxes.Length == loose.Count) Array.Resize(ref looseBoxes, loose.Count * 2);
        looseBoxes[loose.Count] = c.Shape.Bounds;
        loose.Add(c);
    }

    /// <summary>A loose collider's shape was rebuilt (in a step or by a query): its bounds beside the list follow.</summary>
    internal void LooseShapeChanged(Collider c)
    {
        if ((uint)c.LooseIndex < (uint)loose.Count && ReferenceEquals(loose[c.LooseIndex], c)) looseBoxes[c.LooseIndex] = c.Shape.Bounds;
    }

    private void AddEntry(int[] heads, int bucket, int staticIndex)
    {
        if (entryCount == entryNext.Length)
        {
            Array.Resize(ref entryNext, entryCount * 2);
            Array.Resize(ref entryStatic, entryCount * 2);
        }
        entryNext[entryCount] = heads[bucket];
        entryStatic[entryCount] = staticIndex;
        heads[bucket] = entryCount++;
    }

    private static int Hash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & (BucketCount - 1);

    private void CellRange(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.Min;
        var max = b.Max;
        x0 = ToCell(min.X);
        z0 = ToCell(min.Z);
        x1 = ToCell(max.X);
        z1 = ToCell(max.Z);
    }

    private int ToCell(float v) => (int)Math.Clamp(MathF.Floor(v / cellSize), -1_000_000f, 1_000_000f);

    /// <summary>
    /// Fills <paramref name="into"/> with the registered static colliders (only triggers, when asked) whose bounds
    /// meet <paramref name="bounds"/>, as the grid saw them at its last rebuild.
    /// </summary>
    private void QueryStatics(Bounds bounds, List<Collider> into, bool triggersOnly = false)
    {
        into.Clear();
        queryStamp++;
        for (var i = 0; i < oversize.Count; i++)
        {
            var c = oversize[i];
            if (c.RegistryIndex >= 0 && !c.Loose && (!triggersOnly || c.isTrigger) && c.Shape.Bounds.Intersects(bounds)) into.Add(c);
        }
        // Statics that came or moved since the rebuild, where they are now (their grid entries, if any, are skipped).
        // Their bounds are read from beside the list, so a query touches only the loose colliders it meets.
        for (var i = 0; i < loose.Count && looseBounds.Intersects(bounds); i++)
        {
            if (!looseBoxes[i].Intersects(bounds)) continue;
            var c = loose[i];
            if (c.RegistryIndex >= 0 && c.Loose && (!triggersOnly || c.isTrigger)) into.Add(c);
        }
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > BucketCount)
        {
            // A query wider than the hash table: walking the list is cheaper than walking the cells.
            for (var i = 0; i < statics.Count; i++)
            {
                var c = statics[i];
                if (!oversize.Contains(c)) Consider(i, bounds, into, triggersOnly);
            }
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var h = Hash(x, z);
                if (!triggersOnly)
                    for (var e = buckets[h]; e >= 0; e = entryNext[e])
                        Consider(entryStatic[e], bounds, into, false);
                for (var e = triggerBuckets[h]; e >= 0; e = entryNext[e])
                    Consider(entryStatic[e], bounds, into, triggersOnly);
            }
    }

    private void Consider(int index, Bounds bounds, List<Collider> into, bool triggersOnly)
    {
        if (staticStamp[index] == queryStamp) return;
        staticStamp[index] = queryStamp;
        if (triggersOnly && !staticTrigger[index]) return;
        if (!staticBounds[index].Intersects(bounds)) return;
        var c = statics[index];
        if (c.RegistryIndex >= 0 && !c.Loose) into.Add(c);
    }
}
