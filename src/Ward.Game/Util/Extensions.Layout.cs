using System.Numerics;
using Ward.Engine.UI;

namespace Ward.Game.Util;

public static partial class Extensions
{
    public static void SetDefaultScale(this UIRect rect) => rect.Transform.LocalScale = Vector3.One;

    /// <summary>Pivot, minimum anchor and maximum anchor all become <paramref name="v"/>.</summary>
    public static void SetPivotAndAnchors(this UIRect rect, Vector2 v)
    {
        rect.pivot = v;
        rect.anchorMin = v;
        rect.anchorMax = v;
    }

    /// <summary>Puts the pivot at <paramref name="p"/> of the parent's space (the local z stays).</summary>
    public static void SetPositionOfPivot(this UIRect rect, Vector2 p) => SetLocal(rect, p.X, p.Y);

    public static void SetLeftBottomPosition(this UIRect rect, Vector2 p)
    {
        var (size, pivot) = (rect.Size, rect.pivot);
        SetLocal(rect, p.X + pivot.X * size.X, p.Y + pivot.Y * size.Y);
    }

    public static void SetLeftTopPosition(this UIRect rect, Vector2 p)
    {
        var (size, pivot) = (rect.Size, rect.pivot);
        SetLocal(rect, p.X + pivot.X * size.X, p.Y - (1f - pivot.Y) * size.Y);
    }

    public static void SetRightBottomPosition(this UIRect rect, Vector2 p)
    {
        var (size, pivot) = (rect.Size, rect.pivot);
        SetLocal(rect, p.X - (1f - pivot.X) * size.X, p.Y + pivot.Y * size.Y);
    }

    public static void SetRightTopPosition(this UIRect rect, Vector2 p)
    {
        var (size, pivot) = (rect.Size, rect.pivot);
        SetLocal(rect, p.X - (1f - pivot.X) * size.X, p.Y - (1f - pivot.Y) * size.Y);
    }

    private static void SetLocal(UIRect rect, float x, float y)
    {
        rect.Sync();
        var t = rect.Transform;
        t.LocalPosition = new Vector3(x, y, t.LocalPosition.Z);
    }

    /// <summary>Resizes about the pivot: the lower-left offset moves by −d·pivot, the upper-right by d·(1 − pivot).</summary>
    public static void SetSize(this UIRect rect, Vector2 size)
    {
        var delta = size - rect.Size;
        rect.OffsetMin -= delta * rect.pivot;
        rect.OffsetMax += delta * (Vector2.One - rect.pivot);
    }

    public static void SetWidth(this UIRect rect, float width) => rect.SetSize(new Vector2(width, rect.Size.Y));

    public static void SetHeight(this UIRect rect, float height) => rect.SetSize(new Vector2(rect.Size.X, height));

    /// <summary>Scrolls <paramref name="content"/> so that <paramref name="item"/> comes to the view's edge along x (<paramref name="isX"/>) or y.</summary>
    public static void SetSnapToChild(this ScrollRect scroll, UIRect content, UIRect item, bool isX)
    {
        content.Sync();
        item.Sync();
        var a = scroll.Transform.InverseTransformPoint(content.Transform.Position);
        var b = scroll.Transform.InverseTransformPoint(item.Transform.Position);
        var anchored = content.anchoredPosition;
        content.anchoredPosition = isX
            ? anchored with { X = a.X - b.X - item.Width }
            : anchored with { Y = a.Y - b.Y - item.Height };
    }
}
