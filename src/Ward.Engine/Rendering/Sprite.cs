using System.Numerics;
using Ward.Engine.UI;

namespace Ward.Engine.Rendering;

/// <summary>A part of a texture that an interface image shows, with the point it turns and sits about.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    public Texture2D texture { get; }

    /// <summary>The part of the texture, in pixels from its lower-left corner.</summary>
    public Rect rect { get; }

    /// <summary>The pivot as a share of <see cref="rect"/>: (0, 0) the lower-left corner, (0.5, 0.5) the centre.</summary>
    public Vector2 pivot { get; }

    /// <summary>A sprite of <paramref name="rect"/> of the texture; the rectangle must lie inside it.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside the {texture.Width}×{texture.Height} texture.");
        return new Sprite(texture, rect, pivot);
    }
}
