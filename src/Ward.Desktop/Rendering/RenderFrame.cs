using Ward.Desktop.Interface;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Rendering;

/// <summary>Everything a scene needs to draw one frame: the batch, the shadows, the figures, the fonts and the screen size.</summary>
internal sealed class RenderFrame(MeshBatcher batch, BlobShadows shadows, FigureRenderer figures, FontLibrary fonts)
{
    public static readonly EngineColor DefaultBackground = EngineColor.FromBytes(174, 214, 232);

    public MeshBatcher Batch { get; } = batch;
    public BlobShadows Shadows { get; } = shadows;
    public FigureRenderer Figures { get; } = figures;
    public FontLibrary Fonts { get; } = fonts;

    public ViewCamera Camera;
    public EngineColor Background = DefaultBackground;
    public Lighting Lighting = Lighting.Default;
    public int Width;
    public int Height;

    /// <summary>Seconds of animation time (drives bobbing and the like).</summary>
    public float Time;
}

/// <summary>What the window shows: a 3D scene gathered into the frame, labels over it, and the overlay.</summary>
internal interface IScenePresenter
{
    /// <summary>Sets the camera, background and light and adds this frame's primitives and shadows.</summary>
    void Collect(RenderFrame frame);

    /// <summary>Draws world-space labels and panels after the 3D pass, in screen pixels.</summary>
    void DrawWorldInterface(RenderFrame frame);

    /// <summary>Draws the screen overlay (the interface on top of everything).</summary>
    void DrawOverlay(RenderFrame frame);
}
