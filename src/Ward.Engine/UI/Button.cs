using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// A push button: a pointer that goes down and up on it (or on a child element that does not take clicks
/// itself) clicks it. A click runs the scene-configured <see cref="onClick"/> calls in list order, then
/// <see cref="Clicked"/>. The rectangle that takes the hits is that of a graphic on the button's object or
/// below it (usually its background image).
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A button that is not interactable ignores the pointer and <see cref="Click"/>.</summary>
    public bool interactable = true;

    public List<SceneEvent> onClick = [];

    /// <summary>Tint multiplied into the target graphic's colour by state, for the renderer.</summary>
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic the state tint applies to; the image on the same object when not set.</summary>
    public Graphic? targetGraphic;

    /// <summary>Raised after the scene-configured calls of a click.</summary>
    public event Action? Clicked;

    /// <summary>A pointer went down on the button and has not been released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>How often the button was clicked.</summary>
    public int ClickCount { get; private set; }

    /// <summary>The state tint: disabled, pressed or normal.</summary>
    public Color Tint => !interactable ? disabledColor : IsPressed ? pressedColor : normalColor;

    /// <summary>
    /// Clicks the button as a pointer would: nothing happens (false) when it is not interactable or not active
    /// and enabled. Exceptions of a call are logged; the other calls still run.
    /// </summary>
    public bool Click()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        ClickCount++;
        for (var i = 0; i < onClick.Count; i++) onClick[i]?.Invoke();
        try { Clicked?.Invoke(); }
        catch (Exception e) { Platform.Log.Error($"A click handler of {this} threw {e.GetType().Name}: {e.Message}"); }
        return true;
    }

    /// <summary>Finds the target graphic when it is not set (runs when the object is first active).</summary>
    protected internal override void OnCreated()
    {
        if (!targetGraphic.Exists()) targetGraphic = GetComponent<Graphic>();
    }

    /// <summary>Releases the pressed state (runs when disabled).</summary>
    protected internal override void OnDisabled() => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (interactable) IsPressed = true;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => IsPressed = false;
}
