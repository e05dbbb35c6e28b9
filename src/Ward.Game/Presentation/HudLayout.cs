using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Presentation;

/// <summary>
/// Reflows the top of the HUD for the screen it is on. The scene lays it out for a wide screen: level pill
/// and hospital name at the left, money in the middle, the menu button at the right, the tutorial banner
/// and the goal card under the money. When the overlay is narrower than <see cref="narrowWidth"/> canvas
/// units (a portrait phone), the hospital name makes room, the level pill shrinks, and the banner and the
/// card take the width there is, their texts shrinking with them so that they still fit; on a wide screen
/// again everything returns to the scene's layout.
/// </summary>
public sealed class HudLayout : Behaviour
{
    /// <summary>Below this canvas width the narrow layout is used.</summary>
    public float narrowWidth = 1000f;

    /// <summary>The margin kept at each side of the banner and the card, in canvas units.</summary>
    public float sideMargin = 16f;

    public UIRect? levelPill;
    public UIRect? namePill;

    /// <summary>Boxes under the money that take the width there is (the tutorial banner, the goal card).</summary>
    public List<UIRect> wideBoxes = [];

    /// <summary>Texts that shrink with their box.</summary>
    public List<Text> shrinkingTexts = [];

    private readonly List<(UIRect Rect, Vector2 Size)> boxSizes = [];
    private readonly List<(Text Text, float Size, UIRect? Box)> textSizes = [];
    private Vector2 levelSize;
    private float levelFont;
    private Text? levelText;
    private bool started;
    private float laidOutFor = float.NaN;

    /// <summary>True while the narrow layout is in use.</summary>
    public bool IsNarrow { get; private set; }

    protected override void OnStart()
    {
        foreach (var box in wideBoxes)
            if (box is not null) boxSizes.Add((box, box.sizeDelta));
        foreach (var text in shrinkingTexts)
            if (text is not null) textSizes.Add((text, text.fontSize, BoxOf(text)));
        if (levelPill is not null)
        {
            levelSize = levelPill.sizeDelta;
            levelText = levelPill.SceneObject.GetComponentInChildren<Text>();
            levelFont = levelText?.fontSize ?? 0;
        }
        started = true;
        LayOut();
    }

    protected override void OnLateFrame() => LayOut();

    private void LayOut()
    {
        if (!started) return;
        var canvas = (levelPill ?? (boxSizes.Count > 0 ? boxSizes[0].Rect : null))?.Canvas?.RootCanvas;
        if (canvas is null) return;
        var width = canvas.Size.X;
        if (width == laidOutFor) return;
        laidOutFor = width;
        IsNarrow = width < narrowWidth;

        if (namePill is not null && namePill.SceneObject.ActiveSelf == IsNarrow) namePill.SceneObject.SetActive(!IsNarrow);
        if (levelPill is not null)
        {
            levelPill.sizeDelta = IsNarrow ? levelSize * 0.8f : levelSize;
            if (levelText is not null) levelText.fontSize = IsNarrow ? levelFont * 0.8f : levelFont;
        }
        var room = width - 2 * sideMargin;
        foreach (var (box, size) in boxSizes)
            box.sizeDelta = new Vector2(MathF.Min(size.X, room), size.Y);
        foreach (var (text, size, box) in textSizes)
        {
            var design = box is null ? 0f : Find(box);
            text.fontSize = design > 0 && box!.sizeDelta.X < design ? size * MathF.Max(0.6f, box.sizeDelta.X / design) : size;
        }
    }

    private float Find(UIRect box)
    {
        foreach (var (rect, size) in boxSizes)
            if (ReferenceEquals(rect, box)) return size.X;
        return 0f;
    }

    /// <summary>The wide box the text sits in (itself or an ancestor), or null.</summary>
    private UIRect? BoxOf(Text text)
    {
        for (var t = text.Transform; t is not null; t = t.Parent)
            foreach (var box in wideBoxes)
                if (box is not null && ReferenceEquals(box.Transform, t)) return box;
        return null;
    }
}
