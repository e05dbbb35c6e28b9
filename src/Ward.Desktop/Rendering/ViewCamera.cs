using System.Numerics;
using Raylib_cs;

namespace Ward.Desktop.Rendering;

/// <summary>
/// The camera a frame is drawn with, kept in engine space (position, forward, up, vertical field of
/// view) and handed to raylib with Z flipped. It also answers where a world point lands on screen,
/// and whether it is in front of the camera at all (raylib projects points behind it to nonsense).
/// </summary>
internal struct ViewCamera
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public float FieldOfView;
    public bool Orthographic;
    public float OrthographicSize;
    public float Near;
    public float Far;

    public static ViewCamera LookAt(Vector3 position, Vector3 target, float fieldOfView = 45f) => new()
    {
        Position = position,
        Forward = Vector3.Normalize(target - position),
        Up = Vector3.UnitY,
        FieldOfView = fieldOfView,
        Near = 0.1f,
        Far = 500f,
    };

    public readonly Camera3D ToRaylib() => new()
    {
        Position = Space.ToRaylib(Position),
        Target = Space.ToRaylib(Position + Forward),
        Up = Space.ToRaylib(Up),
        FovY = Orthographic ? OrthographicSize * 2f : FieldOfView,
        Projection = Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
    };

    /// <summary>
    /// How many pixels tall something of <paramref name="size"/> units standing at <paramref name="point"/> looks on a
    /// screen <paramref name="screenHeight"/> pixels tall; 0 when it is behind the camera.
    /// </summary>
    public readonly float PixelsTall(Vector3 point, float size, int screenHeight)
    {
        if (Orthographic) return OrthographicSize > 0 ? size * screenHeight / (2f * OrthographicSize) : 0f;
        var depth = Vector3.Dot(point - Position, Forward);
        if (depth <= Near) return 0f;
        return size * screenHeight / (2f * depth * MathF.Tan(FieldOfView * MathF.PI / 360f));
    }

    /// <summary>True when <paramref name="point"/> lies in front of the camera's near plane.</summary>
    public readonly bool IsInFront(Vector3 point) => Vector3.Dot(point - Position, Forward) > Near;

    /// <summary>Screen pixel of a world point (engine space), or false when it is behind the camera.</summary>
    public readonly bool TryProject(Vector3 point, int width, int height, out Vector2 screen)
    {
        screen = default;
        if (!IsInFront(point)) return false;
        screen = Raylib.GetWorldToScreenEx(Space.ToRaylib(point), ToRaylib(), width, height);
        return true;
    }
}
