using Raylib_cs;
using Ward.Desktop.Interface;
using Ward.Engine.Platform;

namespace Ward.Desktop.Rendering;

/// <summary>
/// Owns the GPU resources (shaders, meshes, shadow texture, fonts, sprites) and draws a frame of a
/// presenter in a fixed order: clear, opaque primitives, blob shadows, see-through primitives (at the render
/// scale), then world-space interface and the overlay in screen space (always at full resolution). Made after
/// the window opened.
/// </summary>
internal sealed class RenderPipeline : IDisposable
{
    private readonly ShaderLibrary shaders;
    private readonly MeshLibrary meshes;
    private readonly MeshBatcher batch;
    private readonly BlobShadows shadows;
    private readonly SceneTarget sceneTarget = new();

    public RenderPipeline(string contentRoot)
    {
        shaders = new ShaderLibrary();
        meshes = new MeshLibrary();
        batch = new MeshBatcher(meshes, shaders);
        shadows = new BlobShadows();
        Fonts = new FontLibrary(Path.Combine(contentRoot, "fonts"), TextFiles(contentRoot));
        Sprites = new SpriteLibrary(Fonts);
        // Graphics copies of pictures the game released go with them; what is still shown is made again.
        Resources.AssetsUnloaded += Sprites.ReleasePictures;
        Interface = new UiRenderer(Fonts, Sprites);
        Frame = new RenderFrame(batch, shadows, new FigureRenderer(), Fonts);
    }

    public FontLibrary Fonts { get; }
    public SpriteLibrary Sprites { get; }
    public UiRenderer Interface { get; }
    public RenderFrame Frame { get; }
    public bool Lit => shaders.Lit;

    /// <summary>Gathers the presenter's scene for this frame (the benchmark also gathers without drawing).</summary>
    public void Collect(IScenePresenter presenter, float time)
    {
        var f = Frame;
        f.Width = Raylib.GetRenderWidth();
        f.Height = Raylib.GetRenderHeight();
        f.Time = time;
        f.Background = RenderFrame.DefaultBackground;
        f.Lighting = Lighting.Default;
        batch.Clear();
        shadows.Clear();
        presenter.Collect(f);
    }

    /// <summary>
    /// Percentage of the window's resolution the 3D scene is drawn at (see <see cref="Rendering.RenderScale"/>);
    /// below 100 the scene is drawn into a smaller texture that is stretched over the window.
    /// </summary>
    public int RenderScalePercent { get; set; } = 100;

    /// <summary>Opaque primitives are drawn as GPU instances instead of placed on the CPU (see <see cref="MeshBatcher"/>).</summary>
    public bool DrawInstanced
    {
        get => !batch.PlaceOnCpu;
        set => batch.PlaceOnCpu = !value;
    }

    /// <summary>Draws the frame gathered by <see cref="Collect"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(IScenePresenter presenter)
    {
        DrawScene();
        DrawInterface(presenter);
    }

    /// <summary>The 3D part of <see cref="Draw"/>: clear, primitives, shadows, at the render scale.</summary>
    public void DrawScene()
    {
        var f = Frame;
        var bg = f.Background;
        var scaled = RenderScalePercent < 100 && sceneTarget.Use(f.Width, f.Height, RenderScalePercent);
        if (scaled) Raylib.BeginTextureMode(sceneTarget.Texture);
        Raylib.ClearBackground(new Color((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255));
        shaders.SetLighting(f.Lighting);
        shaders.SetFocus(f.Camera.Position + f.Camera.Forward * FocusDistance(f.Camera), 26f);
        Raylib.BeginMode3D(f.Camera.ToRaylib());
        batch.DrawOpaque();
        shadows.Draw();
        batch.DrawTransparent();
        Raylib.EndMode3D();
        if (!scaled) return;
        Raylib.EndTextureMode();
        sceneTarget.Present(f.Width, f.Height);
    }

    /// <summary>The interface part of <see cref="Draw"/>: world-space canvases and the overlay, at full resolution.</summary>
    public void DrawInterface(IScenePresenter presenter)
    {
        presenter.DrawWorldInterface(Frame);
        presenter.DrawOverlay(Frame);
    }

    /// <summary>The files whose characters the interface may show: the language files and the scenes.</summary>
    private static IEnumerable<string> TextFiles(string contentRoot)
    {
        foreach (var (folder, pattern) in new[] { ("Localization", "*.xml"), ("scenes", "*.json") })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, pattern)) yield return file;
        }
    }

    /// <summary>How far ahead the camera looks at the floor: where its forward ray meets y = 0.</summary>
    private static float FocusDistance(in ViewCamera cam) =>
        cam.Forward.Y < -0.05f ? Math.Clamp(-cam.Position.Y / cam.Forward.Y, 1f, 60f) : 12f;

    public void Dispose()
    {
        Resources.AssetsUnloaded -= Sprites.ReleasePictures;
        sceneTarget.Dispose();
        Sprites.Dispose();
        Fonts.Dispose();
        shadows.Dispose();
        batch.Dispose();
        meshes.Dispose();
        shaders.Dispose();
    }
}
