using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// The pointer event being delivered. One object per router, reused for every event: read it inside the
/// handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in pixels (bottom-left origin).</summary>
    public Vector2 position;

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 delta;

    /// <summary>Wheel movement for scroll events.</summary>
    public float scrollDelta;

    /// <summary>0 for the mouse or first touch.</summary>
    public int pointerId;

    /// <summary>The object whose graphic the pointer went down on (null over no element).</summary>
    public SceneObject? pressedObject;

    /// <summary>The object whose graphic is under the pointer now.</summary>
    public SceneObject? hoveredObject;

    /// <summary>True once a drag started (the pointer moved beyond the drag threshold); a drag cancels the click.</summary>
    public bool dragging;

    internal void Clear()
    {
        position = pressPosition = delta = Vector2.Zero;
        scrollDelta = 0f;
        pointerId = 0;
        pressedObject = hoveredObject = null;
        dragging = false;
    }
}
