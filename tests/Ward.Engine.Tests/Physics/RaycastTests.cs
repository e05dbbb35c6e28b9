/*
 * Casts rays at a fixed row of four colliders and at a random room, and compares the hits with
 * distances worked out by hand or by a loop over the colliders. Row builds a new world for each
 * caller and steps it once. Rays go either through a PhysicsWorld or through the static
 * PhysicsQueries, which is given no world and answers from the current one, so tests that use it
 * depend on the world from Row being current.
 */
using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private static World Row()
    {
        // Along +x from the origin: a trigger at 1, a box on layer 0 at 3, a sphere on layer 3 at 6, a capsule on layer 5 at 9.
        var host = Host(w =>
        {
            // A ray along +x meets the near sides at 1 - 0.25 = 0.75, 3 - 0.5 = 2.5, 6 - 0.5 = 5.5
            // and 9 - 0.25 = 8.75, the distances that Cases expects.
            Box(w, "trigger", new Vector3(1, 0, 0), new Vector3(0.5f, 1, 1), trigger: true);
            Box(w, "box", new Vector3(3, 0, 0), new Vector3(1, 1, 1));
            var s = w.CreateObject("sphere");
            s.Layer = 3;
            s.Transform.Position = new Vector3(6, 0, 0);
            s.AddComponent<SphereCollider>().radius = 0.5f;
            var c = w.CreateObject("capsule");
            c.Layer = 5;
            c.Transform.Position = new Vector3(9, 0, 0);
            var cap = c.AddComponent<CapsuleCollider>();
            // The capsule lies across the ray, so its radius alone decides where the ray meets it.
            cap.direction = 2;
            cap.radius = 0.25f;
        });
        host.Step();
        return host.World;
    }

    /// <summary>
    /// The limits 2.4 and 2.5 sit on either side of the box's near face and show that a hit exactly
    /// at the limit counts. The mask ~1 removes layer 0, and with it the box and the trigger; 1
    /// &lt;&lt; 7 names a layer that no collider here is on.
    /// </summary>
    public static TheoryData<float, int, bool, string?, float> Cases => new()
    {
        // maxDistance, layerMask, hitTriggers → collider name, distance
        { float.PositiveInfinity, ~0, false, "box", 2.5f },
        { float.PositiveInfinity, ~0, true, "trigger", 0.75f },
        { 2.4f, ~0, false, null, 0 },
        { 2.5f, ~0, false, "box", 2.5f },
        { float.PositiveInfinity, ~1, false, "sphere", 5.5f },
        { 5.4f, ~1, false, null, 0 },
        { float.PositiveInfinity, 1 << 5, false, "capsule", 8.75f },
        { float.PositiveInfinity, 1 << 7, true, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raycast_finds_the_nearest_collider_within_mask_and_distance(float maxDistance, int mask, bool triggers, string? name, float distance)
    {
        var world = Row();
        // The direction has length 2 on purpose. Distances must still come out in world units: 2.5
        // for the box, not 1.25.
        var hit = PhysicsQueries.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var info, maxDistance, mask, triggers);
        Assert.Equal(name is not null, hit);
        if (!hit) return;
        Assert.Equal(name, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(distance, info.Point.X, 3);
        Assert.Equal(0f, info.Point.Y);
        Assert.Equal(-1f, info.Normal.X, 3);
    }

    [Fact]
    public void Ray_from_inside_a_collider_ignores_it_and_a_ray_can_hit_a_turned_box_from_above()
    {
        var world = Row();
        Assert.True(world.GetSystem<PhysicsWorld>().Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("sphere", hit.Collider.Name);

        var box = (BoxCollider)world.Find("box")!.GetComponent<Collider>()!;
        // No step runs between this turn and the ray, so the query itself has to take up the new
        // rotation.
        box.Transform.EulerAngles = new Vector3(0, 0, 45);
        Assert.True(PhysicsQueries.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit));
        // Turned by 45 degrees, the unit square reaches half its diagonal above its centre, about
        // 0.707, so the ray from y = 5 travels about 4.293.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.Distance, 3); // the turned box's top edge
    }

    /// <summary>Random rays through a random room agree with casting at every collider and keeping the nearest.</summary>
    [Fact]
    public void Raycast_through_a_crowded_room_matches_casting_at_every_collider()
    {
        // The fixed seed repeats the same room and rays on each run. An added or removed draw
        // shifts all the later ones and so changes the whole test.
        var rng = new Random(5);
        var host = Host(w =>
        {
            for (var i = 0; i < 80; i++)
            {
                var o = w.CreateObject("c" + i);
                o.Layer = rng.Next(4);
                o.Transform.Position = new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 4, rng.NextSingle() * 20 - 10);
                o.Transform.EulerAngles = new Vector3(rng.NextSingle() * 90, rng.NextSingle() * 360, 0);
                Collider c = rng.Next(3) switch
                {
                    0 => o.AddComponent<BoxCollider>(),
                    1 => o.AddComponent<SphereCollider>(),
                    _ => o.AddComponent<CapsuleCollider>(),
                };
                c.isTrigger = rng.Next(3) == 0;
                if (i % 5 == 0) o.AddComponent<Rigidbody>().isKinematic = true; // moving colliders block rays too
            }
        });
        host.Step();
        var physics = host.World.GetSystem<PhysicsWorld>();
        var hits = 0;
        for (var n = 0; n < 300; n++)
        {
            var origin = new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 6 - 1, rng.NextSingle() * 30 - 15);
            // Aiming within 0.5 of a collider's position on each axis gives enough hits for the
            // count at the end.
            var aim = physics.Colliders[rng.Next(physics.Colliders.Count)].Transform.Position + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
            // The scale leaves the direction without unit length, so the query must normalise it
            // as the loop below does with unit.
            var direction = (aim - origin) * (0.1f + rng.NextSingle());
            var maxDistance = rng.Next(3) == 0 ? float.PositiveInfinity : rng.NextSingle() * 25;
            // Masks from 0 to 15 cover the layers 0 to 3 used in this room. A mask of 0 lets
            // nothing be hit.
            var mask = rng.Next(3) == 0 ? ~0 : rng.Next(16);
            var triggers = rng.Next(2) == 0;
            var unit = Vector3.Normalize(direction);
            Collider? nearest = null;
            var best = float.PositiveInfinity;
            foreach (var c in physics.Colliders)
            {
                if ((c.isTrigger && !triggers) || (mask & (1 << c.SceneObject.Layer)) == 0) continue;
                // The shapes are read without a refresh, which works because nothing has changed
                // since the step above.
                if (c.Shape.Raycast(origin, unit, maxDistance, out var d, out _) && d < best) { best = d; nearest = c; }
            }
            var found = physics.Raycast(origin, direction, out var hit, maxDistance, mask, triggers);
            Assert.Equal(nearest is not null, found);
            if (!found) continue;
            hits++;
            Assert.Same(nearest, hit.Collider);
            Assert.Equal(best, hit.Distance, 4);
            Assert.True(Vector3.Distance(origin + unit * best, hit.Point) < 1e-4f);
            Assert.True(MathF.Abs(hit.Normal.Length() - 1) < 1e-4f);
            Assert.True(Vector3.Dot(hit.Normal, unit) < 0, "the normal faces the ray");
            Assert.Same(nearest!.Transform, hit.Transform);
        }
        // Rays that miss on both sides also count as agreement, so this guards against a run that
        // compares hardly any hits.
        Assert.True(hits > 50, $"{hits} hits");
    }

    [Fact]
    public void Ray_without_a_direction_a_distance_or_a_world_hits_nothing()
    {
        var world = Row();
        var physics = world.GetSystem<PhysicsWorld>();
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, float.NaN));
        // The same ray with a usable limit reaches the box at 2.5, so the misses above are due to
        // their arguments.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 3));
        // The current world is static state that outlives this call, so the finally block must
        // restore it even when an assertion fails.
        World.SetCurrent(null);
        try
        {
            Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
            Assert.Null(hit.Collider);
        }
        finally { world.MakeCurrent(); }
    }
}
