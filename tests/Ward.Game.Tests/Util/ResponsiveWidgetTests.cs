/*
 * Each test builds its widgets in the callback given to WidgetTests.Scene, which supplies a canvas
 * and returns a scope with the captured log. References and settings are assigned inside that
 * callback, because the widgets have already done their work when Scene returns and the results
 * are read straight away. Only the restart test goes on to run the host, as it needs an animation
 * to play for a while first. The log is checked as well, since a widget that lacks a reference is
 * expected to stay quiet.
 */
using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

/// <summary>Widgets that adapt the layout to the screen: the scale fitter, the tall-phone animations, the grid's cells.</summary>
[Collection("Static state")]
public sealed class ResponsiveWidgetTests
{
    /// <summary>
    /// A panel of <paramref name="width"/> × <paramref name="height"/> at the given starting scale, fitted against a
    /// 1000 × 1000 area ("area"), the canvas itself ("canvas", no area given) or nothing at all ("none": the panel
    /// lies outside any canvas). Steps of 0.25 are exact in binary, so the scales can be compared exactly.
    /// </summary>
    [Theory]
    [InlineData(500f, 2000f, ResponsiveScaleFitter.Axis.Vertical, 1f, 1f, 0.25f, "area", 0.5f, 0.5f)]
    [InlineData(500f, 1000f, ResponsiveScaleFitter.Axis.Vertical, 1f, 1f, 0.25f, "area", 1f, 1f)]        // fits exactly: stays
    [InlineData(2000f, 500f, ResponsiveScaleFitter.Axis.Horizontal, 1f, 1f, 0.25f, "area", 0.5f, 0.5f)]
    [InlineData(2000f, 500f, ResponsiveScaleFitter.Axis.Vertical, 1f, 1f, 0.25f, "area", 1f, 1f)]        // only the axis counts
    [InlineData(500f, 8000f, ResponsiveScaleFitter.Axis.Vertical, 1f, 1f, 0.25f, "area", 0.25f, 0.25f)]  // never below one step
    [InlineData(500f, 8000f, ResponsiveScaleFitter.Axis.Vertical, 0.5f, 1f, 0.25f, "area", 0.25f, 0.75f)]
    [InlineData(500f, 8000f, ResponsiveScaleFitter.Axis.Vertical, 1f, 0.5f, 0.25f, "area", 0.75f, 0.25f)]
    [InlineData(500f, 2000f, ResponsiveScaleFitter.Axis.Vertical, 1f, 1f, 0f, "area", 1f, 1f)]           // no step: left alone
    [InlineData(500f, 1e6f, ResponsiveScaleFitter.Axis.Vertical, 1f, 1f, 0.25f, "none", 1f, 1f)]
    public void A_panel_shrinks_in_steps_until_it_fits_along_its_axis(
        float width, float height, ResponsiveScaleFitter.Axis axis, float scaleX, float scaleY, float step, string against,
        float expectedX, float expectedY)
    {
        ResponsiveScaleFitter fitter = null!;
        var (scope, _, _) = WidgetTests.Scene(w =>
        {
            var canvas = w.Find("canvas")!.Transform;
            var area = w.CreateObject("safe area", canvas).AddComponent<UIRect>();
            area.sizeDelta = new Vector2(1000, 1000);
            // A null parent puts the panel outside any canvas, which leaves the fitter without
            // anything to measure against.
            var o = w.CreateObject("panel", against == "none" ? null : canvas);
            o.AddComponent<UIRect>().sizeDelta = new Vector2(width, height);
            o.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
            fitter = o.AddComponent<ResponsiveScaleFitter>();
            fitter.axis = axis;
            fitter.lowerVector3Scale = step;
            // In the other cases no area is assigned, so the fitter has to look for a canvas
            // itself.
            if (against == "area") fitter.mainCanvasRect = area;
        });
        using (scope)
        {
            // A height of 2000 against 1000 goes from scale 1 to 0.75 (1500) and then 0.5 (1000),
            // which fits. With 8000 the shrinking stops once either X or Y is down to one step, so
            // a start of (0.5, 1) ends at (0.25, 0.75).
            var scale = fitter.Transform.LocalScale;
            Assert.Equal((expectedX, expectedY), (scale.X, scale.Y));
            // Z starts at 1 and loses the same amount as X: each step is subtracted from all three
            // axes, so unequal scales keep their differences instead of their ratio.
            Assert.Equal(1f - (scaleX - expectedX), scale.Z);
            Assert.Empty(scope.Log.Errors);
        }
    }

    [Fact]
    public void A_fitter_shrinks_the_rectangle_it_is_given_against_the_canvas_when_no_area_is_given()
    {
        ResponsiveScaleFitter fitter = null!;
        UIRect panel = null!, canvasRect = null!;
        var (scope, _, _) = WidgetTests.Scene(w =>
        {
            canvasRect = w.Find("canvas")!.GetComponent<Canvas>()!.Rect;
            panel = w.CreateObject("panel", canvasRect.Transform).AddComponent<UIRect>();
            panel.sizeDelta = new Vector2(100, canvasRect.Size.Y * 1.6f);
            var holder = w.CreateObject("fitter", canvasRect.Transform);
            // The holder is far taller than the panel, so a fitter that measured its own rectangle
            // would shrink the panel further than the expected 0.5.
            holder.AddComponent<UIRect>().sizeDelta = new Vector2(100, 100_000);
            fitter = holder.AddComponent<ResponsiveScaleFitter>();
            fitter.currentRect = panel;
            fitter.lowerVector3Scale = 0.25f;
        });
        using (scope)
        {
            Assert.Equal(new Vector3(0.5f), panel.Transform.LocalScale);   // 1.6 → 1.2 → 0.8 of the canvas
            Assert.Equal(Vector3.One, fitter.Transform.LocalScale);
            // The fitter stores the canvas rectangle it found in its own field.
            Assert.Same(canvasRect, fitter.mainCanvasRect);
        }
    }

    // "Menu_over" is the first state here, so an index of 0 must count as found.
    private const string MenuController = """
        { "states": [ { "name": "Menu_over", "length": 2, "loop": true }, { "name": "Menu", "length": 1, "loop": true },
                      { "name": "Panel", "length": 1, "loop": true }, { "name": "Panel_over", "length": 1, "loop": true },
                      { "name": "Side", "length": 1, "loop": true } ] }
        """;

    /// <summary>
    /// Makes an animator that already plays the given state, which must be one of those in
    /// MenuController. It is disabled only after Play, so a disabled player still has a current
    /// state.
    /// </summary>
    private static Animator Player(World w, string name, string state, bool enabled = true)
    {
        var anim = w.CreateObject(name).AddComponent<Animator>();
        anim.Controller = AnimatorController.FromJson(MenuController, name);
        anim.Play(state);
        anim.Enabled = enabled;
        return anim;
    }

    /// <summary>
    /// At a width of 1080 the heights give ratios of about 2.22 and 1.78; only the first counts as
    /// tall.
    /// </summary>
    [Theory]
    [InlineData(2400, "Menu_over", "Panel_over")]
    [InlineData(1920, "Menu", "Panel")]
    public void On_tall_phones_the_menu_and_listed_animations_switch_to_their_tall_variants(int height, string menuState, string panelState)
    {
        Animator menu = null!, panel = null!, side = null!, orphan = null!;
        var (scope, _, _) = WidgetTests.Scene(w =>
        {
            // The menu starts disabled, so finding it enabled at the end shows that the adapter
            // switched it on, at either screen height.
            menu = Player(w, "menu", "Menu", enabled: false);
            panel = Player(w, "panel", "Panel");
            side = Player(w, "side", "Side");
            var adapter = w.CreateObject("adapter").AddComponent<ResponsiveOverYAnim>();
            adapter.menuAnim = menu;
            // "Side" has no "_over" state and must keep playing, and the empty entry must be
            // skipped without stopping the panel after it from being handled.
            adapter.anims = [side, null!, panel];

            // Without a menu animation an adapter changes nothing, not even its listed animations.
            orphan = Player(w, "orphan", "Panel");
            w.CreateObject("idle adapter").AddComponent<ResponsiveOverYAnim>().anims = [orphan];
        }, () => Screen.SetSize(1080, height));
        using (scope)
        {
            // "Side" and the orphan's "Panel" are expected at both heights: the first has no tall
            // variant, and the second belongs to an adapter without a menu animation.
            Assert.Equal((menuState, panelState, "Side", "Panel"), (menu.CurrentState, panel.CurrentState, side.CurrentState, orphan.CurrentState));
            Assert.True(menu.Enabled);
            Assert.Empty(scope.Log.Warnings); // nothing asked to play a variant that does not exist
            Assert.Empty(scope.Log.Errors);
        }
    }

    [Fact]
    public void The_menu_animation_starts_again_when_its_adapter_comes_alive()
    {
        Animator menu = null!, empty = null!;
        SceneObject adapters = null!;
        var (scope, _, host) = WidgetTests.Scene(w =>
        {
            menu = Player(w, "menu", "Menu");
            empty = w.CreateObject("empty").AddComponent<Animator>();
            adapters = w.CreateObject("adapters");
            adapters.AddComponent<ResponsiveOverYAnim>().menuAnim = menu;
            adapters.AddComponent<ResponsiveOverYAnim>().menuAnim = empty; // no states: nothing to play
            // The adapters are switched off during setup, so they don't act on the menu until the
            // test activates them.
            adapters.SetActive(false);
        });
        using (scope)
        {
            // Half a second moves the menu's clock well away from 0 without completing its 1 s
            // loop, so a later 0 can only come from a restart.
            host.RunFor(0.5);
            Assert.True(menu.CurrentStateTime > 0.4f);
            adapters.SetActive(true);
            // No frame runs between the activation and this check, so the restart must happen
            // within SetActive itself, and the state time is exactly 0.
            Assert.Equal(("Menu", 0f), (menu.CurrentState, menu.CurrentStateTime));
            Assert.Empty(scope.Log.Warnings);
        }
    }

    [Fact]
    public void A_cell_sizer_may_size_a_grid_elsewhere_and_without_one_does_nothing()
    {
        GridLayoutGroup grid = null!, own = null!;
        var (scope, _, _) = WidgetTests.Scene(w =>
        {
            var canvas = w.Find("canvas")!.Transform;
            var o = w.CreateObject("grid", canvas);
            o.AddComponent<UIRect>().sizeDelta = new Vector2(1000, 800);
            grid = o.AddComponent<GridLayoutGroup>();
            grid.constraintCount = 4;
            grid.spacing = new Vector2(20, 20);
            var sizer = w.CreateObject("sizer", canvas);
            // The sizer's own rectangle is only 10 wide, so cells measured from it instead of from
            // layoutRect would come out quite different.
            sizer.AddComponent<UIRect>().sizeDelta = new Vector2(10, 10);
            own = sizer.AddComponent<GridLayoutGroup>();
            var adjust = sizer.AddComponent<AdjustGridLayoutCellSize>();
            adjust._gridlayout = grid;
            adjust.layoutRect = o.GetComponent<UIRect>();

            // This sizer has no grid on its object and none assigned; it must do nothing and log
            // no error.
            var bare = w.CreateObject("bare", canvas);
            bare.AddComponent<UIRect>();
            bare.AddComponent<AdjustGridLayoutCellSize>();
        });
        using (scope)
        {
            // Four columns have three gaps, so the width is (1000 - 3 × 20) / 4 = 235; the height
            // keeps its 100.
            Assert.Equal(new Vector2(235, 100), grid.cellSize);
            // The grid on the sizer's own object stays at its default size, because the assigned
            // grid takes precedence over it.
            Assert.Equal(new Vector2(100, 100), own.cellSize);
            Assert.Empty(scope.Log.Errors);
        }
    }
}
