/*
 * Checks the camera's conversions between world and screen, its rays and frustum, a projection set
 * by hand, and the choice of the main camera. Cameras are placed with MakeCamera, and results are
 * compared with values worked out from the 1280 by 720 screen that the constructor sets. Screen is
 * static, hence the reset in Dispose and the shared collection. Screen points hold pixels from the
 * bottom left in X and Y and the depth in front of the camera in Z.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Rendering;

[Collection("Static state")]
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The 16:9 aspect ratio in the expected values comes from this size.
    /// </summary>
    public CameraTests() => Screen.SetSize(1280, 720);

    public void Dispose() => Screen.Reset();

    private static Camera MakeCamera(World world, Vector3 position, Vector3 euler, bool orthographic = false, string tag = "MainCamera")
    {
        var obj = world.CreateObject("camera");
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.orthographic = orthographic;
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Perspective_camera_maps_the_view_edges_to_the_screen_edges_with_a_bottom_left_origin()
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        // Half of a 60 degree vertical field of view, at depth 10: tan 30° × 10 is about 5.77 up,
        // and times 16/9 about 10.26 sideways.
        var halfHeight = MathF.Tan(30f * MathF.PI / 180f) * 10f;
        var halfWidth = halfHeight * 1280f / 720f;

        AssertNear(new Vector3(640, 360, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        AssertNear(new Vector3(640, 720, 10), camera.WorldToScreenPoint(new Vector3(0, halfHeight, 10)));
        AssertNear(new Vector3(1280, 360, 10), camera.WorldToScreenPoint(new Vector3(halfWidth, 0, 10)));
        AssertNear(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(-halfWidth, -halfHeight, 10)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "a point behind the camera has a negative depth");
    }

    [Fact]
    public void Orthographic_camera_maps_its_size_to_the_screen_edges_whatever_the_depth()
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero, orthographic: true);
        // The size is half the view's height: 5 units up reach the top edge and 5 × 16/9, about
        // 8.89, the side. Depths 3 and 900 both landing on the edges shows that distance does not
        // shrink the picture.
        camera.orthographicSize = 5f;
        var halfWidth = 5f * 1280f / 720f;
        AssertNear(new Vector3(1280, 720, 3), camera.WorldToScreenPoint(new Vector3(halfWidth, 5, 3)));
        AssertNear(new Vector3(0, 0, 900), camera.WorldToScreenPoint(new Vector3(-halfWidth, -5, 900)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_to_screen_and_back_returns_the_same_point_for_a_turned_camera(bool orthographic)
    {
        var world = new World();
        var camera = MakeCamera(world, new Vector3(3, 12, -8), new Vector3(50, 30, 0), orthographic);
        camera.orthographicSize = 7f;
        Vector3[] points = [new(0, 0, 0), new(4, 1, 2), new(-6, 0.5f, 9), new(10, -2, 15)];
        foreach (var p in points)
        {
            var screen = camera.WorldToScreenPoint(p);
            Assert.True(screen.Z > 0, $"{p} should be in front");
            AssertNear(p, camera.ScreenToWorldPoint(screen), 2e-3f);
        }
        var pixel = new Vector3(200, 500, 12);
        // The tolerance is wider here because it is in pixels: at depth 12 the perspective view
        // has 360 / (12 × tan 30°), about 52, pixels to a unit, which magnifies rounding in the
        // world point.
        AssertNear(pixel, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(pixel)), 2e-2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_a_screen_point_passes_through_the_world_points_under_it(bool orthographic)
    {
        var world = new World();
        var camera = MakeCamera(world, new Vector3(0, 10, -10), new Vector3(45, 0, 0), orthographic);
        var target = new Vector3(2, 0, 3);
        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the target onto the ray. With a unit direction the dot product is the distance
        // from the origin, so GetPoint must land on the target wherever along the line the ray
        // starts.
        var along = Vector3.Dot(target - ray.origin, ray.direction);
        AssertNear(target, ray.GetPoint(along), 2e-3f);
        Assert.True(along > 0);
        var centre = camera.ScreenPointToRay(new Vector2(640, 360));
        AssertNear(camera.Transform.Forward, centre.direction);
    }

    /// <summary>
    /// Depths 0.31 and 0.29 bracket a near plane at 0.3. At depth 10 the view reaches about 10.26
    /// sideways and 5.77 up, so (9.9, 5.6) is inside and a height of 6 is not.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> FrustumPoints => new()
    {
        { "centre", 0, 0, 10, true },
        { "just inside the near plane", 0, 0, 0.31f, true },
        { "before the near plane", 0, 0, 0.29f, false },
        { "beyond the far plane", 0, 0, 1001, false },
        { "behind", 0, 0, -5, false },
        { "left of the view", -20, 0, 10, false },
        { "right of the view", 20, 0, 10, false },
        { "above the view", 0, 6, 10, false },
        { "below the view", 0, -6, 10, false },
        { "inside near the top-right corner", 9.9f, 5.6f, 10, true },
    };

    [Theory]
    [MemberData(nameof(FrustumPoints))]
    public void Frustum_planes_point_inwards_in_the_order_left_right_bottom_top_near_far(string where, float x, float y, float z, bool inside)
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        var planes = camera.GetFrustumPlanes();
        Assert.Equal(6, planes.Length);
        var p = new Vector3(x, y, z);
        // DotCoordinate is positive on the side the normal points to, so a point is in view when
        // no plane gives a negative value.
        var allInside = planes.All(pl => Plane.DotCoordinate(pl, p) >= 0);
        Assert.True(allInside == inside, where);
        Assert.True(Vector3.Dot(planes[0].Normal, Vector3.UnitX) > 0, "left plane faces right");
        Assert.True(Vector3.Dot(planes[1].Normal, Vector3.UnitX) < 0, "right plane faces left");
        Assert.True(Vector3.Dot(planes[2].Normal, Vector3.UnitY) > 0, "bottom plane faces up");
        Assert.True(Vector3.Dot(planes[3].Normal, Vector3.UnitY) < 0, "top plane faces down");
        Assert.True(Vector3.Dot(planes[4].Normal, Vector3.UnitZ) > 0, "near plane faces forward");
        Assert.True(Vector3.Dot(planes[5].Normal, Vector3.UnitZ) < 0, "far plane faces back");
    }

    /// <summary>
    /// Sizes are full, not half: a width of 2 at x -10.5 spans -11.5 to -9.5 and crosses the left
    /// edge near -10.26, while at x -13 it ends at -12 and stays out.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> FrustumBoxes => new()
    {
        { "in front", new(0, 0, 10), Vector3.One, true },
        { "behind", new(0, 0, -10), Vector3.One, false },
        { "straddling the left edge", new(-10.5f, 0, 10), new(2, 1, 1), true },
        { "just left of the view", new(-13, 0, 10), new(2, 1, 1), false },
        { "around the camera", Vector3.Zero, new(4, 4, 4), true },
        { "past the far plane", new(0, 0, 1100), new(10, 10, 10), false },
    };

    [Theory]
    [MemberData(nameof(FrustumBoxes))]
    public void Box_test_against_the_frustum(string where, Vector3 centre, Vector3 size, bool visible)
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        Assert.True(Camera.TestPlanesAABB(camera.GetFrustumPlanes(), new Bounds(centre, size)) == visible, where);
        Assert.Equal(visible, camera.CanSee(new Bounds(centre, size)));
    }

    [Fact]
    public void Frustum_follows_the_camera_turn_and_an_orthographic_projection()
    {
        var world = new World();
        var camera = MakeCamera(world, new Vector3(0, 0, 0), new Vector3(0, 90, 0));
        Assert.True(camera.CanSee(new Bounds(new Vector3(10, 0, 0), Vector3.One)), "a yaw of 90 looks along +X");
        Assert.False(camera.CanSee(new Bounds(new Vector3(0, 0, 10), Vector3.One)));

        camera.orthographic = true;
        camera.orthographicSize = 5f;
        // Looking along +X, world Z runs sideways. The view reaches 5 up and about 8.89 sideways
        // from its middle, so a box ending at 4.95 and 8.85 just fits; a narrower aspect ratio
        // would lose it.
        Assert.True(camera.CanSee(new Bounds(new Vector3(10, 4.9f, 8.8f), new Vector3(0.1f, 0.1f, 0.1f))));
        Assert.False(camera.CanSee(new Bounds(new Vector3(10, 5.5f, 0), new Vector3(0.1f, 0.1f, 0.1f))));
    }

    [Fact]
    public void A_projection_set_by_hand_overrides_the_fields_until_reset()
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        var before = camera.WorldToScreenPoint(new Vector3(1, 1, 10));
        // The camera's orthographic field is still false; the matrix wins over it until the reset
        // below.
        camera.ProjectionMatrix = Camera.Orthographic(10f, camera.Aspect, camera.nearClipPlane, camera.farClipPlane);
        Assert.True(camera.HasCustomProjection);
        // Half height 10 units over 360 pixels: one unit is 36 pixels on both axes.
        AssertNear(new Vector3(640 + 36, 360 + 36, 10), camera.WorldToScreenPoint(new Vector3(1, 1, 10)), 1e-2f);
        camera.ResetProjectionMatrix();
        AssertNear(before, camera.WorldToScreenPoint(new Vector3(1, 1, 10)));
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_ignores_disabled_cameras()
    {
        var host = HeadlessHost.Create(w =>
        {
            MakeCamera(w, Vector3.Zero, Vector3.Zero, tag: "Untagged");
            MakeCamera(w, Vector3.One, Vector3.Zero, tag: "MainCamera");
        });
        var world = host.World;
        // Camera.Main takes no world, so the one to search has to be made current first.
        world.MakeCurrent();
        var cameras = world.GetSystem<RenderRegistry>().Cameras;
        // The tagged camera was added second, so getting it shows that the tag outweighs the
        // order.
        Assert.Same(cameras[1], Camera.Main);
        cameras[1].Enabled = false;
        Assert.Equal(Vector3.Zero, Camera.Main!.Transform.Position);
        // Main is by now the untagged camera; once its object is inactive too, no camera is left
        // to return.
        Camera.Main!.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
