/*
 * Runs small headless scenes that change one thing at run time, then reads the physics world's
 * contacts, its ObstacleVersion or its layer matrix. Two of the theories are driven by tables: a
 * case name from BodyChanges or ObstacleChanges picks a branch of a switch, the host steps, and
 * the flag beside the name says whether the change must have had an effect. The names must match
 * the switch labels letter for letter, because a name without a branch changes nothing and the
 * test then judges an untouched scene. Each test builds its own host, so cases do not depend on
 * one another's scenes.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

/// <summary>
/// Which colliders count as moving (and so make trigger contacts with static zones), which count as obstacles
/// for the navigation, and the layer matrix that silences pairs of layers.
/// </summary>
public sealed class MovingBodyTests
{
    /// <summary>
    /// ZoneLog sits on the zone's own object, so a test also reaches the zone's collider through
    /// it.
    /// </summary>
    private sealed record Setup(HeadlessHost Host, SphereCollider Ball, TriggerLog ZoneLog, SceneObject Carrier);

    /// <summary>A solid ball inside a static trigger zone, and an empty object with a kinematic body beside it.</summary>
    private static Setup Scene()
    {
        SphereCollider ball = null!;
        TriggerLog log = null!;
        SceneObject carrier = null!;
        var host = Host(w =>
        {
            var zone = Box(w, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            log = zone.SceneObject.AddComponent<TriggerLog>();
            // The ball is given no position and lies well within the zone, which reaches 2 m from
            // its centre on each axis. The shapes therefore overlap from the start, and only the
            // lack of a moving body keeps the contact away.
            ball = w.CreateObject("ball").AddComponent<SphereCollider>();
            carrier = w.CreateObject("carrier");
            carrier.AddComponent<Rigidbody>().isKinematic = true;
        });
        return new Setup(host, ball, log, carrier);
    }

    public static TheoryData<string, bool> BodyChanges => new()
    {
        // what happens to the ball after two steps at rest → in contact with the zone afterwards
        { "nothing", false },
        { "a rigid body is added", true },
        { "a disabled rigid body is added", true },        // any moving body counts, enabled or not
        { "a rigid body is added and destroyed", false },
        { "a navigation agent is added", true },
        { "a character controller is added", true },
        { "it is put under the carrier", true },
        { "it is put under the carrier and taken out again", false },
        { "the carrier is put under it", false },           // a body below does not move it
    };

    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void A_collider_moves_while_a_body_on_it_or_a_parent_exists(string change, bool touching)
    {
        var s = Scene();
        s.Host.Step(2);
        // An overlap of two colliders without a body must stay silent. This also makes sure that
        // whatever the log holds later was caused by the change.
        Assert.Empty(s.ZoneLog.Events);
        var ball = s.Ball.SceneObject;
        switch (change)
        {
            case "a rigid body is added": ball.AddComponent<Rigidbody>().isKinematic = true; break;
            case "a disabled rigid body is added":
                var body = ball.AddComponent<Rigidbody>();
                body.isKinematic = true;
                body.Enabled = false;
                break;
            case "a rigid body is added and destroyed":
                // No step runs between adding and destroying, unlike the carrier case below, which
                // steps once while the body counts.
                s.Host.World.Destroy(ball.AddComponent<Rigidbody>());
                break;
            case "a navigation agent is added": ball.AddComponent<NavAgent>(); break;
            // The controller brings a shape of its own. Its center, 20 m along x, keeps that shape
            // out of the zone, which ends at x = 2, so ContactCount stays at 1 for the ball alone.
            case "a character controller is added": ball.AddComponent<CharacterController>().center = new Vector3(20, 0, 0); break;
            // With false the ball keeps its local place. Neither object was given a position, so
            // the ball stays inside the zone under its new parent.
            case "it is put under the carrier": ball.Transform.SetParent(s.Carrier.Transform, false); break;
            case "it is put under the carrier and taken out again":
                ball.Transform.SetParent(s.Carrier.Transform, false);
                // The contact has to begin in this step. Without it the ball would leave the
                // carrier unseen, and the check for Enter and Exit at the end would fail.
                s.Host.Step();
                ball.Transform.SetParent(null, false);
                break;
            case "the carrier is put under it": s.Carrier.Transform.SetParent(ball.Transform, false); break;
        }
        s.Host.Step(2);
        var physics = s.Host.World.GetSystem<PhysicsWorld>();
        Assert.Equal(touching, physics.AreTouching(s.Ball, s.ZoneLog.GetComponent<BoxCollider>()!));
        Assert.Equal(touching ? 1 : 0, physics.ContactCount);
        // Only one step ran while the ball was under the carrier, so the log holds no Stay between
        // the two phases.
        if (change.EndsWith("taken out again", StringComparison.Ordinal))
            Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit], s.ZoneLog.Events.Select(e => e.Phase));
    }

    /// <summary>
    /// Only a collider that is both solid and static counts. A change that takes a collider across
    /// that line therefore counts like one coming or going, as when the wall becomes a trigger,
    /// while a change to a zone that stays a trigger does not.
    /// </summary>
    public static TheoryData<string, bool> ObstacleChanges => new()
    {
        // change → the navigation sees new obstacles
        { "nothing", false },
        { "a wall is added", true },
        { "a zone is added", false },
        { "the wall moves", true },
        { "the wall grows", true },
        { "the zone moves", false },
        { "the wall is disabled", true },
        { "the zone is disabled", false },
        { "the wall becomes a trigger", true },
        { "the zone becomes solid", true },
        { "the wall gets a rigid body", true },
        { "the walker moves", false },
        { "a solid collider is added to the walker", false },
    };

    /// <summary>
    /// The version is compared only for being different, not for how far it went. One step must be
    /// enough to show the change, and two further steps without a change must leave the version
    /// alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(ObstacleChanges))]
    public void Obstacles_change_when_static_solid_colliders_come_go_move_or_change(string change, bool changed)
    {
        BoxCollider wall = null!, zone = null!;
        CharacterController walker = null!;
        var host = Host(w =>
        {
            wall = Box(w, "wall", new Vector3(5, 1, 0), new Vector3(1, 2, 6));
            zone = Box(w, "zone", new Vector3(-5, 1, 0), new Vector3(2, 2, 2), trigger: true);
            walker = Controller(w, "walker", new Vector3(0, 0, 0));
        });
        // The version is read after these steps, so that building the scene is not mistaken for
        // the change under test.
        host.Step(3);
        var physics = host.World.GetSystem<PhysicsWorld>();
        var before = physics.ObstacleVersion;
        switch (change)
        {
            case "a wall is added": Box(host.World, "new wall", new Vector3(0, 1, 8), Vector3.One); break;
            case "a zone is added": Box(host.World, "new zone", new Vector3(0, 1, 8), Vector3.One, trigger: true); break;
            case "the wall moves": wall.Transform.Position += Vector3.UnitZ; break;
            case "the wall grows": wall.size = new Vector3(1, 2, 8); break;
            case "the zone moves": zone.Transform.Position += Vector3.UnitZ; break;
            case "the wall is disabled": wall.Enabled = false; break;
            case "the zone is disabled": zone.Enabled = false; break;
            case "the wall becomes a trigger": wall.isTrigger = true; break;
            case "the zone becomes solid": zone.isTrigger = false; break;
            // The body makes the wall a moving collider, so it drops out of the static obstacles
            // although it neither moved nor lost its solidity.
            case "the wall gets a rigid body": wall.SceneObject.AddComponent<Rigidbody>().isKinematic = true; break;
            case "the walker moves": walker.Move(new Vector3(1, 0, 0)); break;
            // The new box joins an object that already has a controller, so it counts as moving
            // from the start and never becomes an obstacle.
            case "a solid collider is added to the walker": walker.SceneObject.AddComponent<BoxCollider>(); break;
        }
        host.Step();
        Assert.Equal(changed, physics.ObstacleVersion != before);
        before = physics.ObstacleVersion;
        host.Step(2);
        Assert.Equal(before, physics.ObstacleVersion); // and then rest
    }

    /// <summary>
    /// The stages below share one physics world and build on each other, so their order matters:
    /// each toggle of the matrix starts from the ignored pairs that the stage before left behind.
    /// </summary>
    [Fact]
    public void Layer_matrix_is_symmetric_checks_its_layers_and_a_scene_pair_ignored_elsewhere_stays_ignored()
    {
        LayerContacts matrix = null!;
        var host = Host(w =>
        {
            matrix = w.CreateObject("physics").AddComponent<LayerContacts>();
            // The first pair is asked for below in the opposite order, which checks the symmetry;
            // the second sets a layer against itself.
            matrix.ignore = [new LayerPair { a = 2, b = 7 }, new LayerPair { a = 4, b = 4 }];
        });
        var physics = host.World.GetSystem<PhysicsWorld>();
        // The test has not called Step yet, so the matrix must already be in force once the host
        // is built.
        Assert.True(physics.GetIgnoreLayerCollision(7, 2));
        Assert.True(physics.GetIgnoreLayerCollision(4, 4));
        Assert.False(physics.GetIgnoreLayerCollision(2, 4));
        Assert.False(physics.GetIgnoreLayerCollision(0, 31));

        // Switched off, the scene's matrix restores what it ignored.
        matrix.Enabled = false;
        Assert.False(physics.GetIgnoreLayerCollision(2, 7));
        Assert.False(physics.GetIgnoreLayerCollision(4, 4));
        // A pair that code ignored before the matrix came stays ignored after the matrix goes.
        physics.IgnoreLayerCollision(7, 2);
        matrix.Enabled = true;
        matrix.Enabled = false;
        Assert.True(physics.GetIgnoreLayerCollision(2, 7));
        // Only the matrix had ignored this pair, so the same toggle that leaves 2 and 7 ignored
        // must release it.
        Assert.False(physics.GetIgnoreLayerCollision(4, 4));

        // The values -1 and 32 lie just outside the range on either side. Each appears once in
        // each place, so both arguments are checked in both methods.
        foreach (var (a, b) in new[] { (-1, 0), (0, -1), (32, 0), (0, 32) })
        {
            Assert.Contains("0 to 31", Assert.Throws<ArgumentOutOfRangeException>(() => physics.GetIgnoreLayerCollision(a, b)).Message);
            Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(a, b));
        }
    }

    [Theory]
    [InlineData(3, 32)]
    [InlineData(-1, 3)]
    public void A_scene_layer_pair_out_of_range_is_reported_with_the_object_and_the_pair(int a, int b)
    {
        // The capture must start before the host is built, because the error is expected from the
        // build itself: no step follows. Unlike the direct calls, a bad pair in a scene must not
        // throw out of Host.
        using var log = new LogCapture();
        var host = Host(w =>
        {
            var matrix = w.CreateObject("physics matrix").AddComponent<LayerContacts>();
            matrix.ignore = [new LayerPair { a = a, b = b }];
        });
        var error = Assert.Single(log.Errors, e => e.Contains("LayerContacts", StringComparison.Ordinal));
        Assert.Contains($"physics matrix: LayerContacts.ignore holds the pair ({a}, {b}); layers are 0 to 31.", error);
        // Both cases pair layer 3 with a bad layer. The valid half must not end up as a pair of
        // its own.
        Assert.False(host.World.GetSystem<PhysicsWorld>().GetIgnoreLayerCollision(3, 3));
    }
}
