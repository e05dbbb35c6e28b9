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

    /// <summary>Makes sure the rectangle exists (runs when the object is first active).</summary>
    protected internal override void OnCreated() => _ = Rect;
}
