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
    private bool[] moverTrigger = new bool[64];
    private int[] moverTriggerAt = new int[64]; // places of the trigger movers in x order
    private Collider[] moverItems = new Collider[64];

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
                moverTrigger = new bool[moverKeys.Length];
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
        if (moverTriggerAt.Length < n) moverTriggerAt = new int[moverKeys.Length];
        var triggers = 0;
        for (var i = 0; i < n; i++)
        {
            moverMaxX[i] = moverItems[i].Shape.Bounds.Max.X;
            moverTrigger[i] = moverItems[i].isTrigger;
            if (moverTrigger[i]) moverTriggerAt[triggers++] = i;
        }
        // Two solid movers never make a contact, so a solid one is paired only with the trigger movers after it
        // in x order (a short list: the crowd is solid), found by a pointer that only moves forwards. The calls
        // come in the same order as when every mover after it was looked at.
        var nextTrigger = 0;
        for (var i = 0; i < n; i++)
        {
            var a = moverItems[i];
            var maxX = moverMaxX[i];
            var aTrigger = moverTrigger[i];
            while (nextTrigger < triggers && moverTriggerAt[nextTrigger] <= i) nextTrigger++;
            if (aTrigger)
            {
                for (var j = i + 1; j < n && moverKeys[j] <= maxX; j++) TryPair(a, moverItems[j]);
            }
            else
            {
                for (var t = nextTrigger; t < triggers; t++)
                {
                    var j = moverTriggerAt[t];
                    if (moverKeys[j] > maxX) break;
                    TryPair(a, moverItems[j]);
                }
            }
            QueryStatics(a.Shape.Bounds, candidates, triggersOnly: !aTrigger);
            for (var j = 0; j < candidates.Count; j++) TryPair(a, candidates[j]);
        }
    }

    private void TryPair(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return;
        if (ReferenceEquals(a.SceneObject, b.SceneObject)) return;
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
