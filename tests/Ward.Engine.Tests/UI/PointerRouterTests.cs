/*
 * Checks which element the pointer router picks and which events it then sends. Target places a
 * 100 × 100 image with a Probe at a given centre, and the fixture's Tap and Frame play the
 * pointer. Each Probe appends its object's name and the event to one static list, so a test can
 * compare the order of events across objects. Tests that concern only the pick call Raycast
 * directly and send no events.
 */
using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

[Collection("Static state")]
public sealed class PointerRouterTests
{
    /// <summary>Records every pointer event it gets, by its object's name.</summary>
    public sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Shared by all probes so that events of different objects stay in one sequence; it has to
        /// be emptied between tests.
        /// </summary>
        public static readonly List<string> Events = [];
        public void OnPointerDown(PointerEventData e) => Events.Add($"{Name}.down");
        public void OnPointerUp(PointerEventData e) => Events.Add($"{Name}.up");
        public void OnPointerClick(PointerEventData e) => Events.Add($"{Name}.click");
        public void OnBeginDrag(PointerEventData e) => Events.Add($"{Name}.begin");
        /// <summary>
        /// Logs the movement since the previous frame, not since the press, and only its horizontal
        /// part.
        /// </summary>
        public void OnDrag(PointerEventData e) => Events.Add($"{Name}.drag {e.delta.X}");
        public void OnEndDrag(PointerEventData e) => Events.Add($"{Name}.end");
    }

    /// <summary>
    /// The Image gives the pointer something to hit and the Probe takes the events; without a
    /// parent argument the fixture decides where the element goes.
    /// </summary>
    private static UIRect Target(UiFixture f, string name, Vector2 centre, Transform? parent = null, bool probe = true)
    {
        var rect = f.Element(name, centre, new Vector2(100, 100), parent);
        f.With<Image>(rect);
        if (probe) f.With<Probe>(rect);
        return rect;
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this empties the shared list before every
    /// one.
    /// </summary>
    public PointerRouterTests() => Probe.Events.Clear();

    [Fact]
    public void A_tap_goes_to_the_element_drawn_last_where_two_overlap()
    {
        using var ui = new UiFixture(f =>
        {
            Target(f, "back", new Vector2(200, 200));
            Target(f, "front", new Vector2(250, 200));
        });
        // The back element spans x 150 to 250 and the front one 200 to 300, so 230 lies in both
        // and 160 only in the back one.
        ui.Tap(new Vector2(230, 200));
        Assert.Equal(["front.down", "front.up", "front.click"], Probe.Events);
        Probe.Events.Clear();
        ui.Tap(new Vector2(160, 200));
        Assert.Equal(["back.down", "back.up", "back.click"], Probe.Events);
    }

    [Fact]
    public void A_child_is_above_its_parent_and_hands_events_it_does_not_take_to_it()
    {
        using var ui = new UiFixture(f =>
        {
            var panel = Target(f, "panel", new Vector2(200, 200));
            // A picture inside the panel, without handlers of its own.
            var icon = f.Element("icon", new Vector2(50, 50), new Vector2(20, 20), panel.Transform);
            // Anchored to the panel's lower-left corner, the icon's (50, 50) is the panel's
            // middle, which is (200, 200) on screen.
            icon.anchorMin = icon.anchorMax = Vector2.Zero;
            f.With<Image>(icon);
        });
        // The raycast names the picture itself; only the delivery of events climbs to the parent
        // that has handlers.
        Assert.Equal("icon", ui.Router.Raycast(new Vector2(200, 200))!.Name);
        ui.Tap(new Vector2(200, 200));
        Assert.Equal(["panel.down", "panel.up", "panel.click"], Probe.Events);
    }

    [Fact]
    public void The_higher_canvas_order_wins_over_hierarchy_order_and_overlays_win_over_world_canvases()
    {
        using var ui = new UiFixture(f =>
        {
            // This canvas comes first in the hierarchy, so its element can win only through the
            // higher order.
            f.Canvas.sortingOrder = 5;
            Target(f, "high", new Vector2(300, 300));
            var later = f.World.CreateObject("later canvas").AddComponent<Canvas>();
            later.referenceResolution = new Vector2(1280, 720);
            later.sortingOrder = 1;
            Target(f, "low", new Vector2(300, 300), later.Transform);

            var cameraObj = f.World.CreateObject("camera");
            cameraObj.Tag = "MainCamera";
            cameraObj.AddComponent<Camera>();
            var worldCanvas = f.World.CreateObject("world canvas").AddComponent<Canvas>();
            worldCanvas.renderMode = CanvasRenderMode.WorldSpace;
            // Higher than the order of any overlay here, yet it must not lift the panel above
            // them.
            worldCanvas.sortingOrder = 100;
            worldCanvas.Transform.Position = new Vector3(0, 0, 5);
            var panel = f.World.CreateObject("world panel", worldCanvas.Transform).AddComponent<UIRect>();
            panel.sizeDelta = new Vector2(100, 100);
            f.With<Image>(panel);
            f.With<Probe>(panel);
        });
        Assert.Equal("high", ui.Router.Raycast(new Vector2(300, 300))!.Name);
        // Now 0 against 1, so the later canvas wins. The change counts at once, without a frame
        // step.
        ui.Canvas.sortingOrder = 0;
        Assert.Equal("low", ui.Router.Raycast(new Vector2(300, 300))!.Name);
        // The world panel covers the screen centre but lies under every overlay there is.
        Assert.Equal("world panel", ui.Router.Raycast(new Vector2(640, 360))!.Name);
        ui.Canvas.sortingOrder = 1;
        Assert.Equal("low", ui.Router.Raycast(new Vector2(300, 300))!.Name); // a tie goes to the later canvas
        ui.Canvas.sortingOrder = 2;
        Assert.Equal("high", ui.Router.Raycast(new Vector2(300, 300))!.Name);
    }

    [Fact]
    public void Elements_that_take_no_hits_or_are_hidden_let_the_pointer_through()
    {
        Image? cover = null;
        using var ui = new UiFixture(f =>
        {
            Target(f, "back", new Vector2(200, 200));
            // Same place and size as the back element but created later, so it would take the hit
            // if nothing excluded it.
            var c = Target(f, "cover", new Vector2(200, 200));
            cover = c.SceneObject.GetComponent<Image>();
        });
        cover!.raycastTarget = false;
        Assert.Equal("back", ui.Router.Raycast(new Vector2(200, 200))!.Name);
        // Restored first, so that the next result depends on the hidden object alone.
        cover.raycastTarget = true;
        cover.SceneObject.SetActive(false);
        Assert.Equal("back", ui.Router.Raycast(new Vector2(200, 200))!.Name);
        Assert.Null(ui.Router.Raycast(new Vector2(600, 600)));
    }

    [Fact]
    public void Releasing_elsewhere_sends_up_without_click_and_a_drag_cancels_the_click()
    {
        using var ui = new UiFixture(f =>
        {
            Target(f, "a", new Vector2(200, 200));
            Target(f, "b", new Vector2(400, 200));
        });
        ui.Frame(new Vector2(200, 200), true);
        // The release goes to the element that was pressed. The one under the pointer gets
        // nothing, since the press did not start there.
        ui.Frame(new Vector2(400, 200), false);
        Assert.Equal(["a.down", "a.up"], Probe.Events);

        Probe.Events.Clear();
        ui.Frame(new Vector2(200, 200), true);
        // Five pixels from the press are too few to start a drag, so this frame logs nothing.
        ui.Frame(new Vector2(205, 200), true);
        // Now 20 pixels from the press, which starts the drag. The logged delta is 220 - 205 = 15,
        // this frame's movement alone.
        ui.Frame(new Vector2(220, 200), true);
        // Back on the pressed point, which would otherwise be a click, but the drag has cancelled
        // it. Up comes before the end of the drag.
        ui.Frame(new Vector2(200, 200), false);
        Assert.Equal(["a.down", "a.begin", "a.drag 15", "a.up", "a.end"], Probe.Events);
    }

    [Fact]
    public void Element_positions_scale_with_the_screen()
    {
        // Made for 1280 × 720, shown at 1920 × 1080: every canvas unit is 1.5 pixels.
        using var ui = new UiFixture(f => Target(f, "a", new Vector2(200, 200)), width: 1920, height: 1080);
        var rect = ui.World.Find("a")!.GetComponent<UIRect>()!;
        // The centre is 200 × 1.5 = 300 and the side 100 × 1.5 = 150, so the element spans 225 to
        // 375 on both axes.
        Assert.Equal(new Rect(225, 225, 150, 150), rect.ScreenRect);
        Assert.Equal(new Vector3(300, 300, 0), rect.ScreenPosition);
        // Inside only when scaled: at scale 1 the element would end at 250.
        Assert.Equal("a", ui.Router.Raycast(new Vector2(370, 370))!.Name);
        Assert.Null(ui.Router.Raycast(new Vector2(220, 300)));
    }
}
