using StbImageSharp;
using Ward.Engine.UI;

namespace Ward.Engine.Rendering;

/// <summary>How a texture's pixels are laid out for the graphics card; both keep 8 bits a channel.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
}

/// <summary>
/// A picture in memory: 8-bit RGBA pixels, row 0 at the bottom (as texture coordinates run). Pixel
/// changes become visible when <see cref="Apply"/> uploads them: the renderer redraws a texture whose
/// <see cref="Version"/> moved. Headless: nothing here needs a graphics card.
/// </summary>
public sealed class Texture2D
{
    private Color32[] pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        pixels = new Color32[width * height];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }

    /// <summary>Whether the renderer builds smaller copies for distant or shrunk drawing.</summary>
    public bool MipChain { get; }

    /// <summary>The resource name it was loaded from, or a name given by its maker.</summary>
    public string Name { get; set; } = "";

    /// <summary>Counts the uploads (<see cref="Apply"/>); 0 until the first.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => pixels[Index(x, y)] = color;

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>
    /// Decodes a PNG or JPEG image into the texture, which takes the image's size; true when it was
    /// one. Anything else leaves the texture as it was. The pixels are uploaded before it returns.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0) return false;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return false;
        }
        if (image.Width < 1 || image.Height < 1) return false;
        Width = image.Width;
        Height = image.Height;
        pixels = new Color32[Width * Height];
        var bytes = image.Data;
        for (var row = 0; row < Height; row++)
        {
            // Files store the top row first; the texture keeps the bottom row first.
            var source = row * Width * 4;
            var target = (Height - 1 - row) * Width;
            for (var x = 0; x < Width; x++, source += 4)
                pixels[target + x] = new Color32(bytes[source], bytes[source + 1], bytes[source + 2], bytes[source + 3]);
        }
        Apply();
        return true;
    }

    /// <summary>
    /// Copies <paramref name="source"/> of the active render target into this texture with its lower-left
    /// corner at (<paramref name="destX"/>, <paramref name="destY"/>); what falls outside either is left out.
    /// Nothing happens without an active render target.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        if (RenderTexture.active is not { } target) return;
        int sx = (int)source.x, sy = (int)source.y, w = (int)source.width, h = (int)source.height;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int fromX = sx + x, fromY = sy + y, toX = destX + x, toY = destY + y;
                if (fromX < 0 || fromY < 0 || fromX >= target.Width || fromY >= target.Height) continue;
                if (toX < 0 || toY < 0 || toX >= Width || toY >= Height) continue;
                pixels[toY * Width + toX] = target.GetPixel(fromX, fromY);
            }
    }

    /// <summary>Uploads the pixels: the renderer shows them from the next frame.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture.");
        return y * Width + x;
    }
}
