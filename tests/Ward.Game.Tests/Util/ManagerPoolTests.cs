/*
 * Checks the life of pooled copies: Spawn makes or reuses a copy of a template, and Despawn
 * switches it off and keeps it as idle under that template. Each test adds a ManagerPool to a
 * headless world and follows objects through these calls, using IdleCount and object identity to
 * tell reuse from a new copy. Destroyed copies and objects from outside the pool are covered too.
 * The pool is also reached through a static Instance, so the class shares the "Static state"
 * collection, whose classes xUnit doesn't run in parallel.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

[Collection("Static state")]
public sealed class ManagerPoolTests
{
    [Fact]
    public void Given_back_copies_are_switched_off_and_handed_out_again_before_new_ones_are_made()
    {
        ManagerPool pool = null!;
        SceneObject template = null!;
        var host = HeadlessHost.Create(w =>
        {
            pool = w.CreateObject("pool").AddComponent<ManagerPool>();
            template = w.CreateObject("template");
        });
        // The pool gets a frame to come alive before the static instance is compared with it.
        host.Step();
        Assert.Same(pool, ManagerPool.Instance);

        var first = pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var second = pool.Spawn(template, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.NotSame(template, first);

        pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, pool.IdleCount(template));

        // One copy is idle, so this call has to return that same object, switched on and moved to
        // the new position, which brings the idle count back to 0.
        var again = pool.Spawn(template, new Vector3(5, 0, 3), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 3), again.Transform.Position);
        Assert.Equal(0, pool.IdleCount(template));

        // A copy destroyed while it waited is never handed out.
        pool.Despawn(second);
        // The copy is idle in the pool when it is destroyed, so the pool still has it on record
        // and must pass over it at the next Spawn.
        host.World.Destroy(second);
        host.Step();
        Assert.NotSame(second, pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        host.World.Unload();
    }

    [Fact]
    public void A_copy_handed_out_again_hangs_under_its_new_parent_and_a_destroyed_one_is_not_kept()
    {
        ManagerPool pool = null!;
        SceneObject template = null!;
        Transform shelf = null!, tray = null!;
        var host = HeadlessHost.Create(w =>
        {
            pool = w.CreateObject("pool").AddComponent<ManagerPool>();
            template = w.CreateObject("template");
            shelf = w.CreateObject("shelf").Transform;
            tray = w.CreateObject("tray").Transform;
        });
        // The world is unloaded in the finally block, so a failed assertion doesn't leave it
        // loaded for the tests that follow.
        try
        {
            host.Step();
            var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, shelf);
            Assert.Same(shelf, copy.Transform.Parent);
            pool.Despawn(copy);
            Assert.Same(copy, pool.Spawn(template, Vector3.One, Quaternion.Identity, tray));
            Assert.Same(tray, copy.Transform.Parent);
            pool.Despawn(copy);
            // Without a parent argument the copy is detached, so it doesn't stay under the tray
            // from its previous use.
            Assert.Same(copy, pool.Spawn(template, Vector3.One, Quaternion.Identity));
            Assert.Null(copy.Transform.Parent);

            host.World.Destroy(copy);
            host.Step();
            // This copy did come from the pool but no longer exists, so giving it back must
            // neither fail nor raise the idle count.
            pool.Despawn(copy);
            Assert.Equal(0, pool.IdleCount(template));
        }
        finally { host.World.Unload(); }
    }

    [Fact]
    public void An_object_the_pool_did_not_hand_out_is_destroyed_when_given_back()
    {
        ManagerPool pool = null!;
        SceneObject stranger = null!;
        var host = HeadlessHost.Create(w =>
        {
            pool = w.CreateObject("pool").AddComponent<ManagerPool>();
            stranger = w.CreateObject("stranger");
        });
        using var log = new LogCapture();
        // The stranger was made directly in the world, so the pool has no template to file it
        // under; it destroys the object and logs its name.
        pool.Despawn(stranger);
        host.Step();
        Assert.False(stranger.Exists());
        Assert.Contains("#ManagerPool: Not from the pool, destroyed: stranger", log.Infos);
        host.World.Unload();
    }
}
