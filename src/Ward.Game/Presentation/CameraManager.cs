using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Presentation;

/// <summary>Drives the game camera, which sits on this manager's object, and turns labels to face it.</summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    /// <summary>Turns <paramref name="target"/> so that it faces the same way as the camera (a screen-facing label).</summary>
    public void LookAtCam(Transform target)
    {
        var q = Transform.Rotation;
        target.LookAt(target.Position + Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
    }
}
