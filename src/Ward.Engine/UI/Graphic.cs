using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// Something drawn in a user-interface rectangle (the <see cref="UIRect"/> of the same object, added when missing).
/// A graphic with <see cref="raycastTarget"/> takes pointer hits inside its rectangle, whatever its colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Takes pointer hits (a hit goes to the topmost such graphic).</summary>
    public bool raycastTarget = true;

    private UIRect? rect;

    /// <summary>The element's rectangle.</summary>
    public UIRect Rect => rect is not null && !rect.IsDestroyed ? rect : rect = GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    /// <summary>The root canvas the graphic draws on, or null outside any canvas.</summary>
    public Canvas? Canvas => Rect.Canvas;

    /// <summary>
    /// The colour to draw: <see cref="color"/> times the state tint of a button on the same object whose
    /// target graphic this is.
    /// </summary>
    public Color DrawColor
    {
        get
        {
            if (GetComponent<Button>() is not { } button || !ReferenceEquals(button.targetGraphic, this)) return color;
            var t = button.Tint;
            return new Color(color.r * t.r, color.g * t.g, color.b * t.b, color.a * t.a);
        }
    }

    /// <summary>Makes sure the rectangle exists (runs when the object is first active).</summary>
    protected internal override void OnCreated() => _ = Rect;
}
