using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

/// <summary>
/// The physics world polls its colliders once a step: whatever way a collider changes at run time, the very next
/// step sees it, also when the collider has sat unchanged in the static grid for a while and when a query between
/// the change and the step rebuilt its shape first.
/// </summary>
public sealed class ColliderChangeTests
{
    /// <summary>A still controller at the origin (x from -0.5 to 0.5) and, 3 m away, a zone that does not reach it.</summary>
    private sealed class Scene
    {
        public CharacterController Walker = null!;
        public Collider Zone = null!;
        public Transform Holder = null!;  // the zone's parent, at the origin
        public Transform Cart = null!;    // a kinematic body 3 m the other way: a zone under it keeping its local place lands on the walker
        public TriggerLog Log = null!;    // the walker's
    }

    private static readonly Vector3 Away = new(3, 0, 0);

    // Each case: the zone's shape, how it is set up (it starts at x = 3 unless the setup says otherwise) and the change.
    private static readonly Dictionary<string, (string Shape, Action<Scene> Setup, Action<Scene> Change)> Cases = new()
    {
        ["box size"] = ("box", _ => { }, s => ((BoxCollider)s.Zone).size = new Vector3(6, 1, 6)),
        ["box center"] = ("box", _ => { }, s => s.Zone.center = new Vector3(-3, 0, 0)),
        ["position"] = ("box", _ => { }, s => s.Zone.Transform.LocalPosition = Vector3.Zero),
        ["scale"] = ("box", _ => { }, s => s.Zone.Transform.LocalScale = new Vector3(6, 1, 1)),
        ["rotation"] = ("box", _ => { }, s => s.Zone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)),
        ["parent moved"] = ("box", _ => { }, s => s.Holder.Position = new Vector3(-3, 0, 0)),
        ["made a trigger"] = ("box", s => { s.Zone.isTrigger = false; s.Zone.Transform.LocalPosition = Vector3.Zero; }, s => s.Zone.isTrigger = true),
        ["enabled"] = ("box", s => { s.Zone.Enabled = false; s.Zone.Transform.LocalPosition = Vector3.Zero; }, s => s.Zone.Enabled = true),
        ["reparented under a body"] = ("box", _ => { }, s => s.Zone.Transform.SetParent(s.Cart, worldPositionStays: false)),
        ["sphere radius"] = ("sphere", _ => { }, s => ((SphereCollider)s.Zone).radius = 3),
        ["capsule radius"] = ("capsule", _ => { }, s => ((CapsuleCollider)s.Zone).radius = 3),
        ["capsule height"] = ("capsule", _ => { }, s => ((CapsuleCollider)s.Zone).height = 7),
        ["capsule direction"] = ("capsule", s => { var c = (CapsuleCollider)s.Zone; c.direction = 2; c.height = 7; }, s => ((CapsuleCollider)s.Zone).direction = 0),
        ["controller radius"] = ("box", _ => { }, s => s.Walker.radius = 3),
        ["controller center"] = ("box", _ => { }, s => s.Walker.center = new Vector3(3, 1, 0)),
    };

    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    private static (Ward.Engine.Hosting.HeadlessHost Host, Scene Scene) Build(string shape)
    {
        var s = new Scene();
        var host = Host(w =>
        {
            s.Walker = Controller(w, "walker", new Vector3(0, -1, 0));
            s.Log = s.Walker.SceneObject.AddComponent<TriggerLog>();
            s.Holder = w.CreateObject("holder").Transform;
            var cart = w.CreateObject("cart");
            cart.Transform.Position = -Away;
            cart.AddComponent<Rigidbody>().isKinematic = true;
            s.Cart = cart.Transform;
            var zone = w.CreateObject("zone", s.Holder);
            zone.Transform.LocalPosition = Away;
            s.Zone = shape switch
            {
                "box" => zone.AddComponent<BoxCollider>(),
                "sphere" => zone.AddComponent<SphereCollider>(),
                _ => zone.AddComponent<CapsuleCollider>(),
            };
            switch (s.Zone)
            {
                case BoxCollider box: box.size = new Vector3(1, 1, 6); break;  // a bar along z: turned, it reaches the walker
                case CapsuleCollider capsule: capsule.radius = 0.5f; capsule.height = 1; capsule.direction = 0; break;
            }
            s.Zone.isTrigger = true;
        });
        return (host, s);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_brings_the_zone_onto_the_walker_is_seen_in_the_next_step(string change, bool queriedBefore)
    {
        var (shape, setup, apply) = Cases[change];
        var (host, s) = Build(shape);
        setup(s);
        host.Step(5); // long enough for the zone to settle into the static grid
        Assert.Empty(s.Log.Events);
        var physics = host.World.GetSystem<PhysicsWorld>();
        apply(s);
        if (queriedBefore)
        {
            // Queries bring shapes up to date on their own; the step must still see that the shape moved.
            _ = s.Zone.Bounds;
            _ = s.Walker.Bounds;
            physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out _, hitTriggers: true);
        }
        var step = host.World.Clock.PhysicsStepCount;
        host.Step();
        var enter = Assert.Single(s.Log.Events);
        Assert.Equal((TriggerPhase.Enter, "zone", step + 1), enter);
    }

    [Fact]
    public void Navigation_obstacles_are_versioned_by_the_changes_of_solid_statics_only()
    {
        BoxCollider wall = null!;
        BoxCollider zone = null!;
        var host = Host(w =>
        {
            wall = Box(w, "wall", new Vector3(0, 0, 5), new Vector3(4, 2, 1));
            zone = Box(w, "zone", new Vector3(0, 0, -5), new Vector3(4, 2, 4), trigger: true);
        });
        var physics = host.World.GetSystem<PhysicsWorld>();
        host.Step(3);
        var steps = new (string What, Action Change, bool Bumps)[]
        {
            ("nothing", () => { }, false),
            ("trigger resized", () => zone.size = new Vector3(5, 2, 5), false),
            ("trigger moved", () => zone.Transform.Position += Vector3.UnitX, false),
            ("wall resized", () => wall.size = new Vector3(6, 2, 1), true),
            ("wall moved", () => wall.Transform.Position += Vector3.UnitX, true),
            ("wall made a trigger", () => wall.isTrigger = true, true),
            ("trigger made solid", () => zone.isTrigger = false, true),
            ("solid moved and resized", () => { zone.Transform.Position += Vector3.UnitX; zone.size = new Vector3(6, 2, 6); }, true),
            ("nothing again", () => { }, false),
        };
        foreach (var (what, change, bumps) in steps)
        {
            var before = physics.ObstacleVersion;
            change();
            host.Step();
            Assert.True((physics.ObstacleVersion != before) == bumps, what);
        }
    }
}
