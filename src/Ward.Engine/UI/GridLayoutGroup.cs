using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>How a grid decides its number of columns and rows.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Whether a grid fills rows first or columns first.</summary>
public enum GridAxis { Horizontal, Vertical }

/// <summary>
/// Places the active child elements in cells of <see cref="cellSize"/>, starting at the upper-left corner
/// inside the padding, filling rows first (or columns with <see cref="startAxis"/> Vertical); the block of
/// cells is aligned in the rectangle by <see cref="childAlignment"/>. Children get anchors and pivot-adjusted
/// positions at the upper-left and the cell size. The layout system runs it when something it depends on
/// changed (its settings, its size, the number of active children).
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public RectOffset padding;
    public GridConstraint constraint = GridConstraint.Flexible;

    /// <summary>Columns (or rows) for a fixed constraint; at least 1.</summary>
    public int constraintCount = 2;

    public GridAxis startAxis = GridAxis.Horizontal;
    public Alignment childAlignment = Alignment.UpperLeft;

    private Signature last;
    private bool dirty = true;

    /// <summary>Lay out at the next pass even if nothing seems to have changed.</summary>
    public void SetDirty() => dirty = true;

    /// <summary>Columns and rows for <paramref name="count"/> cells at the current width.</summary>
    public (int Columns, int Rows) GridSize(int count, float width)
    {
        int columns, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                rows = Math.Max(1, (count + columns - 1) / columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                columns = Math.Max(1, (count + rows - 1) / rows);
                break;
            default:
                var step = cellSize.X + spacing.X;
                columns = step > 0 ? Math.Max(1, (int)MathF.Floor((width - padding.Horizontal + spacing.X + 0.001f) / step)) : 1;
                rows = Math.Max(1, (count + columns - 1) / columns);
                break;
        }
        return (columns, rows);
    }

    /// <summary>The size the grid needs for its active children: padding plus cells and spacing.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var count = ActiveChildCount();
            var (columns, rows) = GridSize(count, GetComponent<UIRect>()?.Width ?? 0f);
            if (constraint == GridConstraint.Flexible) columns = Math.Min(columns, Math.Max(1, count));
            return new Vector2(
                padding.Horizontal + columns * cellSize.X + (columns - 1) * spacing.X,
                padding.Vertical + rows * cellSize.Y + (rows - 1) * spacing.Y);
        }
    }

    /// <summary>Lays out the children now when anything it depends on changed since the last time.</summary>
    public void LayoutIfDirty()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        var signature = new Signature(cellSize, spacing, padding, constraint, constraintCount, startAxis, childAlignment, rect.Size, ActiveChildCount(), Transform.ChildCount);
        if (!dirty && signature == last) return;
        dirty = false;
        last = signature;
        Layout(rect);
    }

    private void Layout(UIRect rect)
    {
        var count = ActiveChildCount();
        var size = rect.Size;
        var (columns, rows) = GridSize(count, size.X);
        var usedColumns = constraint == GridConstraint.Flexible ? Math.Min(columns, Math.Max(1, count)) : columns;
        var block = new Vector2(usedColumns * cellSize.X + (usedColumns - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var free = new Vector2(size.X - padding.Horizontal - block.X, size.Y - padding.Vertical - block.Y);
        var align = childAlignment.Fraction();
        var startX = padding.left + free.X * align.X;
        var startY = padding.top + free.Y * (1f - align.Y);

        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var childRect = child.GetComponent<UIRect>();
            if (childRect is null) continue;
            int column, row;
            if (startAxis == GridAxis.Horizontal) { column = index % columns; row = index / columns; }
            else { row = index % rows; column = index / rows; }
            index++;
            var left = startX + column * (cellSize.X + spacing.X);
            var top = startY + row * (cellSize.Y + spacing.Y);
            childRect.anchorMin = childRect.anchorMax = new Vector2(0f, 1f);
            childRect.sizeDelta = cellSize;
            childRect.anchoredPosition = new Vector2(left + childRect.pivot.X * cellSize.X, -(top + (1f - childRect.pivot.Y) * cellSize.Y));
        }
    }

    private int ActiveChildCount()
    {
        var n = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<UIRect>() is not null) n++;
        }
        return n;
    }

    /// <summary>Lay out again when re-enabled (runs when enabled).</summary>
    protected internal override void OnEnabled() => dirty = true;

    private readonly record struct Signature(
        Vector2 Cell, Vector2 Spacing, RectOffset Padding, GridConstraint Constraint, int Count, GridAxis Axis,
        Alignment Alignment, Vector2 Size, int Active, int Children);
}
