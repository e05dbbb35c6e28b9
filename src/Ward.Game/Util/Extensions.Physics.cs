using System.Numerics;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Game.Util;

public static partial class Extensions
{
    /// <summary>Launches the object's rigid body so it rises <paramref name="maxHeight"/> and lands at the target's height and z.</summary>
    public static void Throw2D(this Transform t, Vector3 target, float maxHeight) =>
        t.Throw(t.SceneObject.GetComponent<Rigidbody>()!, target, maxHeight);

    /// <summary>As <see cref="Throw2D"/>, reaching the target's x as well.</summary>
    public static void Throw3D(this Transform t, Vector3 target, float maxHeight) =>
        t.SceneObject.GetComponent<Rigidbody>()!.AddForce(MathsAndPhysics.Get3DThrowForceFromAtoB(t.Position, target, maxHeight), ForceMode.VelocityChange);

    /// <summary>As <see cref="Throw2D"/>, applied to <paramref name="body"/>.</summary>
    public static void Throw(this Transform t, Rigidbody body, Vector3 target, float maxHeight) =>
        body.AddForce(MathsAndPhysics.GetThrowForceFromAtoB(t.Position, target, maxHeight), ForceMode.VelocityChange);

    /// <summary>Freezes all rotation; the flags have no effect (kept for callers).</summary>
    public static void LockRotation(this Rigidbody body, bool x, bool y, bool z) => body.constraints = RigidbodyConstraints.FreezeRotation;

    public static void LockRotation(this Rigidbody body, bool lockValue) => body.constraints = RigidbodyConstraints.FreezeRotation;

    /// <summary>Freezes all position; the flags have no effect (kept for callers).</summary>
    public static void LockPosition(this Rigidbody body, bool x, bool y, bool z) => body.constraints = RigidbodyConstraints.FreezePosition;

    public static void LockPosition(this Rigidbody body, bool lockValue) => body.constraints = RigidbodyConstraints.FreezePosition;

    /// <summary>Freezes all rotation and all position.</summary>
    public static void Lock(this Rigidbody body, bool lockValue) => body.constraints = RigidbodyConstraints.FreezeAll;

    /// <summary>−1 while the path is pending, invalid or has no corners; else the length of the straight lines between its corners.</summary>
    public static float GetPathRemainingDistance(this NavAgent agent)
    {
        var corners = agent.Corners;
        if (agent.PathPending || agent.PathStatus == NavPathStatus.Invalid || corners.Count == 0) return -1f;
        var distance = 0f;
        for (var i = 1; i < corners.Count; i++) distance += Vector3.Distance(corners[i - 1], corners[i]);
        return distance;
    }

    /// <summary>Whether the renderer is in the view of <paramref name="camera"/>, or of the main camera when none is given; false without a camera.</summary>
    public static bool IsRendererVisible(this MeshRenderer? renderer, Camera? camera)
    {
        camera = camera.Exists() ? camera : Camera.Main;
        return camera is not null && camera.IsRendererVisible(renderer);
    }
}
