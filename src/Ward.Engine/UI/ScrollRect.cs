using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// A scroll view: dragging inside it (or turning the wheel over it) moves <see cref="content"/> within the
/// <see cref="viewport"/> on the enabled axes, held so that the content never leaves the viewport's edges.
/// The content is expected to be a child of the viewport (or of this object when no viewport is set).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIRect? content;

    /// <summary>The visible window; this object's rectangle when not set.</summary>
    public UIRect? viewport;

    public bool horizontal;
    public bool vertical = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>True while a drag holds the content.</summary>
    public bool IsDragging { get; private set; }

    private UIRect? View => viewport.Exists() ? viewport : GetComponent<UIRect>();

    /// <summary>
    /// Scroll position on each axis, 0–1: x 0 shows the content's left edge, 1 its right edge; y 0 shows its
    /// bottom, 1 its top. An axis whose content fits the viewport reads 0 (y: 1).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var view, out var contentMin, out var free)) return new Vector2(0f, 1f);
            return new Vector2(
                free.X > 0f ? (view.XMin - contentMin.X) / free.X : 0f,
                free.Y > 0f ? (view.YMin - contentMin.Y) / free.Y : 1f);
        }
        set
        {
            if (!TryMeasure(out var view, out var contentMin, out var free) || content is null) return;
            var target = new Vector2(
                free.X > 0f ? view.XMin - free.X * Math.Clamp(value.X, 0f, 1f) : contentMin.X,
                free.Y > 0f ? view.YMin - free.Y * Math.Clamp(value.Y, 0f, 1f) : contentMin.Y);
            content.anchoredPosition += target - contentMin;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Moves the content by <paramref name="canvasDelta"/> (canvas units) on the enabled axes, held inside the edges.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (!content.Exists()) return;
        if (!horizontal) canvasDelta.X = 0f;
        if (!vertical) canvasDelta.Y = 0f;
        if (canvasDelta == Vector2.Zero) return;
        content.anchoredPosition += canvasDelta;
        Clamp();
    }

    /// <summary>Pulls the content back inside the viewport's edges.</summary>
    public void Clamp()
    {
        if (!TryMeasure(out _, out _, out _)) return;
        NormalizedPosition = NormalizedPosition;
    }

    private bool TryMeasure(out Rect view, out Vector2 contentMin, out Vector2 free)
    {
        view = default;
        contentMin = default;
        free = default;
        var v = View;
        if (!content.Exists() || v is null) return false;
        view = v.Rect;
        // The content's rectangle in the viewport's local space (no scale in between).
        var r = content.Rect;
        contentMin = content.PivotInParent + r.Min;
        free = r.Size - view.Size;
        return true;
    }

    private float PixelsPerUnit => content?.Canvas?.ScaleFactor ?? 1f;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    void IDragHandler.OnDrag(PointerEventData eventData) => ScrollBy(eventData.delta / PixelsPerUnit);

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => IsDragging = false;

    void IScrollHandler.OnScroll(PointerEventData eventData) =>
        // The wheel moves the content up (shows what is below) when turned towards the user.
        ScrollBy(new Vector2(0f, -eventData.scrollDelta * scrollSensitivity));
}
