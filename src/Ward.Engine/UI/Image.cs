using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite (or plain colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Corners kept, edges and middle stretched (rounded panels).</summary>
    Sliced,

    /// <summary>Only the share <see cref="Image.fillAmount"/> is drawn, following <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

/// <summary>Which way a filled image grows.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (from the right with <see cref="Image.fillOrigin"/> 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (from the top with <see cref="Image.fillOrigin"/> 1).</summary>
    Vertical,

    /// <summary>A pie from the top (origin 0 bottom, 1 right, 2 top, 3 left), clockwise unless said otherwise.</summary>
    Radial360,
}

/// <summary>
/// A picture or a plain colour in its rectangle. <see cref="sprite"/> names a picture of the content
/// folder's sprites (the renderer draws a plain rectangle of <see cref="Graphic.color"/> when it is empty or
/// unknown), unless a run-time <see cref="picture"/> is set; the colour tints the picture.
/// </summary>
public sealed class Image : Graphic
{
    public string? sprite;

    /// <summary>A picture made while the game runs (a loaded or localised one); drawn instead of <see cref="sprite"/> while set.</summary>
    [NotSceneData] public Rendering.Sprite? picture;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Share of a filled image that is drawn, 0–1 (values outside are clamped when drawn).</summary>
    public float fillAmount = 1f;

    /// <summary>The edge or corner the fill starts from (see <see cref="FillMethod"/>).</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Keep the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect;

    /// <summary>The drawn share: 1 unless the image is filled, then <see cref="fillAmount"/> clamped to [0, 1].</summary>
    public float VisibleFill => type == ImageType.Filled ? Math.Clamp(fillAmount, 0f, 1f) : 1f;
}
