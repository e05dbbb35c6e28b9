using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct Contact
    {
        public Collider A, B; // A has the lower id
        public long Key;
        public int Stamp;     // step in which the shapes last overlapped
        public bool IsNew;
        public bool Dead;
        public bool EnteredA, EnteredB; // which sides heard the enter, so only they hear the exit
    }

    private readonly Dictionary<long, int> contactIndex = [];
    private readonly List<Collider> candidates = [];
    private Contact[] contacts = new Contact[64];
    private int contactCount;
    private int deadCount;
    private int stepStamp;
    private bool moverSetChanged = true;
    private float[] moverKeys = new float[64];   // min x, sorted
    private float[] moverMaxX = new float[64];
    private int[] moverGroup = new int[64];      // layer * 2 + 1 for a trigger, + 0 for a solid collider
    private float[] moverMinZ = new float[64];
    private float[] moverMaxZ = new float[64];
    private Collider[] moverItems = new Collider[64];
    private readonly MoverGroups groups = new();
    private int[] pairScratch = new int[64];
    private int pairScratchCount;

    /// <summary>Trigger contacts alive after the last step.</summary>
    public int ContactCount => contactCount - deadCount;

    /// <summary>True when the two colliders are in trigger contact.</summary>
    public bool AreTouching(Collider a, Collider b) =>
        contactIndex.TryGetValue(Key(a, b), out var i) && !contacts[i].Dead;

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void FindContacts()
    {
        stepStamp++;
        var n = movers.Count;
        if (moverSetChanged)
        {
            // The set changed: start from registry order. Otherwise last step's order is nearly right.
            moverSetChanged = false;
            if (moverKeys.Length < n)
            {
                moverKeys = new float[Math.Max(n, moverKeys.Length * 2)];
                moverMaxX = new float[moverKeys.Length];
                moverItems = new Collider[moverKeys.Length];
            }
            Array.Clear(moverItems);
            movers.CopyTo(moverItems);
        }
        for (var i = 0; i < n; i++)
        {
            var c = moverItems[i];
            c.RefreshShape(); // bodies and controllers may have moved since classification
            moverKeys[i] = c.Shape.Bounds.Min.X;
        }
        // Insertion sort on x: movers move little between steps, so this is close to one pass.
        for (var i = 1; i < n; i++)
        {
            var key = moverKeys[i];
            var item = moverItems[i];
            var j = i - 1;
            while (j >= 0 && moverKeys[j] > key)
            {
                moverKeys[j + 1] = moverKeys[j];
                moverItems[j + 1] = moverItems[j];
                j--;
            }
            moverKeys[j + 1] = key;
            moverItems[j + 1] = item;
        }
        if (moverMinZ.Length < n)
        {
            moverGroup = new int[moverKeys.Length];
            moverMinZ = new float[moverKeys.Length];
            moverMaxZ = new float[moverKeys.Length];
        }
        groups.Reset();
        for (var i = 0; i < n; i++)
        {
            var c = moverItems[i];
            var bounds = c.Shape.Bounds;
            moverMaxX[i] = bounds.Max.X;
            moverMinZ[i] = bounds.Min.Z;
            moverMaxZ[i] = bounds.Max.Z;
            // Layers wrap at 32 as in every layer mask (1 << layer), so an out-of-range layer cannot index past the lists.
            var group = (c.SceneObject.Layer & 31) * 2 + (c.isTrigger ? 1 : 0);
            moverGroup[i] = group;
            groups.Add(group, i);
        }
        // Movers are listed apart by layer and trigger flag, in x order. A mover is paired only with the movers
        // after it in the lists that can touch it: trigger ones if it is solid (two solid bodies never touch), and
        // only of layers its own layer meets. So a crowd whose layer ignores itself costs no pass over its
        // neighbours. Each list is walked from a pointer that only moves forwards; the pairs of one mover are
        // sorted back into x order, so the calls come in the same order as when every mover after it was looked at.
        for (var i = 0; i < n; i++)
        {
            var a = moverItems[i];
            var maxX = moverMaxX[i];
            var group = moverGroup[i];
            var aTrigger = (group & 1) == 1;
            var meets = layerMasks[group >> 1];
            var minZ = moverMinZ[i];
            var maxZ = moverMaxZ[i];
            pairScratchCount = 0;
            var lists = 0;
            for (var g = 0; g < groups.ActiveCount; g++)
            {
                var other = groups.Active[g];
                if (!aTrigger && (other & 1) == 0) continue;
                if ((meets & (1u << (other >> 1))) == 0) continue;
                var at = groups.Members[other];
                var start = groups.SkipTo(other, i);
                var before = pairScratchCount;
                // Boxes apart in z cannot overlap: that test, on numbers at hand, spares the pair test in a crowd
                // standing in a row across the hall.
                for (var k = start; k < groups.Counts[other]; k++)
                {
                    var j = at[k];
                    if (moverKeys[j] > maxX) break;
                    if (moverMinZ[j] <= maxZ && moverMaxZ[j] >= minZ) AddPairScratch(j);
                }
                if (pairScratchCount > before) lists++;
            }
            if (lists > 1) Array.Sort(pairScratch, 0, pairScratchCount);
            for (var k = 0; k < pairScratchCount; k++) TryPair(a, moverItems[pairScratch[k]]);
            QueryStatics(a.Shape.Bounds, candidates, triggersOnly: !aTrigger);
            for (var j = 0; j < candidates.Count; j++) TryPair(a, candidates[j]);
        }
    }

    private void AddPairScratch(int j)
    {
        if (pairScratchCount == pairScratch.Length) Array.Resize(ref pairScratch, pairScratch.Length * 2);
        pairScratch[pairScratchCount++] = j;
    }

    private void TryPair(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return;
        if (ReferenceEquals(a.SceneObject, b.SceneObject)) return;
        if ((layerMasks[a.SceneObject.Layer & 31] & (1u << b.SceneObject.Layer)) == 0) return;
        if (a.BodyNow is not null && ReferenceEquals(a.BodyNow, b.BodyNow)) return;
        if (!Geometry.Overlap(a.Shape, b.Shape)) return;
        var key = Key(a, b);
        if (contactIndex.TryGetValue(key, out var index))
        {
            contacts[index].Stamp = stepStamp;
            return;
        }
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contactCount * 2);
        var lowFirst = a.Id < b.Id;
        contacts[contactCount] = new Contact { A = lowFirst ? a : b, B = lowFirst ? b : a, Key = key, Stamp = stepStamp, IsNew = true };
        contactIndex[key] = contactCount++;
    }

    /// <summary>Enter for new contacts, stay for lasting ones, exit for those whose shapes parted; in order of first contact.</summary>
    private void DeliverContacts()
    {
        var n = contactCount;
        for (var k = 0; k < n; k++)
        {
            if (contacts[k].Dead) continue;
            var a = contacts[k].A;
            var b = contacts[k].B;
            if (contacts[k].Stamp == stepStamp)
            {
                var isNew = contacts[k].IsNew;
                var phase = isNew ? TriggerPhase.Enter : TriggerPhase.Stay;
                contacts[k].IsNew = false;
                if (isNew) contacts[k].EnteredA = true;
                world.SendTrigger(a.SceneObject, phase, b);
                if (contacts[k].Dead) continue;
                if (isNew) contacts[k].EnteredB = true;
                world.SendTrigger(b.SceneObject, phase, a);
            }
            else
            {
                var (enteredA, enteredB) = (contacts[k].EnteredA, contacts[k].EnteredB);
                Kill(k);
                if (enteredA) world.SendTrigger(a.SceneObject, TriggerPhase.Exit, b);
                if (enteredB) world.SendTrigger(b.SceneObject, TriggerPhase.Exit, a);
            }
        }
    }

    /// <summary>Ends every contact of a collider that left the world; the other side hears of it.</summary>
    private void EndContactsOf(Collider gone)
    {
        for (var k = 0; k < contactCount; k++)
        {
            if (contacts[k].Dead) continue;
            var a = contacts[k].A;
            var b = contacts[k].B;
            if (!ReferenceEquals(a, gone) && !ReferenceEquals(b, gone)) continue;
            var otherIsA = ReferenceEquals(b, gone);
            var otherEntered = otherIsA ? contacts[k].EnteredA : contacts[k].EnteredB;
            Kill(k);
            var other = otherIsA ? a : b;
            // A side that never heard the enter has nothing to exit.
            if (otherEntered && other.RegistryIndex >= 0 && !IsBeingDestroyed(other.SceneObject))
                world.SendTrigger(other.SceneObject, TriggerPhase.Exit, gone);
        }
    }

    private void Kill(int k)
    {
        contacts[k].Dead = true;
        contactIndex.Remove(contacts[k].Key);
        deadCount++;
    }

    private void CompactContacts()
    {
        if (deadCount == 0) return;
        var w = 0;
        for (var r = 0; r < contactCount; r++)
        {
            if (contacts[r].Dead) continue;
            if (w != r)
            {
                contacts[w] = contacts[r];
                contactIndex[contacts[w].Key] = w;
            }
            w++;
        }
        Array.Clear(contacts, w, contactCount - w);
        contactCount = w;
        deadCount = 0;
    }
}
