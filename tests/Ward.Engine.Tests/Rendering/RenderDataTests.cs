/*
 * Checks the data that drawing relies on: mesh bounds, the registry's list of live renderers,
 * particle timing and the Bounds arithmetic itself. Tests that depend on time or on the registry
 * run on a HeadlessHost, whose Step advances the world by frames; the others use a bare World or
 * plain values.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Rendering;

public sealed class RenderDataTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Mesh_renderer_bounds_follow_shape_size_offset_and_a_turned_scaled_transform()
    {
        var world = new World();
        var obj = world.CreateObject("wall");
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.Transform.LocalScale = new Vector3(2, 1, 1);
        obj.Transform.EulerAngles = new Vector3(0, 90, 0);
        var renderer = obj.AddComponent<MeshRenderer>();
        // A capsule is two units tall at size 1, hence the 2 on Y in the local box.
        renderer.shape = PrimitiveShape.Capsule;
        renderer.size = new Vector3(1, 1, 3);
        renderer.offset = new Vector3(0, 1, 0);

        var b = renderer.Bounds;
        // Local box: 1 × 2 × 3 around (0, 1, 0); scaled x2 on X: 2 × 2 × 3; a yaw of 90 swaps X and Z.
        AssertNear(new Vector3(10, 1, 0), b.center);
        AssertNear(new Vector3(3, 2, 2), b.Size);
        // The shape's own origin must land on the centre of the bounds, so the matrix has to carry
        // the offset too.
        AssertNear(new Vector3(10, 1, 0), Vector3.Transform(Vector3.Zero, renderer.ShapeToWorld));
    }

    [Fact]
    public void A_plane_is_flat_and_ten_units_wide()
    {
        var world = new World();
        var renderer = world.CreateObject("floor").AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Plane;
        AssertNear(new Vector3(10, 0, 10), renderer.Bounds.Size);
    }

    [Fact]
    public void Renderers_are_listed_only_while_enabled_and_active()
    {
        MeshRenderer? renderer = null;
        var host = HeadlessHost.Create(w => renderer = w.CreateObject("box").AddComponent<MeshRenderer>());
        var registry = host.World.GetSystem<RenderRegistry>();
        Assert.Single(registry.MeshRenderers);
        renderer!.Enabled = false;
        Assert.Empty(registry.MeshRenderers);
        renderer.Enabled = true;
        renderer.SceneObject.SetActive(false);
        Assert.Empty(registry.MeshRenderers);
        // Activated again first, so that the empty list at the end is due to the destruction and
        // not to the inactive object.
        renderer.SceneObject.SetActive(true);
        host.World.Destroy(renderer.SceneObject);
        host.Step();
        Assert.Empty(registry.MeshRenderers);
    }

    [Fact]
    public void Particle_effect_plays_for_its_duration_and_counts_its_plays()
    {
        ParticleEffect? smoke = null;
        var host = HeadlessHost.Create(w =>
        {
            smoke = w.CreateObject("smoke").AddComponent<ParticleEffect>();
            smoke.duration = 0.5f;
        }, frameSeconds: 0.1);
        host.Step();
        Assert.False(smoke!.IsPlaying);
        smoke.Play();
        // Four steps of 0.1 bring the effect to 0.4 of its 0.5 seconds; the fifth reaches the end
        // and stops it.
        host.Step(4);
        Assert.True(smoke.IsPlaying);
        Assert.Equal(0.4f, smoke.Elapsed, 3);
        host.Step();
        Assert.False(smoke.IsPlaying);
        smoke.Play();
        smoke.Play();
        smoke.Stop();
        Assert.False(smoke.IsPlaying);
        // Play counts even while the effect is running: one earlier play and the two just made
        // give 3.
        Assert.Equal(3, smoke.PlayCount);

        smoke.loop = true;
        smoke.Play();
        // Seven steps make 0.7 seconds; a looping effect wraps at 0.5 and stands at 0.2.
        host.Step(7);
        Assert.True(smoke.IsPlaying);
        Assert.Equal(0.2f, smoke.Elapsed, 3);
    }

    [Fact]
    public void Bounds_contain_intersect_encapsulate_and_cut_rays()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(box.Contains(new Vector3(1, 1, 1)));
        Assert.False(box.Contains(new Vector3(1.01f, 0, 0)));
        // The second box spans 1 to 3 on X, so the two share just the face at 1, and touching
        // counts as intersecting.
        Assert.True(box.Intersects(new Bounds(new Vector3(2, 0, 0), Vector3.One * 2)));
        Assert.False(box.Intersects(new Bounds(new Vector3(2.1f, 0, 0), Vector3.One * 2)));
        // Grows the box in place: X now runs from -1 to 3, while the point's Y and Z were already
        // inside. The rays below meet this larger box, entering at -1, which is 4 units from -5.
        box.Encapsulate(new Vector3(3, -1, 0));
        AssertNear(new Vector3(-1, -1, -1), box.Min);
        AssertNear(new Vector3(3, 1, 1), box.Max);
        Assert.True(box.IntersectRay(new Vector3(-5, 0, 0), Vector3.UnitX, out var d));
        Assert.Equal(4f, d, 4);
        Assert.False(box.IntersectRay(new Vector3(-5, 0, 0), -Vector3.UnitX, out _));
        Assert.False(box.IntersectRay(new Vector3(-5, 2, 0), Vector3.UnitX, out _));
    }
}
