using System.Numerics;
using Ward.Desktop.Rendering;

namespace Ward.Desktop.Tests.Rendering;

public sealed class ViewCameraTests
{
    /// <summary>
    /// A camera at the origin looking along +Z with a 90° field of view sees 1 unit tall at depth 1 as half the screen;
    /// depth along the view counts, not distance; behind the near plane is nothing; an orthographic camera ignores depth.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float> Cases => new()
    {
        // orthographic, x, z, size, expected pixels (of 720)
        { false, 0, 1, 1, 360, 90 },
        { false, 0, 4, 1.8f, 162, 90 },
        { false, 3, 4, 1.8f, 162, 90 },   // off to the side at the same depth: as tall
        { false, 0, 2, 1, 720f / (4f * MathF.Tan(MathF.PI / 8f)), 45 },
        { false, 0, 0.05f, 1, 0, 90 },    // nearer than the near plane
        { false, 0, -3, 1, 0, 90 },       // behind the camera
        { true, 0, 40, 2, 144, 90 },      // orthographic size 5: 10 units fill the screen's height
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pixels_tall_follow_the_depth_along_the_view_and_the_field_of_view(bool orthographic, float x, float z, float size, float expected, float fieldOfView)
    {
        var camera = ViewCamera.LookAt(Vector3.Zero, new Vector3(0, 0, 1), fieldOfView);
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5;
        Assert.Equal(expected, camera.PixelsTall(new Vector3(x, 0, z), size, 720), 2);
    }
}
