using System.Numerics;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Game.Services;

/// <summary>
/// How one camera adapts to a tall phone screen: a perspective camera takes <see cref="OverYFov"/>;
/// an orthographic one scales its size by the blend of the width and height scale factors against
/// the screen it was composed for (as a canvas scaler matches width or height).
/// </summary>
public sealed class CameraSet
{
    /// <summary>Radix of the logarithms of the scale blend.</summary>
    public const float kLogBase = 2f;

    public Camera? Camera;
    public bool isOrthographic;

    /// <summary>Screen size the camera was composed for (x = width, y = height, pixels).</summary>
    public Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>0 keeps the width's scale, 1 the height's, between blends (0–1).</summary>
    public float MatchWidthOrHeight;

    /// <summary>Vertical field of view on tall phones (perspective cameras), degrees.</summary>
    public float OverYFov = 60f;

    public bool isPerspective => !isOrthographic;

    /// <summary>Adapts the camera; nothing happens without a camera or on a screen that is not a tall phone.</summary>
    public void Apply()
    {
        if (!Camera.Exists() || !Global.isOverYPhone) return;
        if (isPerspective)
        {
            Camera.fieldOfView = OverYFov;
            return;
        }
        float width = Screen.Width, height = Screen.Height;
        var a = (float)Math.Log(width / ReferenceResolution.X, kLogBase);
        var b = (float)Math.Log(height / ReferenceResolution.Y, kLogBase);
        var t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var blend = a + (b - a) * t;
        var scale = MathF.Pow(2f, blend);
        var size = Camera.orthographicSize;
        Camera.orthographicSize = size - size * (1f - scale);
        Log.Info("Camera Size : " + Camera.orthographicSize + " // Scale Factor : " + scale);
    }
}
