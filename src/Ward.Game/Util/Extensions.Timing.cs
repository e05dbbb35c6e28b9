using System.Numerics;
using Ward.Engine.Async;
using Ward.Engine.Paths;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;

namespace Ward.Game.Util;

public static partial class Extensions
{
    /// <summary>Name of the helper object that carries a path of <see cref="MoveOnPath"/>.</summary>
    public const string PathObjectName = "PATH";

    /// <summary>Control arm length and normals angle of the paths of <see cref="MoveOnPath"/>.</summary>
    public const float PathControlLength = 0.04f, PathNormalsAngle = 90f;

    /// <summary>Game seconds the path object outlives the move.</summary>
    public const float PathCleanupDelay = 0.2f;

    /// <summary>
    /// Returns at once; after <paramref name="delay"/> seconds of wall-clock time (a timer, not game time)
    /// calls <paramref name="callback"/> on the main thread, in the first frame after the timer fired.
    /// </summary>
    public static void Delay(this Action callback, float delay) => DelayRoutine(callback, delay).Forget();

    private static async Task DelayRoutine(Action callback, float delay)
    {
        await Wait.WallClock(TimeSpan.FromSeconds(delay));
        callback();
    }

    /// <summary>A routine that runs <paramref name="first"/> to its end, then <paramref name="second"/>.</summary>
    public static async Task Then(this Func<Task> first, Func<Task> second)
    {
        await first();
        await second();
    }

    /// <summary>
    /// Moves the object along a smooth path from where it is through <paramref name="points"/> in
    /// <paramref name="duration"/> seconds (default easing, advanced in the physics step), facing along the
    /// path. The path lives on a helper object named "PATH", removed 0.2 s after the move; then
    /// <paramref name="onCompleteJobs"/> runs. Stopping the object's tweens stops the move.
    /// </summary>
    public static Tween MoveOnPath(this Transform t, IReadOnlyList<Vector3> points, float duration, Action? onCompleteJobs = null)
    {
        var anchors = new List<Vector3>(points.Count + 1) { t.Position };
        anchors.AddRange(points);
        var path = new BezierPath(anchors, PathControlLength, PathNormalsAngle);
        var world = t.World;
        var holder = world.CreateObject(PathObjectName);
        holder.AddComponent<PathHolder>().path = path;
        return Tweens.Value(0f, 1f, duration, v =>
            {
                t.Position = path.GetPointAtFraction(v);
                t.Rotation = path.GetRotationAtFraction(v);
            })
            .SetTarget(t.SceneObject)
            .SetUpdate(TweenUpdate.Physics)
            .OnComplete(() =>
            {
                onCompleteJobs?.Invoke();
                DestroyLater(world, holder, PathCleanupDelay).Forget();
            });
    }

    private static async Task DestroyLater(World world, SceneObject target, float delay)
    {
        await Wait.Seconds(delay);
        if (target.Exists()) world.Destroy(target);
    }

    /// <summary>Blends the camera's projection to a perspective one of <paramref name="targetFov"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween SwitcToPerspective(this Camera camera, float targetFov, float screenAspect, float duration) =>
        BlendProjection(camera, Camera.Perspective(targetFov, screenAspect, camera.nearClipPlane, camera.farClipPlane), duration);

    /// <summary>Blends the camera's projection to an orthographic one of half height <paramref name="targetOrthoSize"/>.</summary>
    public static Tween SwitcToOrtho(this Camera camera, float targetOrthoSize, float screenAspect, float duration) =>
        BlendProjection(camera, Camera.Orthographic(targetOrthoSize, screenAspect, camera.nearClipPlane, camera.farClipPlane), duration);

    // Each step blends from the matrix the previous step set, so the approach is front-loaded; the end
    // is exact. The camera's own orthographic flag is left as it was.
    private static Tween BlendProjection(Camera camera, Matrix4x4 target, float duration) =>
        Tweens.Value(0f, 1f, duration, v => camera.ProjectionMatrix = MatrixLerp(camera.ProjectionMatrix, target, v))
            .SetTarget(camera)
            .OnComplete(() => camera.ProjectionMatrix = target);
}
