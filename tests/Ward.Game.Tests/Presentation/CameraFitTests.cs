using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Game.Presentation;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Presentation;

[Collection("Static state")]
public sealed class CameraFitTests
{
    private const float Design = 16f / 9f;

    /// <summary>Horizontal field of view in degrees for a vertical one and an aspect.</summary>
    private static float Across(float fov, float aspect) => 2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * aspect) * 180f / MathF.PI;

    [Theory]
    [InlineData(16f / 9f, 50f, 50f)]      // the screen the scene was framed for
    [InlineData(4f / 3f, 63.7f, 63.7f)]   // 4:3 keeps the view across
    [InlineData(405f / 720f, 82f, 82f)]   // a portrait phone: as wide as allowed
    [InlineData(64f / 27f, 45.3f, 45.3f)] // 21:9 zooms in a little
    [InlineData(1280f / 400f, 40.6f, 40.6f)]
    public void The_view_fits_the_screen_shape(float aspect, float expectedMin, float expectedMax)
    {
        var fov = CameraFit.FieldOfViewFor(50f, Design, aspect, 82f, 0.4f);
        Assert.InRange(fov, expectedMin - 0.2f, expectedMax + 0.2f);
        // Never less across than the design shows, whatever the shape (narrow screens up to the widest allowed).
        if (aspect >= 4f / 3f) Assert.True(Across(fov, aspect) >= Across(50f, Design) - 0.1f, $"across {Across(fov, aspect):F1}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_screen_of_no_shape_keeps_the_scenes_view(float aspect) =>
        Assert.Equal(50f, CameraFit.FieldOfViewFor(50f, Design, aspect, 82f, 0.4f));

    [Fact]
    public void The_camera_takes_the_view_of_each_screen_it_is_on_and_a_screen_of_no_size_changes_nothing()
    {
        Camera camera = null!;
        var host = TestHost.Create(w =>
        {
            var obj = w.CreateObject("camera");
            camera = obj.AddComponent<Camera>();
            camera.fieldOfView = 50f;
            obj.AddComponent<CameraFit>();
            w.CreateObject("no camera").AddComponent<CameraFit>(); // nothing to fit: it waits quietly
        });
        try
        {
            float After(int width, int height)
            {
                Screen.SetSize(width, height);
                host.Step();
                return camera.fieldOfView;
            }
            Assert.Equal(82f, After(405, 720), 2);
            Assert.Equal(82f, After(0, 720), 2);
            Assert.Equal(82f, After(1280, 0), 2);
            Assert.Equal(50f, After(1280, 720), 2); // from the scene's view, not from the last one
            Assert.Equal(0, host.World.ExceptionCount);
        }
        finally
        {
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
            host.World.Unload();
        }
    }
}
