/*
 * Checks the order in which canvases and their graphics are listed for drawing, and the colour a
 * button gives its image in each state. Both tests build their scene in the fixture's callback;
 * the second then drives the pointer frame by frame.
 */
using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

[Collection("Static state")]
public sealed class DrawOrderTests
{
    [Fact]
    public void Canvases_draw_world_space_first_then_overlays_by_order_and_graphics_in_hierarchy_order()
    {
        using var ui = new UiFixture(f =>
        {
            // Shares order 3 with "tie" below; the fixture's canvas already exists here, and the
            // expected list puts it first.
            f.Canvas.sortingOrder = 3;
            var popup = f.World.CreateObject("popup").AddComponent<Canvas>();
            popup.sortingOrder = -1;
            var tie = f.World.CreateObject("tie").AddComponent<Canvas>();
            tie.sortingOrder = 3;
            var world = f.World.CreateObject("world").AddComponent<Canvas>();
            world.renderMode = CanvasRenderMode.WorldSpace;
            // Higher than each overlay's order, yet this canvas is expected first: the render mode
            // counts before the order.
            world.sortingOrder = 50;

            var a = f.Element("a", Vector2.Zero, Vector2.One);
            f.With<Image>(a);
            var a1 = f.Element("a1", Vector2.Zero, Vector2.One, a.Transform);
            f.With<Text>(a1);
            // Left out because its object is inactive, whereas "b" is left out because its Image
            // component is disabled.
            var hidden = f.Element("hidden", Vector2.Zero, Vector2.One, a.Transform);
            f.With<Image>(hidden);
            hidden.SceneObject.SetActive(false);
            var b = f.Element("b", Vector2.Zero, Vector2.One);
            f.With<Image>(b).Enabled = false;
            var c = f.Element("c", Vector2.Zero, Vector2.One);
            f.With<Image>(c);
        });
        var canvases = new List<Canvas>();
        ui.World.GetSystem<RenderRegistry>().GetCanvasesInDrawOrder(canvases);
        Assert.Equal(["world", "popup", "canvas", "tie"], canvases.Select(c => c.Name));

        var graphics = new List<Graphic>();
        ui.Canvas.GetGraphicsInDrawOrder(graphics);
        Assert.Equal(["a", "a1", "c"], graphics.Select(g => g.Name));
    }

    [Fact]
    public void A_button_tints_its_target_graphic_by_state()
    {
        using var ui = new UiFixture(f =>
        {
            var rect = f.Element("button", new Vector2(100, 100), new Vector2(50, 50));
            f.With<Image>(rect).color = new Color(1, 0.5f, 1);
            var button = f.With<Button>(rect);
            button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
            button.disabledColor = new Color(1, 1, 1, 0.5f);
        });
        var image = ui.World.Find("button")!.GetComponent<Image>()!;
        Assert.Equal(new Color(1, 0.5f, 1), image.DrawColor);
        ui.Frame(new Vector2(100, 100), true);
        // The tint multiplies the image's own colour: 1 × 0.5, 0.5 × 0.5 and 1 × 0.5 give (0.5,
        // 0.25, 0.5).
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f), image.DrawColor);
        ui.Frame(new Vector2(100, 100), false);
        // No frame is stepped after this, so DrawColor must follow the switch at once.
        image.GetComponent<Button>()!.interactable = false;
        Assert.Equal(new Color(1, 0.5f, 1, 0.5f), image.DrawColor);
    }
}
