/*
 * Checks when trigger contacts begin, continue and end, and which side is told, by stepping small
 * headless scenes. A test builds its scene in the callback given to Host, steps it, and compares
 * the logged events or the answers of PhysicsWorld with what geometry and timing predict.
 * WalkThroughZone and TwoZones supply ready scenes, MakeSide builds one collider with a chosen
 * mover, and Overlaps is the separate geometry that the random scenes are held against. Creation
 * order matters in several tests, because ids follow it and the lower id hears an event first.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>
    /// Holds direct references to both logs, so a test can still read what a side heard after its
    /// object is destroyed.
    /// </summary>
    private sealed record Walk(HeadlessHost Host, CharacterController Walker, BoxCollider Zone, TriggerLog WalkerLog, TriggerLog ZoneLog);

    /// <summary>A capsule controller walks along +x through a 2 m box trigger at the origin, 0.1 m per step.</summary>
    private static Walk WalkThroughZone()
    {
        // Both locals are assigned inside the callback and dereferenced in the return statement,
        // so the scene has to be built before Host returns.
        CharacterController walker = null!;
        BoxCollider zone = null!;
        var host = Host(w =>
        {
            // The zone is made before the walker and so has the lower id. Tests that act inside an
            // enter callback depend on this order.
            zone = Box(w, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            zone.SceneObject.AddComponent<TriggerLog>();
            // After step n the walker is at x = -3.05 + 0.1n: -1.45 after step 16, 1.45 after step
            // 45 and 1.55 after step 46. It is inside for steps 16 to 45, so a run of 60 steps
            // covers enter, stays and exit.
            walker = Controller(w, "walker", new Vector3(-3.05f, -1, 0)); // never within float noise of the 1.5 m edge
            walker.SceneObject.AddComponent<TriggerLog>();
            walker.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.1f, 0, 0);
        });
        return new Walk(host, walker, zone, walker.GetComponent<TriggerLog>()!, zone.GetComponent<TriggerLog>()!);
    }

    [Fact]
    public void Capsule_through_box_trigger_enters_once_stays_every_step_and_exits_once_on_both_sides()
    {
        var s = WalkThroughZone();
        s.Host.Step(60);
        // The expected steps come from the recorded positions, so a change of start or speed
        // carries through. Entry i belongs to step i + 1, since steps count from 1.
        var positions = s.Walker.GetComponent<ConstantMover>()!.Positions;
        // The capsule (radius 0.5) overlaps the box (half size 1) while |x| < 1.5.
        var inside = positions.Select((p, i) => (p, step: i + 1L)).Where(e => MathF.Abs(e.p.X) < 1.5f).Select(e => e.step).ToList();
        // Guards against a list so short that the comparisons below would prove little; this walk
        // gives 30 steps.
        Assert.True(inside.Count > 20);
        foreach (var (log, other) in new[] { (s.WalkerLog, "zone"), (s.ZoneLog, "walker") })
        {
            Assert.All(log.Events, e => Assert.Equal(other, e.Other));
            Assert.Equal(1, log.Count(TriggerPhase.Enter));
            Assert.Equal(1, log.Count(TriggerPhase.Exit));
            Assert.Equal(TriggerPhase.Enter, log.Events[0].Phase);
            Assert.Equal(inside[0], log.Events[0].Step);
            var stays = log.Events.Where(e => e.Phase == TriggerPhase.Stay).Select(e => e.Step).ToList();
            // The step of the enter brings no stay, so stays start with the second inside step: 17
            // to 45 here.
            Assert.Equal(inside.Skip(1), stays);
            Assert.Equal(TriggerPhase.Exit, log.Events[^1].Phase);
            // The exit comes in the first step without overlap, 46 here, not in the last one with
            // it.
            Assert.Equal(inside[^1] + 1, log.Events[^1].Step);
        }
        Assert.Equal(0, s.Host.World.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void Disabling_a_collider_inside_ends_the_contact_with_one_exit_to_the_other_side_only()
    {
        var s = WalkThroughZone();
        s.Host.RunUntil(() => s.ZoneLog.Count(TriggerPhase.Stay) >= 3, 5);
        s.Walker.Enabled = false;
        // Read before any further step: setting Enabled to false must deliver the zone's exit
        // within the assignment. The walker is the side that left, so it gets none.
        Assert.Equal(1, s.ZoneLog.Count(TriggerPhase.Exit));
        Assert.Equal(0, s.WalkerLog.Count(TriggerPhase.Exit));
        var zoneEvents = s.ZoneLog.Events.Count;
        var walkerEvents = s.WalkerLog.Events.Count;
        // Further steps must add nothing to either log, which rules out a repeated exit and stays
        // from a leftover contact.
        s.Host.Step(5);
        Assert.Equal(zoneEvents, s.ZoneLog.Events.Count);
        Assert.Equal(walkerEvents, s.WalkerLog.Events.Count);

        // Enabled again while still inside: a fresh contact. (Move does nothing while disabled, so place it.)
        s.Walker.Enabled = true;
        s.Host.Step();
        // Two is the enter from the walk plus the fresh one; a resumed contact would have sent a
        // stay and left the count at one.
        Assert.Equal(2, s.ZoneLog.Count(TriggerPhase.Enter));
        Assert.Equal(2, s.WalkerLog.Count(TriggerPhase.Enter));
    }

    [Fact]
    public void Destroying_the_trigger_object_sends_exit_to_the_walker_and_nothing_to_the_dead_zone()
    {
        var s = WalkThroughZone();
        s.Host.RunUntil(() => s.WalkerLog.Count(TriggerPhase.Stay) >= 2, 5);
        s.Host.World.Destroy(s.Zone.SceneObject); // goes at the end of the next frame
        s.Host.Step();
        // The surviving side hears the exit in the step that carries out the destruction. The same
        // check five steps later shows that it is not sent twice.
        Assert.Equal(1, s.WalkerLog.Count(TriggerPhase.Exit));
        Assert.DoesNotContain(s.ZoneLog.Events, e => e.Phase == TriggerPhase.Exit);
        s.Host.Step(5);
        Assert.Equal(1, s.WalkerLog.Count(TriggerPhase.Exit));
        Assert.Equal(0, s.Host.World.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void Callback_that_disables_the_other_collider_during_enter_leaves_no_stale_contact()
    {
        var s = WalkThroughZone();
        // The walker "picks up" the zone on first touch, as the player takes a patient. The zone (lower id)
        // hears the enter first; the walker's exit comes at once, inside its own enter callback.
        s.WalkerLog.onEvent = (_, phase, other) => { if (phase == TriggerPhase.Enter) other.Enabled = false; };
        // The full walk crosses the place where the zone stood, so a contact left behind would
        // show up as stays or a second exit.
        s.Host.Step(60);
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit], s.WalkerLog.Events.Select(e => e.Phase));
        Assert.Equal([TriggerPhase.Enter], s.ZoneLog.Events.Select(e => e.Phase));
        Assert.Equal(0, s.Host.World.GetSystem<PhysicsWorld>().ContactCount);
    }

    /// <summary>
    /// MakeSide matches the mover names as exact strings. "none" and "same body" match no case
    /// there and add no mover; a misspelt name would do the same and turn its side into a static
    /// one.
    /// </summary>
    public static TheoryData<bool, string, bool, string, bool> PairRules => new()
    {
        // A trigger?, A mover, B trigger?, B mover, contact expected
        { true, "none", false, "controller", true },
        { true, "none", false, "rigidbody", true },
        { true, "none", false, "agent", true },
        { true, "none", false, "agent on parent", true },
        { true, "none", false, "none", false },          // two static colliders never touch
        { true, "none", true, "none", false },
        { false, "none", false, "rigidbody", false },    // neither is a trigger
        { false, "rigidbody", false, "agent", false },
        { true, "rigidbody", false, "agent", true },     // both move, one is a trigger
        { true, "rigidbody", true, "same body", false }, // one body's own colliders never touch
    };

    [Theory]
    [MemberData(nameof(PairRules))]
    public void Pair_counts_when_one_side_is_a_trigger_and_one_side_moves(bool aTrigger, string aMover, bool bTrigger, string bMover, bool expected)
    {
        TriggerLog aLog = null!;
        var host = Host(w =>
        {
            // Side a must exist before b, because the "same body" row parents b to it. The spheres
            // overlap in each row, so flags and movers alone decide the result.
            var a = MakeSide(w, "a", aTrigger, aMover, null);
            aLog = a.SceneObject.AddComponent<TriggerLog>();
            MakeSide(w, "b", bTrigger, bMover, bMover == "same body" ? a.SceneObject : null);
        });
        host.Step(2);
        Assert.Equal(expected, aLog.Events.Count > 0);
    }

    private static SphereCollider MakeSide(World w, string name, bool trigger, string mover, SceneObject? sameBodyAs)
    {
        var o = w.CreateObject(name);
        if (sameBodyAs is not null) o.Transform.SetParent(sameBodyAs.Transform, false);
        var target = o;
        // The mover goes on a parent while the collider stays on the child, so this row passes
        // only if movement is looked up through ancestors.
        if (mover == "agent on parent")
        {
            var parent = w.CreateObject(name + "-parent");
            o.Transform.SetParent(parent.Transform, false);
            target = parent;
        }
        switch (mover)
        {
            // The controller is a collider too. Its capsule is shifted 5 m along x, away from the
            // other side, so that this side's sphere has to make the contact.
            case "controller": target.AddComponent<CharacterController>().center = new Vector3(5, 0, 0); break;
            case "rigidbody": target.AddComponent<Rigidbody>().isKinematic = true; break;
            case "agent" or "agent on parent": target.AddComponent<NavAgent>(); break;
        }
        var s = o.AddComponent<SphereCollider>();
        s.isTrigger = trigger;
        s.radius = 0.5f;
        // Two colliders of one body get centres 0.2 m apart, well within the 1 m sum of their
        // radii. They do overlap, so the missing contact has to come from the shared body.
        s.center = new Vector3(sameBodyAs is null ? 0 : 0.2f, 0, 0);
        return s;
    }

    [Fact]
    public void Colliders_that_only_touch_do_not_overlap_and_a_zone_scaled_by_a_tween_picks_up_a_still_walker()
    {
        BoxCollider zone = null!;
        TriggerLog log = null!;
        var host = Host(w =>
        {
            zone = Box(w, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            log = zone.SceneObject.AddComponent<TriggerLog>();
            var body = w.CreateObject("body");
            body.Transform.Position = new Vector3(1.5f, 0, 0); // sphere touches the face exactly
            body.AddComponent<Rigidbody>().isKinematic = true;
            body.AddComponent<SphereCollider>().radius = 0.5f;
        });
        // The box face lies at x = 1 and the sphere's centre 0.5 m beyond it, which equals the
        // radius. These values are exact in floating point, so this checks that overlap needs a
        // distance strictly below the radius.
        host.Step(3);
        Assert.Empty(log.Events);
        // The face moves out to x = 1.8 while the sphere, reaching in to x = 1, stays put. The
        // enter has to come from the zone's change of scale alone.
        zone.Transform.LocalScale = new Vector3(1.8f);
        host.Step();
        Assert.Equal(TriggerPhase.Enter, Assert.Single(log.Events).Phase);
    }

    [Fact]
    public void Rotated_box_trigger_uses_its_turned_shape_not_its_bounds()
    {
        TriggerLog log = null!;
        SceneObject body = null!;
        var host = Host(w =>
        {
            var zone = Box(w, "zone", Vector3.Zero, new Vector3(4, 1, 0.5f), trigger: true);
            // The turn is set before the body is placed, because TransformPoint converts from the
            // box's local axes with the current rotation.
            zone.Transform.EulerAngles = new Vector3(0, 45, 0);
            log = zone.SceneObject.AddComponent<TriggerLog>();
            body = w.CreateObject("body");
            body.AddComponent<Rigidbody>().isKinematic = true;
            body.AddComponent<SphereCollider>().radius = 0.2f;
            // Inside the turned box's world bounds, but 1.25 m off its thin side.
            body.Transform.Position = zone.Transform.TransformPoint(new Vector3(0, 0, 1.5f));
        });
        host.Step(2);
        // Confirms the premise. The box's bounds reach about 1.59 m from its centre along x and z
        // (2 × 0.707 + 0.25 × 0.707), and the sphere's centre is about 1.06 m away on both axes.
        // Without this, the empty log could just mean that the bounds are apart.
        Assert.True(body.GetComponent<SphereCollider>()!.Bounds.Intersects(log.GetComponent<BoxCollider>()!.Bounds));
        Assert.Empty(log.Events);
        // 1.7 m is within the box's half length of 2 m, so the sphere's centre is now inside. The
        // event that follows also shows that the log was listening while it stayed empty.
        body.Transform.Position = log.Transform.TransformPoint(new Vector3(1.7f, 0, 0)); // along its long axis
        host.Step();
        Assert.NotEmpty(log.Events);
    }

    /// <summary>With <paramref name="layered"/>, colliders sit on layers 0–3 and some layer pairs are ignored.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Many_movers_among_many_zones_match_an_all_pairs_check(bool layered)
    {
        // The seed fixes the layout, so a failure repeats. Adding or moving a draw changes the
        // scene after it, and the layered case draws extra values for the layers, so its layout
        // differs from the plain one.
        var rng = new Random(7);
        (int, int)[] ignored = layered ? [(1, 1), (2, 3), (0, 2)] : [];
        var zones = new List<Collider>();
        var movers = new List<Collider>();
        var host = Host(w =>
        {
            for (var i = 0; i < 60; i++)
            {
                // About two zones in three are triggers; a solid one can still have contacts, with
                // a mover that is a trigger.
                var z = Box(w, "zone" + i, new Vector3(rng.NextSingle() * 40, 0, rng.NextSingle() * 40),
                    new Vector3(0.5f + rng.NextSingle() * 6, 2, 0.5f + rng.NextSingle() * 3), trigger: rng.Next(3) > 0);
                if (layered) z.SceneObject.Layer = rng.Next(4);
                zones.Add(z);
            }
            for (var i = 0; i < 40; i++)
            {
                var o = w.CreateObject("m" + i);
                if (layered) o.Layer = rng.Next(4);
                o.Transform.Position = new Vector3(rng.NextSingle() * 40, 0, rng.NextSingle() * 40);
                o.AddComponent<Rigidbody>().isKinematic = true;
                var c = o.AddComponent<CapsuleCollider>();
                c.isTrigger = rng.Next(2) == 0;
                c.radius = 0.4f;
                movers.Add(c);
            }
        });
        var physics = host.World.GetSystem<PhysicsWorld>();
        // The rules are set before the first step, so no contact on an ignored pair is under way
        // yet.
        foreach (var (a, b) in ignored) physics.IgnoreLayerCollision(a, b);
        host.Step();
        var expected = 0;
        var all = zones.Concat(movers).ToList();
        // Starting j after i visits an unordered pair once, so expected can be compared with
        // ContactCount.
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                var (a, b) = (all[i], all[j]);
                // Pairs skipped here are not checked one by one, but a contact wrongly made for
                // one would push ContactCount above expected at the end. Two zones are skipped
                // because neither moves.
                if (!(a.isTrigger || b.isTrigger) || !(a.IsMoving || b.IsMoving)) continue;
                var (la, lb) = (a.SceneObject.Layer, b.SceneObject.Layer);
                // An ignored pair is listed in one order, while the colliders may come in the
                // other, such as layers (3, 2) for the entry (2, 3).
                if (ignored.Contains((la, lb)) || ignored.Contains((lb, la)))
                {
                    Assert.False(physics.AreTouching(a, b));
                    continue;
                }
                var overlap = Overlaps(a, b);
                Assert.Equal(overlap, physics.AreTouching(a, b));
                if (overlap) expected++;
            }
        Assert.Equal(expected, physics.ContactCount);
        Assert.True(expected > 5);
    }

    /// <summary>
    /// Two walkers on layer 5 stand in each other: the scene's <see cref="LayerContacts"/> keeps them apart from
    /// the start; switched off, they touch; ignored again while touching, both hear one exit.
    /// </summary>
    [Fact]
    public void Ignored_layer_pair_makes_no_contacts_and_ending_one_under_way_sends_an_exit_to_both()
    {
        TriggerLog aLog = null!, bLog = null!;
        LayerContacts matrix = null!;
        var host = Host(w =>
        {
            matrix = w.CreateObject("physics").AddComponent<LayerContacts>();
            matrix.ignore = [new LayerPair { a = 5, b = 5 }];
            aLog = MakeSide(w, "a", true, "agent", null).SceneObject.AddComponent<TriggerLog>();
            bLog = MakeSide(w, "b", true, "agent", null).SceneObject.AddComponent<TriggerLog>();
            aLog.SceneObject.Layer = bLog.SceneObject.Layer = 5;
        });
        // The two spheres coincide and both are triggers with movers, so only the ignored pair can
        // keep the log empty.
        host.Step(3);
        Assert.Empty(aLog.Events);
        // Switching the component off lifts its pair for colliders that already overlap: the next
        // step sends the enter and the one after it a stay.
        matrix.Enabled = false;
        host.Step(2);
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Stay], aLog.Events.Select(e => e.Phase));
        var physics = host.World.GetSystem<PhysicsWorld>();
        // The pair is now set on the physics world directly, during a contact. Two steps follow,
        // so a second exit would be noticed.
        physics.IgnoreLayerCollision(5, 5);
        host.Step(2);
        foreach (var log in new[] { aLog, bLog })
            Assert.Equal([TriggerPhase.Enter, TriggerPhase.Stay, TriggerPhase.Exit], log.Events.Select(e => e.Phase));
        Assert.Equal(0, physics.ContactCount);
        var bad = Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(5, 32));
        Assert.Contains("0 to 31", bad.Message);
    }

    /// <summary>
    /// Zones moved every step stay out of the static grid (tested where they are now); reading a zone's bounds
    /// between steps rebuilds its shape outside the step, which the contact search must see as well.
    /// </summary>
    [Fact]
    public void Zones_moving_every_step_match_an_all_pairs_check_at_every_step()
    {
        var rng = new Random(11);
        var zones = new List<Collider>();
        var movers = new List<Collider>();
        var host = Host(w =>
        {
            for (var i = 0; i < 30; i++)
                zones.Add(Box(w, "zone" + i, new Vector3(rng.NextSingle() * 20, 0, rng.NextSingle() * 20),
                    new Vector3(1 + rng.NextSingle() * 3, 2, 1 + rng.NextSingle() * 3), trigger: true));
            for (var i = 0; i < 20; i++)
            {
                var o = w.CreateObject("m" + i);
                o.Transform.Position = new Vector3(rng.NextSingle() * 20, 0, rng.NextSingle() * 20);
                o.AddComponent<Rigidbody>().isKinematic = true;
                var c = o.AddComponent<CapsuleCollider>();
                c.radius = 0.4f;
                movers.Add(c);
            }
        });
        var physics = host.World.GetSystem<PhysicsWorld>();
        var seen = 0;
        for (var step = 0; step < 12; step++)
        {
            for (var i = 0; i < zones.Count; i++)
            {
                // A zone shifts by up to 0.5 m either way on x and z before the step, so an answer
                // kept from the step before can be out of date.
                zones[i].Transform.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f);
                // Bounds is read for its side effect, hence the discard. Only even-numbered zones
                // are read, so the step meets shapes already rebuilt as well as shapes still out
                // of date after the move.
                if (i % 2 == 0) _ = zones[i].Bounds;
            }
            host.Step();
            foreach (var z in zones)
                foreach (var m in movers)
                {
                    var overlap = Overlaps(m, z);
                    Assert.Equal(overlap, physics.AreTouching(m, z));
                    // A pair counts again in each step it overlaps; the total only has to show
                    // that the comparison met real overlaps.
                    if (overlap) seen++;
                }
        }
        Assert.True(seen > 10);
    }

    /// <summary>Brute force: a capsule overlaps a box when its core segment comes closer than its radius.</summary>
    private static bool Overlaps(Collider a, Collider b)
    {
        if (a is CapsuleCollider ca && b is CapsuleCollider cb)
        {
            // Both upright at the same height: they overlap when their axes are closer than the radii.
            var pa = ca.Transform.Position;
            var pb = cb.Transform.Position;
            // Centres 0.6 m apart in x and 0.5 m in z are about 0.78 m apart, below 0.4 + 0.4, so
            // they overlap.
            return new Vector2(pa.X - pb.X, pa.Z - pb.Z).Length() < ca.radius + cb.radius;
        }
        if (a is BoxCollider && b is BoxCollider) return false; // never paired: neither moves
        // From here one side is a capsule and the other a box, in either order; another collider
        // type would throw on the cast.
        var (cap, box) = a is CapsuleCollider c ? (c, (BoxCollider)b) : ((CapsuleCollider)b, (BoxCollider)a);
        var bounds = box.Bounds; // axis-aligned boxes here
        var p0 = cap.Transform.Position;
        // Clamping gives the point of the box nearest to the capsule's axis. With a box face at x
        // = 1 and a capsule level with it at x = 1.3, q.X is 1 and the distance 0.3 is below the
        // radius 0.4. An axis inside the box gives distance 0.
        var q = Vector3.Clamp(p0, bounds.Min, bounds.Max);
        // Leaving out y holds only while capsule and box share a height range, so scenes that move
        // them vertically cannot use this check.
        return new Vector2(p0.X - q.X, p0.Z - q.Z).Length() < cap.radius;
    }

    [Theory]
    [InlineData("zone", "itself")]
    [InlineData("zone", "the walker")]
    [InlineData("walker", "itself")]
    public void A_side_that_leaves_during_the_enter_gets_nothing_more_and_only_a_side_that_heard_the_enter_hears_the_exit(string who, string disables)
    {
        var s = WalkThroughZone();
        // The zone has the lower id: it hears the enter first.
        var log = who == "zone" ? s.ZoneLog : s.WalkerLog;
        // Disabling a collider can deliver an exit at once, so this handler may be entered again
        // from within its own enter call. The phase check makes that inner call return.
        log.onEvent = (l, phase, other) =>
        {
            if (phase != TriggerPhase.Enter) return;
            // Asking for the base type finds the box on the zone and the controller on the walker.
            if (disables == "itself") l.GetComponent<Collider>()!.Enabled = false;
            else other.Enabled = false;
        };
        s.Host.Step(60);
        var (zone, walker) = (s.ZoneLog.Events.Select(e => e.Phase).ToList(), s.WalkerLog.Events.Select(e => e.Phase).ToList());
        switch (who, disables)
        {
            case ("zone", "itself"): // the walker never heard of it
                Assert.Equal([TriggerPhase.Enter], zone);
                Assert.Empty(walker);
                break;
            case ("zone", "the walker"): // the zone heard the enter, so it hears the exit
                Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit], zone);
                Assert.Empty(walker);
                break;
            default: // the walker leaves after both heard the enter: the zone hears the exit
                Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit], zone);
                Assert.Equal([TriggerPhase.Enter], walker);
                break;
        }
        Assert.Equal(0, s.Host.World.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Theory]
    [InlineData("both")]
    [InlineData("their parent")]
    public void Colliders_destroyed_together_send_each_other_no_exit(string destroyed)
    {
        var s = WalkThroughZone();
        s.Host.RunUntil(() => s.ZoneLog.Count(TriggerPhase.Stay) >= 2, 5);
        var world = s.Host.World;
        if (destroyed == "both")
        {
            // Destruction waits for the end of the frame, so both calls take effect together and
            // neither side outlives the other to hear an exit.
            world.Destroy(s.Zone.SceneObject);
            world.Destroy(s.Walker.SceneObject);
        }
        else
        {
            var parent = world.CreateObject("parent");
            s.Zone.Transform.SetParent(parent.Transform, true);
            s.Walker.Transform.SetParent(parent.Transform, true);
            world.Destroy(parent);
        }
        s.Host.Step(2);
        // The contact leaves the count without telling either side, unlike the case where one side
        // survives.
        Assert.Equal(0, s.ZoneLog.Count(TriggerPhase.Exit));
        Assert.Equal(0, s.WalkerLog.Count(TriggerPhase.Exit));
        Assert.Equal(0, world.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void Contacts_are_heard_in_the_order_they_began_and_each_pair_by_the_lower_id_first()
    {
        // Three zones in a row along the walk, made in the opposite order: the farthest has the lowest id.
        var heard = new List<(string Who, TriggerPhase Phase, string Other, long Step)>();
        var host = Host(w =>
        {
            // The centres are x = 0, 1.2 and 2.4, so the walker enters zone0 at step 16, zone1 at
            // step 28 and zone2 at step 40, and has left zone0 by step 46.
            for (var i = 2; i >= 0; i--) Box(w, "zone" + i, new Vector3(i * 1.2f, 0, 0), new Vector3(2, 2, 2), trigger: true);
            var walker = Controller(w, "walker", new Vector3(-3.05f, -1, 0));
            walker.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.1f, 0, 0);
        });
        // The four handlers append to one list, which keeps the order of calls across objects;
        // separate logs would lose it.
        foreach (var name in new[] { "zone0", "zone1", "zone2", "walker" })
            host.World.Find(name)!.AddComponent<TriggerLog>().onEvent = (l, phase, other) => heard.Add((l.Name, phase, other.Name, l.World.Clock.PhysicsStepCount));
        host.Step(60);
        // Each contact is heard by the zone (the lower id) and at once by the walker.
        Assert.Equal(0, heard.Count % 2);
        for (var i = 0; i < heard.Count; i += 2)
        {
            Assert.StartsWith("zone", heard[i].Who, StringComparison.Ordinal);
            Assert.Equal(("walker", heard[i].Phase, heard[i].Who), (heard[i + 1].Who, heard[i + 1].Phase, heard[i + 1].Other));
        }
        // Where the walker is in all three, each step lists the contacts in the order they began: nearest zone first.
        var full = heard.Where(e => e.Who == "walker").GroupBy(e => e.Step).Where(g => g.Count(e => e.Phase == TriggerPhase.Stay) == 3).ToList();
        // Steps 41 to 45 qualify, from zone2's first stay to zone0's last. Without this check an
        // empty list would let the loop below pass.
        Assert.NotEmpty(full);
        // Order by id would put zone2 first, so this result shows that the start of the contact
        // decides.
        foreach (var g in full) Assert.Equal(["zone0", "zone1", "zone2"], g.Select(e => e.Other));
    }

    /// <summary>A walker standing in two zones at once (the second made first, so with the lower id).</summary>
    private static (HeadlessHost Host, SphereCollider Walker, TriggerLog Walk, TriggerLog First, TriggerLog Second) TwoZones()
    {
        SphereCollider walker = null!;
        TriggerLog walk = null!, first = null!, second = null!;
        var host = Host(w =>
        {
            // The zones span x from -0.5 to 1.5 and from -1.5 to 0.5, so a walker at x = 0 stands
            // in both.
            second = Box(w, "second", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<TriggerLog>();
            first = Box(w, "first", new Vector3(-0.5f, 0, 0), new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<TriggerLog>();
            var o = w.CreateObject("walker");
            o.AddComponent<NavAgent>();
            walker = o.AddComponent<SphereCollider>();
            walk = o.AddComponent<TriggerLog>();
        });
        return (host, walker, walk, first, second);
    }

    [Fact]
    public void A_walker_leaving_two_zones_at_once_sends_each_one_exit_and_the_count_drops_at_once()
    {
        var (host, walker, walk, first, second) = TwoZones();
        host.Step(3);
        var physics = host.World.GetSystem<PhysicsWorld>();
        Assert.Equal(2, physics.ContactCount);
        walker.Enabled = false;
        // Read with no step in between: the count must fall within the assignment that disables
        // the walker.
        Assert.Equal(0, physics.ContactCount);
        foreach (var zone in new[] { first, second })
            Assert.Equal([TriggerPhase.Enter, TriggerPhase.Stay, TriggerPhase.Stay, TriggerPhase.Exit], zone.Events.Select(e => e.Phase));
        host.Step(2);
        Assert.Equal(0, physics.ContactCount);
        Assert.Equal(4, first.Events.Count);
        Assert.DoesNotContain(walk.Events, e => e.Phase == TriggerPhase.Exit);
    }

    [Fact]
    public void A_walker_taken_away_by_a_callback_hears_nothing_more_in_that_step_and_its_later_contacts_end_with_an_exit()
    {
        var (host, walker, walk, first, second) = TwoZones();
        // "first" comes two steps late, so its contact is the later one; in step 5 the older contact's zone takes the
        // walker away, as a pickup does, while hearing its stay.
        var late = first.GetComponent<BoxCollider>()!;
        late.Enabled = false;
        // "second" enters at step 1 and "first" at step 3. In step 5 "second" has the lower id,
        // hears its stay before the walker does and disables it. The walker therefore misses that
        // stay, and "first" gets an exit in place of its own stay.
        second.onEvent = (l, phase, other) => { if (phase == TriggerPhase.Stay && l.World.Clock.PhysicsStepCount == 5) other.Enabled = false; };
        host.Step(2);
        late.Enabled = true;
        // Runs steps 3 to 7; the last two come after the walker is gone and must add nothing.
        host.Step(5);
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Stay, TriggerPhase.Stay, TriggerPhase.Stay, TriggerPhase.Stay, TriggerPhase.Exit], second.Events.Select(e => e.Phase));
        Assert.Equal([(TriggerPhase.Enter, 3L), (TriggerPhase.Stay, 4L), (TriggerPhase.Exit, 5L)], first.Events.Select(e => (e.Phase, e.Step)));
        Assert.Equal(
            [(TriggerPhase.Enter, "second"), (TriggerPhase.Stay, "second"), (TriggerPhase.Stay, "second"), (TriggerPhase.Enter, "first"), (TriggerPhase.Stay, "second"), (TriggerPhase.Stay, "first")],
            walk.Events.Select(e => (e.Phase, e.Other)));
        Assert.Equal(0, host.World.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void Contacts_that_begin_together_are_heard_in_x_order_whatever_the_partners_layers_and_flags()
    {
        // A long trigger walker on the left; partners along x, on two layers, trigger and solid, apart from each other.
        TriggerLog log = null!;
        var host = Host(w =>
        {
            var o = w.CreateObject("walker");
            o.Transform.Position = new Vector3(-1, 0, 0);
            o.AddComponent<NavAgent>();
            var c = o.AddComponent<BoxCollider>();
            // Centred at x = -1, the box reaches from -8 to 6 and the last partner ends at 5.75,
            // so one step begins all six contacts.
            c.size = new Vector3(14, 1, 1);
            c.isTrigger = true;
            log = o.AddComponent<TriggerLog>();
            for (var i = 0; i < 6; i++)
            {
                // p0 and p3 are triggers and the odd ones are on layer 1, so partners handled in
                // groups by flag or by layer would come out of x order.
                var p = Box(w, "p" + i, new Vector3(i * 1.1f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: i % 3 == 0, layer: (i * 7) % 2);
                p.SceneObject.AddComponent<Rigidbody>().isKinematic = true;
            }
        });
        host.Step();
        Assert.Equal(["p0", "p1", "p2", "p3", "p4", "p5"], log.Events.Select(e => e.Other));
    }
}
