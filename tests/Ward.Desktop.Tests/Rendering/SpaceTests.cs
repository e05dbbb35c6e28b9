/*
 * Checks that converting engine space to raylib space moves nothing on screen. The theory compares
 * two routes for a point, transform then convert against convert then transform, over several
 * rotations and scales. The other test projects points through a camera to confirm which way is
 * right, up and behind.
 */
using System.Numerics;
using Ward.Desktop.Rendering;
using Ward.Engine.Scene;

namespace Ward.Desktop.Tests.Rendering;

public sealed class SpaceTests
{
    public static TheoryData<float, float, float, float> Placements => new()
    {
        { 0, 0, 0, 1 },
        { 30, 0, 0, 2 },
        { 0, 75, 0, 0.5f },
        { 10, 200, -35, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_converted_matrix_puts_every_point_where_the_engine_does(float pitch, float yaw, float roll, float scale)
    {
        var rotation = EulerMath.FromEuler(pitch, yaw, roll);
        // The three axes get different scales, so a conversion that swaps axes or applies scale
        // and rotation in the wrong order shows up.
        var engine = Space.Compose(new Vector3(3, -2, 7), rotation, new Vector3(scale, scale * 2, scale * 0.5f));
        var raylib = Matrix4x4.Transpose(Space.ToRaylibModel(engine)); // back to row-vector form to apply it

        // The origin tests the translation alone, the unit vectors one axis each, and the last
        // point all of them together.
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.7f, 0.9f) })
        {
            var expected = Space.ToRaylib(Vector3.Transform(p, engine));
            var actual = Vector3.Transform(Space.ToRaylib(p), raylib);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {expected} vs {actual}");
        }
        // The scales are positive, so the engine's determinant is scale³ (2 gives 8); a negative
        // one here would mean a mirrored model.
        Assert.True(raylib.GetDeterminant() > 0, "the conversion keeps the winding of triangles");
    }

    [Fact]
    public void What_lies_to_the_right_of_the_camera_is_drawn_on_the_right_and_up_is_up()
    {
        // A camera behind the origin looking forward (+Z) and down, as the game's follow camera does.
        var cam = ViewCamera.LookAt(new Vector3(0, 10, -10), Vector3.Zero);

        Assert.True(cam.TryProject(new Vector3(3, 0, 0), 1280, 720, out var right));
        Assert.True(cam.TryProject(new Vector3(-3, 0, 0), 1280, 720, out var left));
        Assert.True(cam.TryProject(new Vector3(0, 0, 3), 1280, 720, out var far));
        Assert.True(cam.TryProject(Vector3.Zero, 1280, 720, out var centre));

        Assert.True(right.X > 640 && left.X < 640, $"right {right}, left {left}");
        Assert.True(far.Y < centre.Y, "further forward is higher up the screen");
        Assert.Equal(640, centre.X, 1);
        // From the camera this point is offset by (0, 2, -4), which points against the view
        // direction (0, -1, 1).
        Assert.False(cam.TryProject(new Vector3(0, 12, -14), 1280, 720, out _), "a point behind the camera is not projected");
    }
}
