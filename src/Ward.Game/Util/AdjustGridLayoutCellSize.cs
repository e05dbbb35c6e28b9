using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Util;

/// <summary>Sizes a grid's cells so that its constraint count of cells (with spacing) fills the rectangle's width or height.</summary>
public sealed class AdjustGridLayoutCellSize : Behaviour
{
    public enum ExpandSetting { X = 0, Y = 1 }

    public ExpandSetting expandingSetting = ExpandSetting.X;

    /// <summary>The grid; found on the same object when not set.</summary>
    public GridLayoutGroup? _gridlayout;

    /// <summary>Derive the other side from the expanded one with <see cref="aspectRatio"/>.</summary>
    public bool aspectTurn;
    public float aspectRatio = 1f;

    /// <summary>The grid's constraint count, copied at each update.</summary>
    [NotSceneData] public int maxConstraintCount;

    /// <summary>The grid's rectangle; the one on the same object when not set.</summary>
    public UIRect? layoutRect;

    /// <summary>When the scene starts.</summary>
    protected override void OnStart() => UpdateCellSize();

    /// <summary>Recomputes the cell size; call it again after changing the settings.</summary>
    public void UpdateCellSize()
    {
        if (!_gridlayout.Exists()) _gridlayout = GetComponent<GridLayoutGroup>();
        if (!layoutRect.Exists()) layoutRect = GetComponent<UIRect>();
        if (_gridlayout is null || layoutRect is null) return;
        var n = _gridlayout.constraintCount;
        maxConstraintCount = n;
        if (n <= 0) return;
        var spacing = _gridlayout.spacing;
        var cell = _gridlayout.cellSize;
        if (expandingSetting == ExpandSetting.X)
        {
            var width = (layoutRect.Width - spacing.X * (n - 1)) / n;
            cell = new Vector2(width, aspectTurn ? width * aspectRatio : cell.Y);
        }
        else
        {
            var height = (layoutRect.Height - spacing.Y * (n - 1)) / n;
            cell = new Vector2(aspectTurn ? height * aspectRatio : cell.X, height);
        }
        _gridlayout.cellSize = cell;
        _gridlayout.SetDirty();
    }
}
