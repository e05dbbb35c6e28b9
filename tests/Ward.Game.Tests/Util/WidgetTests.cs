/*
 * Runs UI components in small headless scenes and checks their scales, colours, sizes, positions
 * and texts. Scene creates a canvas, lets the test add its objects, and returns the scope, the
 * world and the host; Control and MoverScene add common objects on top. Tests keep references
 * captured in the build callback, then act on them and advance the host's clock where a result
 * takes time. They hold the scope in a using block until their checks are done. UIMoverTests
 * builds its scenes with the same Scene and Control helpers.
 */
using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Services;
using Ward.Game.Tests.Services;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because tests set
/// the static Screen size and read static values such as Global.isTablet, which parallel tests
/// would change for each other.
/// </summary>
[Collection("Static state")]
public sealed class WidgetTests
{
    /// <summary>
    /// Shared by the press and release calls, which need an argument; the tests set nothing on it.
    /// </summary>
    private static readonly PointerEventData Pointer = new();

    /// <summary>
    /// The device action goes to the scope before the scene is made, so screen settings can be in
    /// place when components start. The canvas is created ahead of the build callback, which can
    /// therefore find it by name. The caller owns the returned scope and disposes it.
    /// </summary>
    internal static (ServicesScope Scope, World World, Ward.Engine.Hosting.HeadlessHost Host) Scene(Action<World> build, Action? device = null)
    {
        var scope = new ServicesScope(device);
        var scene = scope.Scene((w, _) =>
        {
            w.CreateObject("canvas").AddComponent<Canvas>();
            build(w);
        });
        return (scope, scene.Host.World, scene.Host);
    }

    /// <summary>
    /// Creates a named object with an Image under the canvas, or without a parent when the world
    /// has no object called "canvas".
    /// </summary>
    internal static SceneObject Control(World w, string name)
    {
        var o = w.CreateObject(name, w.Find("canvas")?.Transform);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// At 0.08 s the scale must be strictly between 1 and 0.85, which proves a gradual shrink
    /// rather than a jump; by 0.18 s it must be exactly 0.85. The release gets 0.2 s to bring it
    /// back to exactly 1.
    /// </summary>
    [Fact]
    public void A_button_shrinks_while_pressed_and_returns_when_released()
    {
        ButtonPopAnim pop = null!;
        var (scope, _, host) = Scene(w => pop = Control(w, "button").AddComponent<ButtonPopAnim>());
        using (scope)
        {
            pop.OnPointerDown(Pointer);
            host.RunFor(0.08);
            Assert.InRange(pop.Transform.LocalScale.X, 0.86f, 0.99f);
            host.RunFor(0.1);
            Assert.Equal(new Vector3(0.85f), pop.Transform.LocalScale);
            pop.OnPointerUp(Pointer);
            host.RunFor(0.2);
            Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        }
    }

    /// <summary>
    /// The screen measures 2560 pixels across its diagonal, about 9.7 inches at 264 dpi, and must
    /// count as a tablet. The button has to take the reduced 0.85 as its resting scale, so a press
    /// ends at 0.85 × 0.85 = 0.7225. Had it remembered 1 instead, the press would end at 0.85 and
    /// look like no change.
    /// </summary>
    [Fact]
    public void On_a_tablet_a_button_rests_smaller_and_presses_from_there()
    {
        ButtonPopAnim pop = null!;
        var (scope, _, host) = Scene(w =>
        {
            var button = Control(w, "button");
            button.AddComponent<ResponsiveTabletScale>();
            pop = button.AddComponent<ButtonPopAnim>();
        }, () =>
        {
            Screen.SetSize(2048, 1536);
            Screen.Dpi = 264;
        });
        using (scope)
        {
            Assert.True(Global.isTablet);
            Assert.Equal(new Vector3(0.85f), pop.Transform.LocalScale);
            Assert.Equal(new Vector3(0.85f), pop.scaleDefault);
            pop.OnPointerDown(Pointer);
            host.RunFor(0.2);
            Assert.Equal(0.85f * 0.85f, pop.Transform.LocalScale.X, 5);
        }
    }

    /// <summary>
    /// Only the text and its default colour are assigned by the test, so the setter has to find the
    /// button, image and pop animation on its own object. Enabling again turns the image white but
    /// gives the label defaultColor, which is why the test picks a colour other than white.
    /// </summary>
    [Fact]
    public void ActiveSetter_dims_and_restores_a_control()
    {
        ActiveSetter setter = null!;
        Text label = null!;
        var (scope, _, _) = Scene(w =>
        {
            var o = Control(w, "upgrade");
            o.AddComponent<Button>();
            o.AddComponent<ButtonPopAnim>();
            label = w.CreateObject("label", o.Transform).AddComponent<Text>();
            setter = o.AddComponent<ActiveSetter>();
            setter.text = label;
            setter.defaultColor = new Color(1, 0.8f, 0);
        });
        using (scope)
        {
            setter.SetState(false);
            Assert.False(setter.button!.interactable);
            Assert.Equal(Global.halfOpacityColor, setter.image!.color);
            Assert.False(setter.image.raycastTarget);
            Assert.False(setter.pop!.Enabled);
            Assert.Equal(Global.halfOpacityColor, label.color);

            setter.SetState(true);
            Assert.True(setter.button.interactable);
            Assert.Equal(Color.White, setter.image.color);
            Assert.True(setter.image.raycastTarget);
            Assert.True(setter.pop.Enabled);
            Assert.Equal(new Color(1, 0.8f, 0), label.color);
        }
    }

    /// <summary>
    /// The expanded side is (side − (count − 1) × spacing) / count. With four cells and a spacing
    /// of 20, X gives (1000 − 60) / 4 = 235 and Y gives (800 − 60) / 4 = 185. With aspectTurn the
    /// other side is that result times aspectRatio 2, so 470 or 370; without it the other side
    /// keeps its 100. A count of 1 has no gaps and fills the whole 1000, and a count of 0 must not
    /// lead to a division.
    /// </summary>
    [Theory]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.X, false, 235f, 100f)]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.X, true, 235f, 470f)]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.Y, false, 100f, 185f)]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.Y, true, 370f, 185f)]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.X, false, 1000f, 100f, 1)]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.X, true, 100f, 100f, 0)] // no constraint: the cells stay as they are
    public void Grid_cells_fill_the_expanded_side(AdjustGridLayoutCellSize.ExpandSetting mode, bool aspect, float width, float height, int count = 4)
    {
        GridLayoutGroup grid = null!;
        AdjustGridLayoutCellSize adjust = null!;
        var (scope, _, _) = Scene(w =>
        {
            var o = w.CreateObject("grid", w.Find("canvas")!.Transform);
            o.AddComponent<UIRect>().sizeDelta = new Vector2(1000, 800);
            grid = o.AddComponent<GridLayoutGroup>();
            // Stays a column constraint for the Y rows too, so the count divides the height there
            // even though it is set as a number of columns.
            grid.constraint = GridConstraint.FixedColumnCount;
            grid.constraintCount = count;
            grid.spacing = new Vector2(20, 20);
            adjust = o.AddComponent<AdjustGridLayoutCellSize>();
            adjust.expandingSetting = mode;
            adjust.aspectTurn = aspect;
            adjust.aspectRatio = 2;
        });
        using (scope)
        {
            Assert.Equal(new Vector2(width, height), grid.cellSize);
            Assert.Equal(count, adjust.maxConstraintCount);
        }
    }

    /// <summary>
    /// At 1080 wide, a height of 2400 is a ratio of about 2.22 and counts as tall, while 1920 is
    /// about 1.78 and does not. The tall case copies the anchored position of overYRect; the other
    /// leaves the banner at its initial zero.
    /// </summary>
    [Theory]
    [InlineData(2400, -300f)]
    [InlineData(1920, 0f)]
    public void On_a_tall_phone_a_rectangle_takes_its_tall_position(int height, float y)
    {
        ResponsiveOverYPositionRect mover = null!;
        var (scope, _, _) = Scene(w =>
        {
            var tall = w.CreateObject("tall place", w.Find("canvas")!.Transform).AddComponent<UIRect>();
            tall.anchoredPosition = new Vector2(0, -300);
            mover = Control(w, "banner").AddComponent<ResponsiveOverYPositionRect>();
            mover.overYRect = tall;
        }, () => Screen.SetSize(1080, height));
        using (scope) Assert.Equal(new Vector2(0, y), mover.GetComponent<UIRect>()!.anchoredPosition);
    }

    /// <summary>
    /// "Menu" has a partner with the suffix "_over" and "Side" has none, so one controller serves
    /// both the switching case and the case that must be left alone.
    /// </summary>
    private const string MenuController = """
        { "states": [ { "name": "Menu", "length": 1, "loop": true }, { "name": "Menu_over", "length": 2, "loop": true },
                      { "name": "Side", "length": 1, "loop": true } ] }
        """;

    [Theory]
    [InlineData(2400, "Menu_over")]
    [InlineData(1920, "Menu")]
    public void Menu_animations_use_their_tall_variant_on_tall_phones(int height, string expected)
    {
        Animator menu = null!, side = null!;
        var (scope, _, _) = Scene(w =>
        {
            menu = w.CreateObject("menu").AddComponent<Animator>();
            menu.Controller = AnimatorController.FromJson(MenuController, "menu");
            side = w.CreateObject("side").AddComponent<Animator>();
            // The quotes in the search text limit the replacement to the state named exactly
            // "Menu"; "Menu_over" keeps its name. This controller thus has a tall state, but not
            // one that belongs to "Side".
            side.Controller = AnimatorController.FromJson(MenuController.Replace("\"Menu\"", "\"Other\"", StringComparison.Ordinal), "side");
            // Puts the animator in the state without a tall partner, so the later check can tell
            // whether the adapter moved it elsewhere.
            side.Play("Side");
            var o = w.CreateObject("adapter");
            o.Transform.SetParent(null);
            var adapter = o.AddComponent<ResponsiveOverYAnim>();
            adapter.menuAnim = menu;
            adapter.anims = [side];
        }, () => Screen.SetSize(1080, height));
        using (scope)
        {
            Assert.Equal(expected, menu.CurrentState);
            Assert.Equal("Side", side.CurrentState); // no "Side_over": left alone
        }
    }

    /// <summary>A coin with a mover that flies for 0.5 s to a counter at (300, 400) of the canvas.</summary>
    internal static (ServicesScope Scope, World World, Ward.Engine.Hosting.HeadlessHost Host, UIMover Mover, UIRect Target) MoverScene(Action<UIMover> configure)
    {
        // Both are assigned in the build callback, before the tuple is returned. As configure runs
        // after the defaults are set, a test can replace the duration or the target.
        UIMover mover = null!;
        UIRect target = null!;
        var (scope, world, host) = Scene(w =>
        {
            target = w.CreateObject("counter", w.Find("canvas")!.Transform).AddComponent<UIRect>();
            target.anchoredPosition = new Vector2(300, 400);
            mover = Control(w, "coin").AddComponent<UIMover>();
            mover.flyDuration = 0.5f;
            mover.targetRect = target;
            configure(mover);
        });
        return (scope, world, host, mover, target);
    }

    /// <summary>
    /// Three copies leave at about 0, 0.1 and 0.2 s, and Completed must fire once for the whole
    /// group, not once per copy. The loop looks for new copies before each step and notes the time
    /// whenever their number grows.
    /// </summary>
    [Fact]
    public void Fly_in_multiple_mode_launches_copies_apart_and_completes_after_the_last_landed()
    {
        var (scope, world, host, mover, _) = MoverScene(m =>
        {
            m.isSingleMode = false;
            m.totalObjectCount = 3;
            m.delayBetweenToMove = 0.1f;
            (m.GetComponent<UIRect>() ?? m.SceneObject.AddComponent<UIRect>()).anchoredPosition = new Vector2(-200, -100);
        });
        using (scope)
        {
            // With 0.3 s in force the last copy would leave at 0.6 s and fly until 1.1 s, outside
            // both the launch and the completion checks below.
            mover.delayBetweenToMove = 0.3f; // too late: the wait between copies was fixed when the scene started
            var start = host.Clock.Time;
            double? completedAt = null;
            var completions = 0;
            mover.Completed += () => { completedAt = host.Clock.Time - start; completions++; };
            var launches = new List<double>();
            var seen = 0;
            mover.Fly();
            for (var i = 0; i < 70; i++)
            {
                // Copies keep the name "coin", so the mover's own object has to be excluded by
                // reference.
                var copies = world.FindAll<Image>().Where(img => img.Name == "coin" && !ReferenceEquals(img.SceneObject, mover.SceneObject)).ToList();
                Assert.All(copies, c => Assert.Same(mover.Transform.Parent, c.Transform.Parent)); // siblings, not children
                // Counting by growth works because the copies overlap in the air: the third leaves
                // at 0.2 s, before the first has finished its 0.5 s flight.
                if (copies.Count > seen)
                {
                    if (seen == 0) Assert.True(Vector3.Distance(mover.Transform.Position, copies[0].Transform.Position) < 1f); // leaves from the mover's place
                    launches.Add(host.Clock.Time - start);
                    seen = copies.Count;
                }
                host.Step();
            }
            Assert.Equal(1, completions);
            Assert.Equal(3, launches.Count);
            // Two decimals are demanded because the first look happens before any step: the first
            // copy must exist as soon as Fly returns. Later copies may be noticed up to a step
            // late, so they are held to one decimal.
            Assert.Equal(0.0, launches[0], 2);
            Assert.Equal(0.1, launches[1], 1);
            Assert.Equal(0.2, launches[2], 1);
            Assert.NotNull(completedAt);
            // The last launch at 0.2 s plus the 0.5 s flight makes 0.7 s; completion is expected
            // 0.18 to 0.26 s after that.
            Assert.InRange(completedAt.Value, 0.88, 0.96);
            // The copies must be gone by now, while the mover itself remains.
            Assert.Equal(0, world.FindAll<Image>().Count(img => img.Name == "coin" && !ReferenceEquals(img.SceneObject, mover.SceneObject)));
            Assert.Single(world.FindAll<UIMover>());
        }
    }

    /// <summary>
    /// The copy flies as a child of the mover, unlike the siblings of multiple mode, and stays at
    /// the target after landing. It must carry no UIMover of its own, and the original must not
    /// move.
    /// </summary>
    [Fact]
    public void Fly_in_single_mode_moves_a_copy_to_the_target()
    {
        var (scope, _, host, mover, target) = MoverScene(m => m.cloneThisObject = true);
        using (scope)
        {
            var done = 0;
            mover.Completed += () => done++;
            var home = mover.Transform.Position;
            mover.Fly();
            host.RunFor(0.55);
            Assert.Equal(1, done);
            Assert.Equal(home, mover.Transform.Position);
            var copy = mover.Transform.GetChild(0);
            Assert.Null(copy.SceneObject.GetComponent<UIMover>());
            // Brings the counter's transform in line with its anchored position before the world
            // positions are compared.
            target.Sync();
            Assert.True(Vector3.Distance(target.Transform.Position, copy.Position) < 0.01f);
        }
    }

    /// <summary>
    /// The int, long and float counters run one after another on the same label, each given
    /// slightly more time than its duration so that the final text is settled when it is read.
    /// </summary>
    [Fact]
    public void Counters_count_up_in_their_texts()
    {
        Text label = null!;
        var (scope, _, host) = Scene(w => label = w.CreateObject("money", w.Find("canvas")!.Transform).AddComponent<Text>());
        using (scope)
        {
            TextCountTween.CountTextInt(label, 0, 100, 1f, v => "$" + v);
            host.RunFor(0.5);
            Assert.StartsWith("$", label.text);
            // Skips the "$" and parses the rest; halfway through, the number must have left 0 and
            // not yet reached 100.
            Assert.InRange(int.Parse(label.text[1..], System.Globalization.CultureInfo.InvariantCulture), 1, 99);
            host.RunFor(0.6);
            Assert.Equal("$100", label.text);
            TextCountTween.CountTextInt(label, 50, 80, 0.2f);
            host.RunFor(0.25);
            Assert.Equal("80", label.text);

            // The end value is beyond the int range and cannot be held exactly by a float, so
            // rounding through either type would show in the text.
            TextCountTween.CountTextLong(label, 0, 9_000_000_000_000L, 0.2f);
            host.RunFor(0.25);
            Assert.Equal("9000000000000", label.text);
            // The "!" survives only if the callback runs after the last number is written, and a
            // second call would append another.
            TextCountTween.CountTextFloat(label, 0, 1.5f, 0.1f).OnComplete(() => label.text += "!");
            host.RunFor(0.15);
            Assert.Equal("1.5!", label.text);
        }
    }

    /// <summary>
    /// The scale goes down in steps of lowerVector3Scale and must stop at the first one that fits.
    /// For a canvas 1920 high that would be 0.6, since 3000 × 0.6 = 1800 fits and 3000 × 0.7 = 2100
    /// does not. The two height checks state this for whatever height the canvas has.
    /// </summary>
    [Fact]
    public void A_tall_rectangle_shrinks_until_it_fits_the_canvas_height()
    {
        ResponsiveScaleFitter fitter = null!;
        UIRect canvasRect = null!;
        var (scope, _, _) = Scene(w =>
        {
            canvasRect = w.Find("canvas")!.GetComponent<Canvas>()!.Rect;
            var o = w.CreateObject("panel", canvasRect.Transform);
            o.AddComponent<UIRect>().sizeDelta = new Vector2(500, 3000);
            fitter = o.AddComponent<ResponsiveScaleFitter>();
            fitter.mainCanvasRect = canvasRect;
            fitter.lowerVector3Scale = 0.1f;
        });
        using (scope)
        {
            var scale = fitter.Transform.LocalScale;
            Assert.Equal(scale.X, scale.Z);
            Assert.True(3000 * scale.Y <= canvasRect.Size.Y, $"scale {scale.Y} for a canvas {canvasRect.Size.Y} high");
            Assert.True(3000 * (scale.Y + 0.1f) > canvasRect.Size.Y);
        }
    }

    /// <summary>
    /// Covers two separate helpers in one scene: CSFSolver, which has the fitter's height settled
    /// after one step, and ScrollContentStabilizer, which puts content back when it is enabled
    /// again. The scroll view is not assigned to the stabilizer, which has to find it from its
    /// place in the hierarchy.
    /// </summary>
    [Fact]
    public void Layout_fix_ups_settle_a_fitter_and_hold_scroll_content_still()
    {
        ContentSizeFitter fitter = null!;
        ScrollContentStabilizer stabilizer = null!;
        ScrollRect scroll = null!;
        var (scope, world, host) = Scene(w =>
        {
            var canvas = w.Find("canvas")!.Transform;
            var textObject = w.CreateObject("text", canvas);
            textObject.AddComponent<Text>().text = "Some words to measure";
            fitter = textObject.AddComponent<ContentSizeFitter>();
            fitter.verticalFit = FitMode.PreferredSize;
            textObject.AddComponent<CSFSolver>().csf = fitter;

            var view = w.CreateObject("view", canvas);
            view.AddComponent<UIRect>();
            scroll = view.AddComponent<ScrollRect>();
            var content = w.CreateObject("content", view.Transform);
            content.AddComponent<UIRect>().anchoredPosition = new Vector2(0, 50);
            stabilizer = content.AddComponent<ScrollContentStabilizer>();
        });
        using (scope)
        {
            host.Step();
            var text = fitter.GetComponent<Text>()!;
            Assert.Equal(text.PreferredSize.Y, fitter.GetComponent<UIRect>()!.sizeDelta.Y);

            // Moves the content away from its starting (0, 50) so that the restored position can
            // be told from one that was never touched.
            stabilizer.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, 400);
            stabilizer.SceneObject.SetActive(false);
            stabilizer.SceneObject.SetActive(true);
            // Checked without a step in between: the position must be restored, and scrolling
            // switched off, during the SetActive call itself. Scrolling has to be back on two
            // steps later, or the view would stay frozen.
            Assert.Equal(new Vector2(0, 50), stabilizer.GetComponent<UIRect>()!.anchoredPosition);
            Assert.False(scroll.Enabled);
            host.Step(2);
            Assert.True(scroll.Enabled);
        }
    }
}
