using System.Numerics;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

/// <summary>
/// A hall in which, between steps, colliders move, come, go, change size and trigger flag, layers stop and start
/// meeting and the grid changes its cells, as money pieces, patients and zones do in play. After every step the
/// contacts and the callbacks must be exactly those of the pair rule applied to every pair of colliders: the
/// broad phase may neither miss a pair nor keep one.
/// </summary>
public sealed class ContactChurnTests
{
    private sealed class Hall
    {
        public readonly List<Collider> Statics = [];
        public readonly List<Collider> Movers = [];
        public readonly Dictionary<string, TriggerLog> Logs = [];
    }

    private static Collider AddShape(World w, Hall hall, Random rng, string name, Vector3 at, bool trigger, bool big = false)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = at;
        o.Layer = rng.Next(4);
        Collider c;
        switch (rng.Next(3))
        {
            case 0:
                var box = o.AddComponent<BoxCollider>();
                box.size = big ? new Vector3(90, 1, 70) : new Vector3(0.3f + rng.NextSingle() * 4, 0.5f + rng.NextSingle() * 2, 0.3f + rng.NextSingle() * 3);
                if (rng.Next(3) == 0) o.Transform.EulerAngles = new Vector3(0, rng.NextSingle() * 360, 0);
                c = box;
                break;
            case 1:
                var sphere = o.AddComponent<SphereCollider>();
                sphere.radius = big ? 40 : 0.2f + rng.NextSingle();
                c = sphere;
                break;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.radius = big ? 30 : 0.2f + rng.NextSingle() * 0.5f;
                capsule.height = big ? 80 : 1 + rng.NextSingle() * 2;
                capsule.direction = rng.Next(3);
                c = capsule;
                break;
        }
        c.isTrigger = trigger;
        hall.Logs[name] = o.AddComponent<TriggerLog>();
        return c;
    }

    private static Hall Build(World w, Random rng)
    {
        var hall = new Hall();
        Vector3 Spot() => new(rng.NextSingle() * 40 - 20, rng.NextSingle() * 2, rng.NextSingle() * 30 - 15);
        hall.Statics.Add(AddShape(w, hall, rng, "floor zone", Vector3.Zero, trigger: true, big: true)); // far more cells than the grid keeps per collider
        for (var i = 0; i < 60; i++) hall.Statics.Add(AddShape(w, hall, rng, "s" + i, Spot(), trigger: rng.Next(3) > 0));
        for (var i = 0; i < 30; i++)
        {
            var m = AddShape(w, hall, rng, "m" + i, Spot(), trigger: rng.Next(2) == 0);
            switch (i % 3)
            {
                case 0: m.SceneObject.AddComponent<Rigidbody>().isKinematic = true; break;
                case 1: m.SceneObject.AddComponent<NavAgent>(); break;
                default:
                    // Moved by a body on its parent.
                    var parent = w.CreateObject("m" + i + " body");
                    parent.Transform.Position = m.Transform.Position;
                    parent.AddComponent<Rigidbody>().isKinematic = true;
                    m.Transform.SetParent(parent.Transform, true);
                    break;
            }
            hall.Movers.Add(m);
        }
        // One body moving two colliders that overlap each other, and a zone wider than the grid's hash table.
        var body = w.CreateObject("carrier");
        body.AddComponent<Rigidbody>().isKinematic = true;
        foreach (var name in new[] { "carrier.a", "carrier.b" })
        {
            var part = AddShape(w, hall, rng, name, Vector3.Zero, trigger: true);
            part.Transform.SetParent(body.Transform, false);
            hall.Movers.Add(part);
        }
        var wide = AddShape(w, hall, rng, "wide mover", new Vector3(300, 0, 0), trigger: true);
        wide.SceneObject.AddComponent<Rigidbody>().isKinematic = true;
        if (wide is BoxCollider wb) wb.size = new Vector3(200, 2, 200);
        else if (wide is SphereCollider ws) ws.radius = 100;
        else ((CapsuleCollider)wide).radius = 100;
        hall.Movers.Add(wide);
        return hall;
    }

    private static bool Pairs(PhysicsWorld physics, Collider a, Collider b)
    {
        if (!(a.isTrigger || b.isTrigger) || !(a.IsMoving || b.IsMoving)) return false;
        if (ReferenceEquals(a.SceneObject, b.SceneObject)) return false;
        if (a.MovingBody is not null && ReferenceEquals(a.MovingBody, b.MovingBody)) return false;
        if (physics.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        a.RefreshShape();
        b.RefreshShape();
        return Geometry.Overlap(a.Shape, b.Shape);
    }

    private static string PairName(Collider a, Collider b) =>
        string.CompareOrdinal(a.Name, b.Name) < 0 ? a.Name + "|" + b.Name : b.Name + "|" + a.Name;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_and_callbacks_follow_the_pair_rule_through_every_change(int seed)
    {
        var rng = new Random(seed);
        Hall hall = null!;
        var host = Host(w => hall = Build(w, rng));
        var physics = host.World.GetSystem<PhysicsWorld>();
        var burst = new List<Collider>();
        var before = new HashSet<string>();
        var seenEnters = 0;
        for (var step = 0; step < 24; step++)
        {
            var logged = hall.Logs.ToDictionary(e => e.Key, e => e.Value.Events.Count);
            Churn(host.World, physics, hall, burst, rng, step);
            host.Step();

            var registered = physics.Colliders.ToList();
            var now = new HashSet<string>();
            foreach (var c in registered) Assert.Same(physics, c.Owner);
            for (var i = 0; i < registered.Count; i++)
                for (var j = i + 1; j < registered.Count; j++)
                {
                    var (a, b) = (registered[i], registered[j]);
                    var expected = Pairs(physics, a, b);
                    Assert.True(expected == physics.AreTouching(a, b), $"step {step}: {a.Name} and {b.Name} touching {!expected}, expected {expected}");
                    if (expected) now.Add(PairName(a, b));
                }
            Assert.Equal(now.Count, physics.ContactCount);

            // Each side heard, in this step, an enter for each new contact, a stay for each lasting one and an
            // exit for each that ended (also through the other side leaving during the changes).
            foreach (var c in registered)
            {
                if (!hall.Logs.TryGetValue(c.Name, out var log)) continue;
                var heard = log.Events.Skip(logged.GetValueOrDefault(c.Name)).Select(e => (e.Phase, e.Other)).OrderBy(e => e.Other, StringComparer.Ordinal).ThenBy(e => e.Phase).ToList();
                var expected = new List<(TriggerPhase, string)>();
                foreach (var pair in now.Union(before))
                {
                    var names = pair.Split('|');
                    if (names[0] != c.Name && names[1] != c.Name) continue;
                    var other = names[0] == c.Name ? names[1] : names[0];
                    var phase = !before.Contains(pair) ? TriggerPhase.Enter : now.Contains(pair) ? TriggerPhase.Stay : TriggerPhase.Exit;
                    if (phase == TriggerPhase.Enter) seenEnters++;
                    expected.Add((phase, other));
                }
                expected = expected.OrderBy(e => e.Item2, StringComparer.Ordinal).ThenBy(e => e.Item1).ToList();
                Assert.True(expected.SequenceEqual(heard), $"step {step}, {c.Name}: heard [{string.Join(", ", heard)}], expected [{string.Join(", ", expected)}]");
            }
            before = now;
        }
        Assert.True(seenEnters > 40, $"only {seenEnters} contacts began");
    }

    /// <summary>The changes between two steps; colliders that leave do so for at least one whole step.</summary>
    private static void Churn(World w, PhysicsWorld physics, Hall hall, List<Collider> burst, Random rng, int step)
    {
        foreach (var m in hall.Movers)
        {
            if (rng.Next(2) == 0) continue;
            var t = m.Transform.Parent ?? m.Transform;
            if (m.Name == "wide mover") t.Position = step % 4 < 2 ? new Vector3(300, 0, 0) : new Vector3(rng.NextSingle() * 100 - 50, 0, 0);
            else t.Position += new Vector3(rng.NextSingle() * 4 - 2, 0, rng.NextSingle() * 4 - 2);
        }
        // Statics: a few move, turn, grow or change their flag, every step; some of these are then read between
        // steps (a query rebuilds the shape outside the step).
        for (var k = 0; k < 4; k++)
        {
            var s = hall.Statics[1 + rng.Next(hall.Statics.Count - 1)];
            switch (rng.Next(4))
            {
                case 0: s.Transform.Position += new Vector3(rng.NextSingle() * 6 - 3, 0, rng.NextSingle() * 6 - 3); break;
                case 1: s.Transform.EulerAngles += new Vector3(0, 37, 0); break;
                case 2: s.isTrigger = !s.isTrigger; break;
                default:
                    if (s is BoxCollider b) b.size *= 1.5f;
                    else if (s is SphereCollider sp) sp.radius *= 1.5f;
                    else s.center += new Vector3(1, 0, 0);
                    break;
            }
            if (rng.Next(2) == 0) _ = s.Bounds;
        }
        // Statics and movers that left last time come back; others leave, by disabling or deactivating.
        foreach (var c in hall.Statics.Concat(hall.Movers))
        {
            if (!c.Enabled) c.Enabled = true;
            else if (!c.SceneObject.ActiveSelf) c.SceneObject.SetActive(true);
            else if (c.Name != "floor zone" && rng.Next(12) == 0)
            {
                if (rng.Next(2) == 0) c.Enabled = false;
                else c.SceneObject.SetActive(false);
            }
        }
        // Bursts of small static triggers, like a stack of money laid or collected at once: more than the grid
        // takes loose, then more leaving than it keeps stale.
        if (step % 6 == 1)
            for (var i = 0; i < 80; i++)
            {
                var o = w.CreateObject($"piece{step}.{i}");
                o.Transform.Position = new Vector3(rng.NextSingle() * 40 - 20, 0.5f, rng.NextSingle() * 30 - 15);
                var piece = o.AddComponent<BoxCollider>();
                piece.size = new Vector3(0.44f, 0.14f, 0.26f);
                piece.isTrigger = true;
                burst.Add(piece);
            }
        if (step % 6 == 4)
        {
            foreach (var piece in burst) piece.Enabled = false;
            burst.Clear();
        }
        // Layer pairs stop and start making contacts; the grid changes its cells once.
        var (la, lb) = (rng.Next(4), rng.Next(4));
        physics.IgnoreLayerCollision(la, lb, !physics.GetIgnoreLayerCollision(la, lb));
        if (step == 12) physics.GridCellSize = 5;
    }
}
