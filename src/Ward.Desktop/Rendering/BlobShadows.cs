using System.Numerics;
using Raylib_cs;

namespace Ward.Desktop.Rendering;

/// <summary>
/// Soft round shadows on the floor under people and loose objects: one radial-gradient texture
/// drawn as flat quads just above the floor, all in one batch, with depth test but no depth write
/// so they never hide each other or fight with the floor.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private readonly Texture2D texture;
    private Blob[] blobs = new Blob[64];
    private int count;

    private readonly record struct Blob(float X, float Y, float Z, float Radius, byte Alpha);

    public BlobShadows()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.05f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>A shadow under <paramref name="position"/> (engine space) on the floor at height <paramref name="floorY"/>.</summary>
    public void Add(Vector3 position, float radius, float strength, float floorY = 0f)
    {
        if (radius <= 0 || strength <= 0) return;
        if (count == blobs.Length) Array.Resize(ref blobs, blobs.Length * 2);
        // Fainter and wider the higher the object floats above the floor.
        var height = MathF.Max(0, position.Y - floorY);
        var alpha = Math.Clamp(strength / (1f + height * 0.35f), 0f, 1f);
        blobs[count++] = new Blob(position.X, floorY + 0.02f, -position.Z, radius * (1f + height * 0.15f), (byte)(alpha * 150f));
    }

    /// <summary>Draws the shadows; call inside BeginMode3D after the opaque geometry.</summary>
    public void Draw()
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            var b = blobs[i];
            var r = b.Radius;
            Rlgl.Color4ub(0, 0, 0, b.Alpha);
            Rlgl.Normal3f(0, 1, 0);
            // Counter-clockwise seen from above in raylib's frame.
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.X - r, b.Y, b.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X - r, b.Y, b.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X + r, b.Y, b.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X + r, b.Y, b.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(texture);
}
