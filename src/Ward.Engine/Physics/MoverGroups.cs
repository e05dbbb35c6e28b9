namespace Ward.Engine.Physics;

/// <summary>
/// The moving colliders of one step listed apart by group (layer and trigger flag), each list in x order, with a
/// forward-only read pointer per list. Refilled every step without allocating once the lists have grown.
/// </summary>
internal sealed class MoverGroups
{
    public const int GroupCount = 64; // 32 layers, trigger or solid

    public readonly int[][] Members = new int[GroupCount][];
    public readonly int[] Counts = new int[GroupCount];
    public readonly int[] Active = new int[GroupCount]; // the groups that have members, in order of first member
    public int ActiveCount;
    private readonly int[] pointers = new int[GroupCount];

    public MoverGroups()
    {
        for (var g = 0; g < GroupCount; g++) Members[g] = new int[8];
    }

    /// <summary>Empties every list before a step's movers are added in x order.</summary>
    public void Reset()
    {
        for (var k = 0; k < ActiveCount; k++)
        {
            var g = Active[k];
            Counts[g] = 0;
            pointers[g] = 0;
        }
        ActiveCount = 0;
    }

    public void Add(int group, int place)
    {
        var count = Counts[group];
        if (count == 0) Active[ActiveCount++] = group;
        var list = Members[group];
        if (count == list.Length) Members[group] = list = Grow(list);
        list[count] = place;
        Counts[group] = count + 1;
    }

    /// <summary>Moves the group's pointer past every member at or before <paramref name="place"/>; returns it.</summary>
    public int SkipTo(int group, int place)
    {
        var list = Members[group];
        var p = pointers[group];
        var count = Counts[group];
        while (p < count && list[p] <= place) p++;
        pointers[group] = p;
        return p;
    }

    private static int[] Grow(int[] list)
    {
        var grown = new int[list.Length * 2];
        list.CopyTo(grown, 0);
        return grown;
    }
}
