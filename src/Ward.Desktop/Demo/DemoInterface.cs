/*
 * Builds the demo's interface as objects in a World, in one pass, and hands back only the
 * joystick. Build makes a screen canvas laid out for 1280x720 and hangs the money counter, level,
 * hint and buttons on it, then adds separate world-space canvases for the rooms, the need bubble
 * and the floor ring. Panels are put together from Element for placement and Picture or Label for
 * content, and those in the world start from WorldCanvas. Texts and amounts are set once here and
 * not updated afterwards.
 */
using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Demo;

/// <summary>The demo's interface: the money counter, level label and buttons on the screen; room names, a price, a need bubble and an upgrade ring in the world.</summary>
internal static class DemoInterface
{
    private static readonly EngineColor Ink = EngineColor.FromBytes(30, 40, 60);
    private static readonly EngineColor Panel = EngineColor.FromBytes(255, 255, 255, 235);
    private static readonly EngineColor DarkPanel = EngineColor.FromBytes(30, 40, 60, 210);
    private static readonly EngineColor Gold = EngineColor.FromBytes(250, 200, 60);

    /// <summary>Builds the interface; returns the joystick the player is steered with.</summary>
    public static Joystick Build(World world, Transform player)
    {
        var overlay = world.CreateObject("Overlay");
        var canvas = overlay.AddComponent<Canvas>();
        // Overlay positions and sizes are in units of a 720-high screen. Matching by height alone
        // means a window 1080 pixels high scales them by 1.5, whatever its width.
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.matchWidthOrHeight = 1f;

        var money = Element(world, overlay.Transform, "Money", new(0, 1), new(0, 1), new(20, -18), new(210, 58));
        Picture(money, DarkPanel, "rounded", ImageType.Sliced);
        var coin = Element(world, money.Transform, "Coin", new(0, 0.5f), new(0, 0.5f), new(12, 0), new(40, 40));
        Picture(coin, Gold, "coin");
        // Stretched over the 210-wide counter, then narrowed by 64 and shifted right by 32, so the
        // text runs from 64 to 210. The coin ends at 52, which leaves a gap of 12.
        var amount = Element(world, money.Transform, "Amount", new(0, 0), new(1, 1), new(32, 0), new(-64, 0));
        Label(amount, "$1250", 36, EngineColor.White, Alignment.MiddleLeft, bold: true);

        var level = Element(world, overlay.Transform, "Level", new(0.5f, 1), new(0.5f, 1), new(0, -22), new(300, 48));
        level.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 1);
        Label(level, "Level 1", 34, Ink, Alignment.MiddleCenter, bold: true);

        var hint = Element(world, overlay.Transform, "Hint", new(0.5f, 0), new(0.5f, 0), new(0, 28), new(900, 30));
        Label(hint, "Hastaları taşı · Şifa · İyi oyunlar — Carry the patients", 20, Ink, Alignment.MiddleCenter);

        ButtonWith(world, overlay.Transform, "Upgrade", new(-150, 120), EngineColor.FromBytes(90, 190, 110), interactable: true);
        ButtonWith(world, overlay.Transform, "Locked", new(-150, 50), EngineColor.FromBytes(90, 190, 110), interactable: false);

        foreach (var room in DemoWorld.Rooms)
        {
            // Room corners are two-dimensional floor coordinates, so the centre's Y becomes the
            // world's Z.
            var centre = (room.Min + room.Max) * 0.5f;
            var at = new Vector3(centre.X, 2.6f, centre.Y);
            // A locked room shows its price in place of its name, so a room gets one panel, never
            // both.
            if (room.Locked) PricePanel(world, at, room.Price);
            else NamePanel(world, at, room.Name);
        }
        NeedPanel(world, new Vector3(-8.5f, 2.9f, -1f));
        // Raised 0.03 above the floor, because two surfaces in the same plane would flicker
        // against each other.
        FloorRing(world, new Vector3(0, 0.03f, 3));

        var stick = world.CreateObject("Joystick");
        return stick.AddComponent<Joystick>();
    }

    /// <summary>
    /// Creates a child with a UIRect. With equal anchors, size is the element's own size and
    /// position its offset from that anchor point; with different anchors, size is added to the
    /// stretched area, so zero fills it exactly.
    /// </summary>
    private static SceneObject Element(World world, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent);
        var rect = obj.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        // A point anchor doubles as the pivot, so an element anchored to a corner is measured from
        // its own same corner: (20, -18) at the top left is an inset of 20 and 18. Stretched
        // elements pivot on their centre.
        rect.pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return obj;
    }

    private static Image Picture(SceneObject obj, EngineColor color, string? sprite = null, ImageType type = ImageType.Simple)
    {
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.type = type;
        return image;
    }

    private static Text Label(SceneObject obj, string value, float size, EngineColor color, Alignment alignment, bool bold = false)
    {
        var text = obj.AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        text.bold = bold;
        return text;
    }

    /// <summary>
    /// The caption serves as both the object's name and the text shown.
    /// </summary>
    private static void ButtonWith(World world, Transform parent, string caption, Vector2 position, EngineColor color, bool interactable)
    {
        var obj = Element(world, parent, caption, new(1, 0), new(1, 0), position, new(220, 56));
        // Element would pivot on the bottom right corner. Pivoting on the centre makes position
        // the button's middle: at (-150, 120) a 220x56 button lies 40 to 260 from the right edge
        // and 92 to 148 from the bottom.
        obj.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 0.5f);
        Picture(obj, color, "rounded", ImageType.Sliced);
        var button = obj.AddComponent<Button>();
        button.interactable = interactable;
        var label = Element(world, obj.Transform, "Caption", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);
        Label(label, caption, 28, EngineColor.White, Alignment.MiddleCenter, bold: true);
    }

    /// <summary>
    /// Makes a root canvas standing in the world. At scale 0.01 a hundred canvas units are one
    /// world unit, so the 180x100 price panel is 1.8 wide and 1 high.
    /// </summary>
    private static SceneObject WorldCanvas(World world, string name, Vector3 at, Vector2 size, bool faceCamera = true)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(0.01f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.faceCamera = faceCamera;
        canvas.Rect.sizeDelta = size;
        return obj;
    }

    private static void NamePanel(World world, Vector3 at, string name)
    {
        // There is no text measuring here: the width is estimated at 17 units a letter plus 36 for
        // the margins, so an eight-letter name gets 172.
        var canvas = WorldCanvas(world, name + " label", at, new Vector2(36 + name.Length * 17, 62));
        // Replaces the scale WorldCanvas set, making names larger than the other panels; 172x62
        // units become about 2.75x0.99 in the world.
        canvas.Transform.LocalScale = new Vector3(0.016f);
        var back = Element(world, canvas.Transform, "Back", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);
        Picture(back, Panel, "rounded", ImageType.Sliced);
        Label(Element(world, canvas.Transform, "Name", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero), name, 30, Ink, Alignment.MiddleCenter, bold: true);
    }

    private static void PricePanel(World world, Vector3 at, int price)
    {
        var canvas = WorldCanvas(world, "Price", at, new Vector2(180, 100));
        Picture(Element(world, canvas.Transform, "Back", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero), DarkPanel, "rounded", ImageType.Sliced);
        // The price takes the upper 65 % of the panel, which keeps it clear of the bar, whose top
        // is at 30 %.
        Label(Element(world, canvas.Transform, "Amount", new(0, 0.35f), new(1, 1), Vector2.Zero, Vector2.Zero), "$" + price, 44, Gold, Alignment.MiddleCenter, bold: true);
        Picture(Element(world, canvas.Transform, "Bar", new(0.1f, 0.12f), new(0.9f, 0.3f), Vector2.Zero, Vector2.Zero), EngineColor.FromBytes(255, 255, 255, 70), "rounded", ImageType.Sliced);
        // Uses the bar's anchors exactly, so the fill amount is a share of the whole bar: 0.35 of
        // 144 units is about 50. Change both sets of anchors together.
        var fill = Picture(Element(world, canvas.Transform, "Fill", new(0.1f, 0.12f), new(0.9f, 0.3f), Vector2.Zero, Vector2.Zero), EngineColor.FromBytes(110, 210, 110), null, ImageType.Filled);
        fill.fillAmount = 0.35f;
    }

    private static void NeedPanel(World world, Vector3 at)
    {
        var canvas = WorldCanvas(world, "Need", at, new Vector2(130, 66));
        Picture(Element(world, canvas.Transform, "Back", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero), Panel, "rounded", ImageType.Sliced);
        // The icon ends at 12 + 46 = 58, and the count begins at 45 % of 130, which is 58.5, so
        // the two do not overlap.
        Picture(Element(world, canvas.Transform, "Icon", new(0, 0.5f), new(0, 0.5f), new(12, 0), new(46, 46)), EngineColor.FromBytes(235, 90, 90), "MedicalExamination");
        Label(Element(world, canvas.Transform, "Count", new(0.45f, 0), new(1, 1), Vector2.Zero, Vector2.Zero), "2x", 36, Ink, Alignment.MiddleCenter, bold: true);
    }

    private static void FloorRing(World world, Vector3 at)
    {
        var canvas = WorldCanvas(world, "Upgrade ring", at, new Vector2(220, 220), faceCamera: false);
        // Turned a quarter about X to lie flat on the floor. Facing the camera is switched off for
        // this canvas so that it keeps this rotation.
        canvas.Transform.EulerAngles = new Vector3(90, 0, 0);
        Picture(Element(world, canvas.Transform, "Ring", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero), EngineColor.FromBytes(255, 255, 255, 230), "ring");
    }
}
