using System.Numerics;
using Ward.Engine.Platform;
using Ward.Engine.Scene;

namespace Ward.Engine.Rendering;

/// <summary>
/// A camera at its object's position looking along its forward axis (+Z), up along its up axis.
/// <para>Screen points are pixels with the origin at the <b>bottom-left</b> corner of the screen, x to the
/// right and y up (hosts whose windows count y downwards flip it when they feed <c>InputState</c>).
/// The z of a screen point is the depth in world units along the camera's forward axis.</para>
/// <para>Matrices follow System.Numerics: row vectors, <c>v' = v × M</c>. <see cref="ViewMatrix"/> maps
/// world space to view space (x right, y up, +z forward, left-handed; the camera's scale is ignored);
/// <see cref="ProjectionMatrix"/> maps view space to clip space, with x and y in [−w, w] and depth z in
/// [0, w] (0 at the near plane, w at the far plane).</para>
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Orthographic (parallel) projection instead of perspective.</summary>
    public bool orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Colour the screen is cleared with before this camera draws.</summary>
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Cameras draw in ascending depth; the highest draws last (on top).</summary>
    public float depth;

    private Matrix4x4? customProjection;

    /// <summary>
    /// The first enabled, active camera tagged "MainCamera" in the current world, else the first
    /// enabled, active camera; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            return world?.GetSystem<RenderRegistry>().MainCamera;
        }
    }

    /// <summary>Width over height of the screen (1 when the screen has no size yet).</summary>
    public float Aspect => Screen.Height > 0 && Screen.Width > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>World space to view space (see the class notes for the conventions).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// View space to clip space. Computed from the projection fields unless a matrix was set here
    /// (a projection blend does that); <see cref="ResetProjectionMatrix"/> goes back to the fields.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? (orthographic
            ? Orthographic(orthographicSize, Aspect, nearClipPlane, farClipPlane)
            : Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane));
        set => customProjection = value;
    }

    /// <summary>True while a matrix set through <see cref="ProjectionMatrix"/> overrides the fields.</summary>
    public bool HasCustomProjection => customProjection.HasValue;

    /// <summary>Goes back to the projection computed from the fields.</summary>
    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>World to clip space: <see cref="ViewMatrix"/> × <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A left-handed perspective projection with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var yScale = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var xScale = yScale / aspect;
        var range = far / (far - near);
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, range, 1,
            0, 0, -near * range, 0);
    }

    /// <summary>A left-handed orthographic projection: half height <paramref name="size"/>, half width size × aspect.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var range = 1f / (far - near);
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, range, 0,
            0, 0, -near * range, 1);
    }

    /// <summary>
    /// The screen point of a world point: x and y in pixels from the bottom-left corner, z the depth
    /// in front of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var depth = Vector3.Transform(world, ViewMatrix).Z;
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, depth);
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The world point under a screen point (pixels, bottom-left origin) at the depth in its z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (near, far) = UnprojectToView(new Vector2(screen.X, screen.Y));
        // The view-space line through the pixel, cut at the asked depth along forward.
        var dz = far.Z - near.Z;
        var t = MathF.Abs(dz) < 1e-12f ? 0f : (screen.Z - near.Z) / dz;
        var view = near + (far - near) * t;
        return ViewToWorld(view);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (near, far) = UnprojectToView(screen);
        var origin = ViewToWorld(near);
        return new Ray(origin, ViewToWorld(far) - origin);
    }

    /// <summary>
    /// The six planes of the view frustum in world space, normals pointing inwards, in the order
    /// left, right, bottom, top, near, far. A point p is inside when Normal·p + D ≥ 0 for all six.
    /// </summary>
    public Plane[] GetFrustumPlanes()
    {
        var planes = new Plane[6];
        GetFrustumPlanes(planes);
        return planes;
    }

    /// <summary>As <see cref="GetFrustumPlanes()"/>, into a caller's span of at least six planes (no allocation).</summary>
    public void GetFrustumPlanes(Span<Plane> planes) => FrustumPlanes(ViewProjectionMatrix, planes);

    /// <summary>The six inward planes of a world-to-clip matrix (depth in [0, w]).</summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        // Row-vector clip = v × M, so each clip coordinate is v dotted with a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalised(c4 + c1);
        planes[1] = Normalised(c4 - c1);
        planes[2] = Normalised(c4 + c2);
        planes[3] = Normalised(c4 - c2);
        planes[4] = Normalised(c3);
        planes[5] = Normalised(c4 - c3);
    }

    /// <summary>True when the box is inside or crosses every plane (conservative: a box near a corner may pass).</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var c = bounds.center;
        var e = bounds.extents;
        for (var i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            // The corner farthest along the normal: if even it is outside, the whole box is.
            var r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, c) + planes[i].D + r < 0f) return false;
        }
        return true;
    }

    /// <summary>Whether the box can be seen by this camera.</summary>
    public bool CanSee(Bounds bounds)
    {
        Span<Plane> planes = stackalloc Plane[6];
        GetFrustumPlanes(planes);
        return TestPlanesAABB(planes, bounds);
    }

    private static Plane Normalised(Vector4 v)
    {
        var length = new Vector3(v.X, v.Y, v.Z).Length();
        return length < 1e-12f ? new Plane(0, 0, 0, v.W) : new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length);
    }

    private (Vector3 Near, Vector3 Far) UnprojectToView(Vector2 screen)
    {
        var w = Screen.Width > 0 ? Screen.Width : 1;
        var h = Screen.Height > 0 ? Screen.Height : 1;
        var ndcX = screen.X / w * 2f - 1f;
        var ndcY = screen.Y / h * 2f - 1f;
        Matrix4x4.Invert(ProjectionMatrix, out var inverse);
        return (Unproject(new Vector4(ndcX, ndcY, 0f, 1f), inverse), Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inverse));
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverseProjection)
    {
        var v = Vector4.Transform(ndc, inverseProjection);
        return MathF.Abs(v.W) < 1e-12f ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    private Vector3 ViewToWorld(Vector3 view) => Transform.Position + Vector3.Transform(view, Transform.Rotation);

    /// <summary>Registers the camera with its world's render registry (runs when enabled).</summary>
    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);

    /// <summary>Leaves the registry (runs when disabled or destroyed).</summary>
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
