using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.UI;

namespace Ward.Game.Services;

public static partial class UtilScript
{
    /// <summary>
    /// A new texture holding the encoded image (PNG or JPEG), which sets its size; uploaded before it
    /// returns. Data that is no picture leaves the new texture at 1 × 1.
    /// </summary>
    public static Texture2D GetTextureFromByte(byte[] data)
    {
        var texture = new Texture2D(1, 1);
        texture.LoadImage(data);
        texture.Apply();
        return texture;
    }

    /// <summary>A sprite covering the whole texture, pivot at the centre.</summary>
    public static Sprite GetSpriteFromTexture(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    /// <summary>The same for the picture in a cached file; null when the cache has no such file.</summary>
    public static Sprite? GetSpriteFromTexture(string fileName) =>
        CacheRead(fileName) is { } data ? GetSpriteFromTexture(GetTextureFromByte(data)) : null;

    /// <summary>
    /// A new <paramref name="width"/> × <paramref name="height"/> texture (32-bit ARGB, no smaller copies)
    /// holding what the render texture shows, copied from its lower-left corner at its own size. The
    /// render texture becomes the active target and stays so. Uploaded before it returns.
    /// </summary>
    public static Texture2D ToTexture2D(RenderTexture rTex, int width, int height)
    {
        var texture = new Texture2D(width, height, TextureFormat.ARGB32, mipChain: false);
        RenderTexture.active = rTex;
        texture.ReadPixels(new Rect(0, 0, rTex.Width, rTex.Height), 0, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>A sprite of <see cref="ToTexture2D"/>, pivot at the centre.</summary>
    public static Sprite GetSpriteFromRenderTexture(RenderTexture rTex, int width, int height) =>
        GetSpriteFromTexture(ToTexture2D(rTex, width, height));
}
