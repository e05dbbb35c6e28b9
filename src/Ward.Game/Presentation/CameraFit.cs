using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Game.Presentation;

/// <summary>
/// Keeps the hospital's working area in view on screens narrower than the one the scene was framed for:
/// the camera's vertical field of view (scene data, framed for <see cref="designAspect"/>) widens so that the
/// horizontal view stays what it was, up to <see cref="widestFieldOfView"/>. On wider screens (21:9, a short
/// wide window) it narrows a little, by (design aspect / aspect) to the power <see cref="wideZoom"/>, so that
/// the floor's labels keep a readable size while the view across still grows.
/// </summary>
public sealed class CameraFit : Behaviour
{
    /// <summary>Width over height of the screen the scene's field of view was chosen for.</summary>
    public float designAspect = 16f / 9f;

    /// <summary>The widest vertical field of view in degrees (a portrait phone shows a little less across, not a fish-eye).</summary>
    public float widestFieldOfView = 82f;

    /// <summary>How much a wider screen zooms in: 0 keeps the scene's field of view, 1 keeps the view across as it was.</summary>
    public float wideZoom = 0.4f;

    private Camera? view;
    private float designFieldOfView = float.NaN;

    protected override void OnStart() => Fit();

    protected override void OnLateFrame() => Fit();

    /// <summary>The vertical field of view for a screen of <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float designFov, float designAspect, float aspect, float widest, float wideZoom = 0f)
    {
        if (!(aspect > 0f) || aspect == designAspect) return designFov;
        if (aspect > designAspect)
        {
            var narrowed = MathF.Tan(designFov * MathF.PI / 360f) * MathF.Pow(designAspect / aspect, Math.Clamp(wideZoom, 0f, 1f));
            return 2f * MathF.Atan(narrowed) * 180f / MathF.PI;
        }
        var halfWidth = MathF.Tan(designFov * MathF.PI / 360f) * designAspect;
        var fov = 2f * MathF.Atan(halfWidth / aspect) * 180f / MathF.PI;
        return Math.Clamp(fov, designFov, Math.Max(designFov, widest));
    }

    private void Fit()
    {
        view ??= GetComponent<Camera>();
        if (view is null || Screen.Width <= 0 || Screen.Height <= 0) return;
        if (float.IsNaN(designFieldOfView)) designFieldOfView = view.fieldOfView;
        view.fieldOfView = FieldOfViewFor(designFieldOfView, designAspect, Screen.Width / (float)Screen.Height, widestFieldOfView, wideZoom);
    }
}
