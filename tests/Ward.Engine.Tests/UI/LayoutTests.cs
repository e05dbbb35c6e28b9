/*
 * Checks layout arithmetic with exact numbers, from canvas scale and anchors to grids, size
 * fitting and scrolling. Tests build UIRects under a fixture canvas of 1280 × 720, with y growing
 * upwards, and compare sizes and screen rectangles with values worked out by hand. ScreenRect and
 * the scroll position are also read straight after a write, while grid placement, content fitting
 * and taking over a moved transform are checked after Host.Step, so a step has to come between
 * such a change and its assertion.
 */
using System.Numerics;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

[Collection("Static state")]
public sealed class LayoutTests
{
    /// <summary>
    /// The width ratio is 1080 / 1080 = 1 and the height ratio 2400 / 1920 = 1.25. Halfway gives
    /// √1.25 = 1.118034; a plain average would give 1.125 and fail at five digits.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1.25f)]
    [InlineData(0.5f, 1.118034f)] // the geometric mean of 1 and 1.25
    public void Canvas_scale_blends_width_and_height_logarithmically(float match, float expected) =>
        Assert.Equal(expected, Canvas.ScreenScale(1080, 2400, new Vector2(1080, 1920), match), 5);

    [Fact]
    public void Anchors_pin_or_stretch_and_the_pivot_sits_at_the_anchored_position()
    {
        using var ui = new UiFixture();
        var panel = ui.World.CreateObject("panel", ui.Canvas.Transform).AddComponent<UIRect>();
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = new Vector2(-40, -20); // 20 and 10 units in from every edge
        // A stretched rectangle is its parent's size plus sizeDelta: 1280 - 40 = 1240 and 720 - 20
        // = 700.
        Assert.Equal(new Vector2(1240, 700), panel.Size);
        Assert.Equal(new Rect(20, 10, 1240, 700), panel.ScreenRect);

        var badge = ui.World.CreateObject("badge", panel.Transform).AddComponent<UIRect>();
        badge.anchorMin = badge.anchorMax = Vector2.One; // top-right corner of the panel
        badge.pivot = Vector2.One;
        badge.anchoredPosition = new Vector2(-5, -5);
        badge.sizeDelta = new Vector2(50, 30);
        // The panel's top-right corner is (1260, 710). The badge's pivot is its own top-right
        // corner, so that corner sits at (1255, 705) and the size extends left and down from
        // there.
        Assert.Equal(new Rect(1260 - 5 - 50, 710 - 5 - 30, 50, 30), badge.ScreenRect);

        // Moves the lower-left corner while the upper-right one stays: the width becomes -5 + 100
        // = 95 and the height -5 + 60 = 55.
        badge.OffsetMin = new Vector2(-100, -60);
        Assert.Equal(new Vector2(95, 55), badge.sizeDelta);
        Assert.Equal(new Vector2(-5, -5), badge.OffsetMax);
    }

    [Fact]
    public void A_move_of_the_transform_goes_into_the_anchored_position_and_scale_works_about_the_pivot()
    {
        using var ui = new UiFixture();
        var item = ui.Element("item", new Vector2(100, 100), new Vector2(40, 40));
        ui.Host.Step();
        Assert.Equal(new Vector3(100, 100, 0), item.Transform.Position);

        // What a position tween does: it writes the world position (pixels under an overlay canvas).
        item.Transform.Position = new Vector3(300, 200, 0);
        // The step takes the written position over into anchoredPosition; without that, layout
        // would put the item back at (100, 100).
        ui.Host.Step();
        Assert.Equal(new Vector2(300, 200), item.anchoredPosition);
        Assert.Equal(new Vector3(300, 200, 0), item.Transform.Position);

        // Now the other way round: the anchored position changes and the transform has to follow.
        item.anchoredPosition = new Vector2(50, 60);
        ui.Host.Step();
        Assert.Equal(new Vector3(50, 60, 0), item.Transform.Position);

        item.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Half of 40 is 20, centred on the pivot at (50, 60), so the corner is at (40, 50).
        Assert.Equal(new Rect(40, 50, 20, 20), item.ScreenRect);
    }

    [Fact]
    public void Grid_places_children_in_rows_inside_the_padding_and_skips_hidden_ones()
    {
        using var ui = new UiFixture();
        var gridRect = ui.World.CreateObject("grid", ui.Canvas.Transform).AddComponent<UIRect>();
        gridRect.anchorMin = gridRect.anchorMax = Vector2.Zero;
        // With anchors and pivot at zero, the grid's lower-left corner is the screen origin, so
        // the expected cell positions need no further offset.
        gridRect.pivot = Vector2.Zero;
        gridRect.sizeDelta = new Vector2(400, 300);
        var grid = ui.With<GridLayoutGroup>(gridRect);
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        // The expected positions take 5 as the left padding and 7 as the top padding.
        grid.padding = new RectOffset(5, 0, 7, 0);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        var cells = new UIRect[5];
        for (var i = 0; i < cells.Length; i++) cells[i] = ui.World.CreateObject($"cell{i}", gridRect.Transform).AddComponent<UIRect>();
        ui.Host.Step();

        // Top of the grid is at y 300; cells go left to right, then down.
        Rect Cell(int column, int row) => new(5 + column * 110, 300 - 7 - row * 70 - 50, 100, 50);
        Assert.Equal(Cell(0, 0), cells[0].ScreenRect);
        Assert.Equal(Cell(2, 0), cells[2].ScreenRect);
        Assert.Equal(Cell(0, 1), cells[3].ScreenRect);
        Assert.Equal(Cell(1, 1), cells[4].ScreenRect);
        // Five cells in three columns need two rows: width 5 + 300 + 20 = 325, height 7 + 100 + 20
        // = 127.
        Assert.Equal(new Vector2(5 + 3 * 100 + 2 * 10, 7 + 2 * 50 + 20), grid.PreferredSize);

        // A hidden cell leaves no gap: cell 2 moves up to the second place and cell 4 to the
        // fourth, which starts the second row.
        cells[1].SceneObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal(Cell(1, 0), cells[2].ScreenRect);
        Assert.Equal(Cell(0, 1), cells[4].ScreenRect);

        grid.constraint = GridConstraint.Flexible; // (400 − 5 + 10) / 110 → 3 columns still
        grid.cellSize = new Vector2(150, 50);      // (400 − 5 + 10) / 160 → 2 columns
        ui.Host.Step();
        // Cell 2 is the second visible cell, so it sits in column 1 of row 0. The constraintCount
        // of 3 is still set but has no effect in flexible mode.
        Assert.Equal(new Rect(5 + 160, 300 - 7 - 50, 150, 50), cells[2].ScreenRect);
    }

    [Fact]
    public void A_content_size_fitter_sizes_a_grid_to_its_rows()
    {
        using var ui = new UiFixture();
        var content = ui.World.CreateObject("content", ui.Canvas.Transform).AddComponent<UIRect>();
        content.sizeDelta = new Vector2(220, 10);
        var grid = ui.With<GridLayoutGroup>(content);
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(20, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        // Only the height is fitted. Five items in two columns make three rows, so it grows from
        // 10 to 340 while the width stays 220.
        ui.With<ContentSizeFitter>(content).verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) ui.World.CreateObject($"item{i}", content.Transform).AddComponent<UIRect>();
        ui.Host.Step();
        Assert.Equal(new Vector2(220, 3 * 100 + 2 * 20), content.sizeDelta);
    }

    [Fact]
    public void A_scroll_view_reports_and_sets_its_position_and_keeps_the_content_inside()
    {
        using var ui = new UiFixture();
        var view = ui.Element("view", new Vector2(640, 360), new Vector2(200, 300));
        ui.With<Image>(view); // the background that takes the drags
        var scroll = ui.With<ScrollRect>(view);
        var content = ui.World.CreateObject("content", view.Transform).AddComponent<UIRect>();
        // With anchor and pivot at the top centre, anchoredPosition.Y is the distance scrolled: 0
        // shows the top and 1000 - 300 = 700 shows the bottom.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(200, 1000);
        scroll.content = content;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4); // the top shows

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(new Vector2(0, 700), content.anchoredPosition);
        // Far beyond the end, so Y is held at 700; the horizontal 30 is dropped because the
        // content is no wider than the view.
        scroll.ScrollBy(new Vector2(30, 5000));
        Assert.Equal(new Vector2(0, 700), content.anchoredPosition);
        scroll.ScrollBy(new Vector2(0, -350));
        // 700 - 350 leaves 350 of the 700 units, halfway.
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 4);

        // A drag inside the view moves the content with the pointer.
        ui.Frame(new Vector2(640, 360), true);
        ui.Frame(new Vector2(640, 330), true);
        ui.Frame(new Vector2(640, 300), true);
        ui.Frame(new Vector2(640, 300), false);
        // Both moves of 30 pixels count, including the first after the press, and the release adds
        // nothing.
        Assert.Equal(new Vector2(0, 350 - 60), content.anchoredPosition);
    }
}
