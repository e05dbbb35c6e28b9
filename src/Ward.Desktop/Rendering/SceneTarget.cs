using System.Numerics;
using Raylib_cs;

namespace Ward.Desktop.Rendering;

/// <summary>
/// The off-screen texture the scene is drawn into below full render scale, made again when the window or the scale
/// changes, and stretched over the window with smooth filtering.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D texture;
    private bool made;

    public RenderTexture2D Texture => texture;

    /// <summary>Makes sure the texture has the scene's size for this window and scale; false if it cannot be made.</summary>
    public bool Use(int windowWidth, int windowHeight, int percent)
    {
        var (w, h) = RenderScale.SceneSize(windowWidth, windowHeight, percent);
        if (made && texture.Texture.Width == w && texture.Texture.Height == h) return true;
        Dispose();
        texture = Raylib.LoadRenderTexture(w, h);
        made = texture.Id != 0;
        if (made) Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        return made;
    }

    /// <summary>Draws the texture over the whole window, replacing what is there (no blending).</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        var t = texture.Texture;
        // Render textures are upside down to raylib's 2D drawing: the source rectangle's negative height flips it.
        var source = new Rectangle(0, 0, t.Width, -t.Height);
        var target = new Rectangle(0, 0, windowWidth, windowHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(t, source, target, Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (made) Raylib.UnloadRenderTexture(texture);
        made = false;
    }
}
