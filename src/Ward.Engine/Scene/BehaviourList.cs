namespace Ward.Engine.Scene;

/// <summary>
/// The behaviours of one callback, in the order they became live. Removal during a walk leaves
/// a hole that is closed after the walk, so walking never skips or repeats anyone.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private readonly List<Behaviour?> items = [];
    private int walkers;
    private bool holes;

    public int Count => items.Count;
    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        if (b.ListIndex[slot] >= 0) return;
        b.ListIndex[slot] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var index = b.ListIndex[slot];
        if (index < 0) return;
        items[index] = null;
        b.ListIndex[slot] = -1;
        holes = true;
        if (walkers == 0) Compact();
    }

    public void BeginWalk() => walkers++;

    public void EndWalk()
    {
        walkers--;
        if (walkers == 0 && holes) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var b = items[read];
            if (b is null) continue;
            b.ListIndex[slot] = write;
            items[write++] = b;
        }
        items.RemoveRange(write, items.Count - write);
        holes = false;
    }
}
