namespace Ward.Engine.Rendering;

/// <summary>
/// A texture that drawing can target. Headless it is a block of pixels with a depth value each; the one
/// in <see cref="active"/> is where clears and reads go (null: the screen).
/// </summary>
public sealed class RenderTexture
{
    private readonly Color32[] pixels;
    private readonly float[] depth;

    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        depth = new float[width * height];
        Array.Fill(depth, 1f);
    }

    /// <summary>The current render target; null is the screen.</summary>
    public static RenderTexture? active { get; set; }

    public int Width { get; }
    public int Height { get; }

    public Color32 GetPixel(int x, int y) => pixels[y * Width + x];

    /// <summary>The depth of a pixel: 1 (the far plane) after a clear.</summary>
    public float GetDepth(int x, int y) => depth[y * Width + x];

    /// <summary>Clears the colour to <paramref name="color"/> and, when asked, the depth to the far plane.</summary>
    public void Clear(bool clearDepth, Color color)
    {
        Array.Fill(pixels, color);
        if (clearDepth) Array.Fill(depth, 1f);
    }

    /// <summary>Draws <paramref name="color"/> into one pixel (what a renderer would; tests use it to paint a target).</summary>
    public void SetPixel(int x, int y, Color32 color) => pixels[y * Width + x] = color;
}
