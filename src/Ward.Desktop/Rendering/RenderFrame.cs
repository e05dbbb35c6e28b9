using Ward.Desktop.Interface;

namespace Ward.Desktop.Rendering;

/// <summary>Everything a scene needs to draw one frame: the batch, the shadows, the figures, the fonts and the screen size.</summary>
internal sealed class RenderFrame(MeshBatcher batch, BlobShadows shadows, FigureRenderer figures, FontLibrary fonts)
{
    public MeshBatcher Batch { get; } = batch;
    public BlobShadows Shadows { get; } = shadows;
    public FigureRenderer Figures { get; } = figures;
    public FontLibrary Fonts { get; } = fonts;

    public ViewCamera Camera;
    public int Width;
    public int Height;

    /// <summary>Seconds of animation time (drives walk cycles and bobbing).</summary>
    public float Time;
}

/// <summary>What the window shows: a 3D scene gathered into the frame, labels over it, and the overlay.</summary>
internal interface IScenePresenter
{
    /// <summary>Sets the camera and adds this frame's primitives and shadows.</summary>
    void Collect(RenderFrame frame);

    /// <summary>Draws world-space labels and panels after the 3D pass, in screen pixels.</summary>
    void DrawWorldInterface(RenderFrame frame);

    /// <summary>Draws the screen overlay (the interface on top of everything).</summary>
    void DrawOverlay(RenderFrame frame);
}
