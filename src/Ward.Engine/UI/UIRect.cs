using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, in canvas units, relative to its parent's rectangle.
/// <para>The anchors are fractions of the parent's rectangle (0,0 bottom-left, 1,1 top-right): equal anchors
/// pin the element to a point of the parent, different anchors stretch it with the parent. The element's
/// size is the anchors' span of the parent plus <see cref="sizeDelta"/>; its <see cref="pivot"/> (fractions of
/// its own rectangle) sits at <see cref="anchoredPosition"/> from the anchors' reference point.</para>
/// <para>The rectangle owns the local x and y of its transform: it writes them from the anchored position, and
/// when something else moved the transform (a tween, a drag) it takes the move into the anchored position. The
/// transform's scale and rotation apply as usual, so an element scales about its pivot. Under a screen-overlay
/// canvas the world position of an element is its pixel position (bottom-left origin).</para>
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    private Vector2 lastWritten;
    private bool hasWritten;

    /// <summary>The rectangle of the parent object, or null at the top of a user interface.</summary>
    public UIRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<UIRect>();

    /// <summary>The root canvas the element belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>The canvas on this very object when it is a root canvas, else null.</summary>
    private Canvas? OwnRootCanvas => OwnCanvas is { } c && c.IsRootCanvas ? c : null;

    // The canvas on this object, looked up again only when the object's components change: measuring asks for it
    // several times per element and frame.
    private Canvas? ownCanvas;
    private int ownCanvasVersion = -1;

    private Canvas? OwnCanvas
    {
        get
        {
            var obj = SceneObject;
            if (ownCanvasVersion != obj.ComponentsVersion || (ownCanvas is not null && ownCanvas.IsDestroyed))
            {
                ownCanvas = obj.GetComponent<Canvas>();
                ownCanvasVersion = obj.ComponentsVersion;
            }
            return ownCanvas;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (OwnRootCanvas is { } canvas) return canvas.Size;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            // A root overlay canvas spans the screen around its centre, whatever its pivot says.
            var p = OwnRootCanvas is { IsWorldSpace: false } ? new Vector2(0.5f, 0.5f) : pivot;
            return new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the anchors (the anchored position minus the pivot's share of the size).</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the anchors.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Where the pivot belongs in the parent's local space (canvas units).</summary>
    public Vector2 PivotInParent
    {
        get
        {
            var parent = ParentRect;
            if (parent is null) return anchoredPosition;
            var pr = parent.Rect;
            var reference = anchorMin + (anchorMax - anchorMin) * pivot;
            return pr.Min + pr.Size * reference + anchoredPosition;
        }
    }

    /// <summary>
    /// Brings the transform in line with the rectangle, parents first: a move of the transform made since the
    /// last sync goes into <see cref="anchoredPosition"/>, then the local x and y are written from it.
    /// Cheap and idempotent; the layout system runs it every frame and every measurement below runs it first.
    /// </summary>
    public void Sync()
    {
        if (OwnRootCanvas is { } canvas) { canvas.Sync(); return; }
        var parent = ParentRect;
        parent?.Sync();
        SyncTo(parent is null ? default : parent.Rect, parent is not null);
    }

    /// <summary>
    /// What <see cref="Sync"/> does for an element below a root canvas whose parent was synced already in the
    /// same pass: <paramref name="parentArea"/> is the parent's <see cref="Rect"/> (ignored without a parent
    /// rectangle). Returns this element's own <see cref="Rect"/>, for its children. The layout system walks
    /// each canvas top-down with it, so each element is measured once per pass instead of once per descendant.
    /// </summary>
    internal Rect SyncUnder(Rect parentArea, bool hasParent)
    {
        SyncTo(parentArea, hasParent);
        return AreaUnder(parentArea, hasParent);
    }

    /// <summary>This element's <see cref="Rect"/> under a parent whose rectangle is <paramref name="parentArea"/>.</summary>
    internal Rect AreaUnder(Rect parentArea, bool hasParent)
    {
        var size = (hasParent ? parentArea.Size : Vector2.Zero) * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private void SyncTo(Rect parentArea, bool hasParent)
    {
        var t = Transform;
        var local = t.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        if (hasWritten && current != lastWritten) anchoredPosition += current - lastWritten;
        var target = hasParent
            ? parentArea.Min + parentArea.Size * (anchorMin + (anchorMax - anchorMin) * pivot) + anchoredPosition
            : anchoredPosition;
        if (current != target) t.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        lastWritten = target;
        hasWritten = true;
    }

    /// <summary>
    /// The four corners in world space: bottom-left, top-left, top-right, bottom-right. Under an overlay
    /// canvas these are pixels (z 0 unless the element was moved in depth).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Sync();
        var r = Rect;
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector3(r.XMin, r.YMin, 0f));
        corners[1] = t.TransformPoint(new Vector3(r.XMin, r.YMax, 0f));
        corners[2] = t.TransformPoint(new Vector3(r.XMax, r.YMax, 0f));
        corners[3] = t.TransformPoint(new Vector3(r.XMax, r.YMin, 0f));
    }

    /// <summary>The element's box on the screen in pixels (bottom-left origin); empty when a world canvas has no camera.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var canvas = Canvas;
            if (canvas is not null && canvas.IsWorldSpace)
            {
                var cam = canvas.EventCamera;
                if (cam is null) return default;
                for (var i = 0; i < 4; i++) corners[i] = cam.WorldToScreenPoint(corners[i]);
            }
            var min = new Vector2(corners[0].X, corners[0].Y);
            var max = min;
            for (var i = 1; i < 4; i++)
            {
                var p = new Vector2(corners[i].X, corners[i].Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The pivot on the screen in pixels (bottom-left origin); z is the depth for a world canvas.</summary>
    public Vector3 ScreenPosition
    {
        get
        {
            Sync();
            var world = Transform.Position;
            var canvas = Canvas;
            if (canvas is not null && canvas.IsWorldSpace)
                return canvas.EventCamera?.WorldToScreenPoint(world) ?? Vector3.Zero;
            return world;
        }
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls on the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Sync();
        var t = Transform;
        var canvas = Canvas;
        Vector3 local;
        if (canvas is not null && canvas.IsWorldSpace)
        {
            var cam = canvas.EventCamera;
            if (cam is null) return false;
            var ray = cam.ScreenPointToRay(screen);
            var normal = t.Forward;
            var denominator = Vector3.Dot(normal, ray.direction);
            if (MathF.Abs(denominator) < 1e-6f) return false;
            var distance = Vector3.Dot(t.Position - ray.origin, normal) / denominator;
            if (distance < 0f) return false;
            local = t.InverseTransformPoint(ray.GetPoint(distance));
        }
        else
        {
            local = t.InverseTransformPoint(new Vector3(screen, t.Position.Z));
        }
        return Rect.Contains(new Vector2(local.X, local.Y));
    }
}
