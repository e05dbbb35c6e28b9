using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Game.Util;

public static partial class Extensions
{
    /// <summary>The colour with its alpha replaced.</summary>
    public static Color SetAlpha(this Color color, float alpha) => color with { a = alpha };

    /// <summary>The colour with its alpha replaced (as <see cref="SetAlpha"/>).</summary>
    public static Color WithAlpha(this Color color, float alpha) => color with { a = alpha };

    /// <summary>Whether the object's layer is in the mask; a signed test, so layer 31 is never in a mask.</summary>
    public static bool IsInLayerMask(this SceneObject sceneObject, int mask) => (mask & (1 << sceneObject.Layer)) > 0;

    /// <summary>Makes the texture the render target, clears its colour and depth to <paramref name="color"/>, then restores the previous target.</summary>
    public static void SetRenderTextureColor(this RenderTexture texture, Color color)
    {
        var previous = RenderTexture.active;
        RenderTexture.active = texture;
        texture.Clear(clearDepth: true, color);
        RenderTexture.active = previous;
    }

    /// <summary>Each of the 16 entries blended from <paramref name="from"/> to <paramref name="to"/>, with t clamped to [0, 1].</summary>
    public static Matrix4x4 MatrixLerp(Matrix4x4 from, Matrix4x4 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from + (to - from) * t;
    }
}
