/*
 * Builds small interface scenes through WidgetTests.Scene and checks how the widget helpers behave
 * over time. A setup callback fills the scene and hands its components out through captured
 * locals; the test then acts on them and moves time on with host.Step or host.RunFor. The work
 * happens inside a using block on the returned scope, so the scene is released even when an
 * assertion throws. The scope also holds the log, which some tests read to show that a helper
 * coped without an error. Screen settings are static, so the class belongs to the "Static state"
 * collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Services;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

/// <summary>The press animation's rest scale, the enabled look of late parts, and the two layout fix-ups.</summary>
[Collection("Static state")]
public sealed class ControlWidgetTests
{
    private static readonly PointerEventData Pointer = new();

    /// <summary>
    /// The object is scaled to 2 before the animation is added. Unforced, that 2 becomes the rest
    /// scale; forced, the rest scale is 1 and the object is brought to it.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void A_button_rests_at_its_first_scale_unless_forced_to_one_and_comes_back_to_it_when_enabled(bool forced, float rest)
    {
        ButtonPopAnim pop = null!;
        var (scope, _, host) = WidgetTests.Scene(w =>
        {
            var button = WidgetTests.Control(w, "button");
            button.AddComponent<UIRect>();
            button.Transform.LocalScale = new Vector3(2f);
            button.AddComponent<ResponsiveTabletScale>(); // a phone: it changes nothing
            pop = button.AddComponent<ButtonPopAnim>();
            pop.isScaleForcedToOne = forced;
        }, () =>
        {
            // 1080 × 1920 at 420 dpi is a diagonal of about 5.2 inches, which Global.isTablet must
            // report as no tablet.
            Screen.SetSize(1080, 1920);
            Screen.Dpi = 420;
        });
        using (scope)
        {
            Assert.False(Global.isTablet);
            Assert.Equal(new Vector3(rest), pop.scaleDefault);
            Assert.Equal(new Vector3(rest), pop.Transform.LocalScale);
            pop.OnPointerDown(Pointer);
            host.RunFor(0.2);
            // The pressed scale is relative to the rest scale: with a rest of 2 it is 2 ×
            // popScaleDown, reached within 0.2 s.
            Assert.Equal(rest * Global.popScaleDown, pop.Transform.LocalScale.X, 5);
            // Hidden while pressed, shown again: it rests, not pressed.
            pop.SceneObject.SetActive(false);
            pop.SceneObject.SetActive(true);
            Assert.Equal(new Vector3(rest), pop.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_press_animation_of_a_plain_object_takes_its_new_rest_scale_and_ignores_presses_once_it_is_gone()
    {
        ButtonPopAnim pop = null!;
        SceneObject model = null!;
        var (scope, world, host) = WidgetTests.Scene(w =>
        {
            model = w.CreateObject("model"); // a 3D object: no rectangle
            model.Transform.LocalScale = new Vector3(3f);
            pop = WidgetTests.Control(w, "button").AddComponent<ButtonPopAnim>();
            pop.target = model;
        });
        using (scope)
        {
            Assert.Null(pop.thisRect);
            model.Transform.LocalScale = new Vector3(4f);
            // Takes the target's present scale as the new rest scale, 4 here, and does not put the
            // old 3 back. The press below therefore shrinks from 4.
            pop.ResetScaleToDefault();
            Assert.Equal(new Vector3(4f), pop.scaleDefault);
            pop.OnPointerDown(Pointer);
            host.RunFor(0.2);
            Assert.Equal(4f * Global.popScaleDown, model.Transform.LocalScale.X, 5);

            // The target goes while the button is still held. The step lets the removal take
            // effect, so the release that follows meets a missing target and must log no error.
            world.Destroy(model);
            host.Step();
            pop.OnPointerUp(Pointer);
            host.RunFor(0.2);
            Assert.Empty(scope.Log.Errors);
        }
    }

    [Fact]
    public void ActiveSetter_finds_a_part_added_after_it_was_created()
    {
        ActiveSetter setter = null!;
        var (scope, _, _) = WidgetTests.Scene(w => setter = WidgetTests.Control(w, "toggle").AddComponent<ActiveSetter>());
        using (scope)
        {
            // The text did not exist when the setter was created, so SetState has to reach parts
            // added later and not just those present at the start.
            var label = setter.SceneObject.AddComponent<Text>();
            setter.SetState(false);
            Assert.Equal(Global.halfOpacityColor, label.color);
        }
    }

    [Fact]
    public void Without_a_layout_pass_each_frame_the_solver_fits_and_lays_out_its_panel_in_the_frame_after_it_is_shown()
    {
        SceneObject panel = null!;
        ContentSizeFitter fitter = null!;
        var items = new List<UIRect>();
        var (scope, world, host) = WidgetTests.Scene(w =>
        {
            panel = w.CreateObject("panel", w.Find("canvas")!.Transform);
            // The height starts at 10, so the 200 expected below can come only from the fitter.
            panel.AddComponent<UIRect>().sizeDelta = new Vector2(200, 10);
            var grid = panel.AddComponent<GridLayoutGroup>();
            grid.constraint = GridConstraint.FixedColumnCount;
            grid.constraintCount = 1;
            grid.cellSize = new Vector2(200, 50);
            fitter = panel.AddComponent<ContentSizeFitter>();
            fitter.verticalFit = FitMode.PreferredSize;
            panel.AddComponent<CSFSolver>().csf = fitter;
            for (var i = 0; i < 3; i++) items.Add(w.CreateObject("item " + i, panel.Transform).AddComponent<UIRect>());
            // Hidden during setup, so that showing it later is what sets the solver going.
            panel.SetActive(false);
        });
        using (scope)
        {
            // As in the headless simulation: nothing lays the interface out unless asked.
            world.GetSystem<LayoutSystem>().LayOutEveryFrame = false;
            panel.SetActive(true);
            // Filled in the same frame, after it was shown: the solver measures what the frame put in.
            items.Add(world.CreateObject("item 3", panel.Transform).AddComponent<UIRect>());
            host.Step();
            // One column of four cells, each 50 high, gives 4 × 50 = 200. Without the item added
            // after showing, it would be 150.
            Assert.Equal(200f, panel.GetComponent<UIRect>()!.sizeDelta.Y);
            Assert.All(items, item => Assert.Equal(new Vector2(200, 50), item.sizeDelta));
            Assert.True(fitter.Enabled);
        }
    }

    /// <summary>
    /// The lengths differ on purpose for the test below: the hold must follow the playing "Open"
    /// state, 0.5 s. A hold of 3 s, taken from "Closed", would fail its first check at 0.6 s.
    /// </summary>
    private const string PanelController = """
        { "states": [ { "name": "Open", "length": 0.5, "loop": false }, { "name": "Closed", "length": 3, "loop": false } ] }
        """;

    [Fact]
    public void Scroll_content_is_held_still_for_the_length_of_the_enclosing_panels_animation()
    {
        ScrollRect scroll = null!;
        SceneObject content = null!;
        var (scope, _, host) = WidgetTests.Scene(w =>
        {
            var panel = w.CreateObject("panel", w.Find("canvas")!.Transform);
            panel.AddComponent<UIRect>();
            var animator = panel.AddComponent<Animator>();
            animator.Controller = AnimatorController.FromJson(PanelController, "panel");
            animator.Play("Open");
            var view = w.CreateObject("view", panel.Transform);
            view.AddComponent<UIRect>();
            scroll = view.AddComponent<ScrollRect>();
            content = w.CreateObject("content", view.Transform);
            // This starting position is the one the content must return to when it is shown again.
            content.AddComponent<UIRect>().anchoredPosition = new Vector2(0, 50);
            content.AddComponent<ScrollContentStabilizer>();
            // A stabilizer without a rectangle has nothing to hold; the empty error log at the end
            // shows that it copes.
            w.CreateObject("no rectangle", view.Transform).AddComponent<ScrollContentStabilizer>();
        });
        using (scope)
        {
            // Outlasts the 0.5 s hold that began with the scene, so scrolling is back on before
            // the second hold is provoked.
            host.RunFor(0.6);
            Assert.True(scroll.Enabled);
            content.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, 400);
            // Switching the content off and on starts a new hold. The position is back at (0, 50)
            // at once, before another frame runs.
            content.SetActive(false);
            content.SetActive(true);
            Assert.Equal(new Vector2(0, 50), content.GetComponent<UIRect>()!.anchoredPosition);
            host.RunFor(0.4);
            // 0.4 s into the new hold is short of 0.5 s, so scrolling is still off; the next 0.2 s
            // pass the end and turn it on.
            Assert.False(scroll.Enabled);
            host.RunFor(0.2);
            Assert.True(scroll.Enabled);
            Assert.Empty(scope.Log.Errors);
        }
    }
}
