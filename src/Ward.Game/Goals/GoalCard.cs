using System.Numerics;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Player;
using Ward.Game.Services;

namespace Ward.Game.Goals;

/// <summary>
/// Shows the goal of <see cref="GoalTracker"/> on the screen: a card under the money counter with what to do,
/// a progress bar with its figure when the goal has a measure, and an arrow at the player's feet pointing at
/// the goal's place while that place is off screen (as the tutorial arrow does). Its texts are rewritten only
/// when what they say changes, or the language does.
/// </summary>
public sealed class GoalCard : Behaviour
{
    // A target this close to the screen's edge (a share of the width or height) is under the HUD or cut off: the arrow shows.
    private const float EdgeMargin = 0.06f;

    /// <summary>The card; shown while there is a goal.</summary>
    public SceneObject? card;

    /// <summary>What to do.</summary>
    public Text? title;

    /// <summary>The bar's holder; shown for goals with a measure.</summary>
    public SceneObject? bar;

    /// <summary>The bar's filled image.</summary>
    public Image? barFill;

    /// <summary>The figure beside the bar ("$320 / $600").</summary>
    public Text? figure;

    /// <summary>The arrow in the world pointing from the player towards the goal's place.</summary>
    public SceneObject? arrow;

    /// <summary>The tutorial's description panel: the card waits while it is still shown or shrinking away.</summary>
    public SceneObject? tutorialPanel;

    /// <summary>How far the title moves down when there is no bar, so that it sits in the middle of the card.</summary>
    public float titleDropWithoutBar = 15f;

    private float titleY = float.NaN;

    private Goal shown = Goal.None;
    private Dictionary<string, string>? shownLanguage;

    /// <summary>The arrow points at the goal's place now.</summary>
    public bool ArrowShown => arrow is { ActiveSelf: true };

    protected override void OnStart() => Refresh(force: true);

    protected override void OnLateFrame() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var goal = GoalTracker.Instance is { } tracker ? tracker.Current : Goal.None;
        if (tutorialPanel is { ActiveInHierarchy: true } panel && panel.Transform.LocalScale.Y > 0.01f) goal = Goal.None;
        var has = goal.Kind != GoalKind.None;
        if (card is not null && card.ActiveSelf != has) card.SetActive(has);
        PointArrow(has ? goal.Target : null);
        if (!has) { shown = goal; return; }

        if (force || !SaysTheSame(goal, shown) || !ReferenceEquals(shownLanguage, Language.currentEntrySheets))
        {
            if (title is not null) title.text = GoalText.Title(goal);
            if (figure is not null) figure.text = GoalText.Figure(goal);
            if (bar is not null && bar.ActiveSelf != goal.HasProgress) bar.SetActive(goal.HasProgress);
            PlaceTitle(goal.HasProgress);
            shownLanguage = Language.currentEntrySheets;
        }
        if (barFill is not null && goal.HasProgress) barFill.fillAmount = goal.Progress;
        shown = goal;
    }

    private void PlaceTitle(bool withBar)
    {
        if (title is null) return;
        var rect = title.Rect;
        if (float.IsNaN(titleY)) titleY = rect.anchoredPosition.Y;
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, withBar ? titleY : titleY - titleDropWithoutBar);
    }

    /// <summary>The texts of the two goals read the same (money in whole dollars).</summary>
    private static bool SaysTheSame(in Goal a, in Goal b) =>
        a.Kind == b.Kind && a.Room == b.Room && a.Count == b.Count && a.UpgradesSpeed == b.UpgradesSpeed
        && a.Have == b.Have && a.Need == b.Need && ShownPercent(a) == ShownPercent(b);

    // A goal without a bar has NaN progress, and NaN equals nothing, not even itself: it would read as a new text
    // (formatted again, strings made) in every frame.
    private static float ShownPercent(in Goal goal) => goal.HasProgress ? MathF.Round(goal.Progress * 100f) : -1f;

    private void PointArrow(Transform? target)
    {
        if (arrow is null) return;
        var player = PlayerController.Instance;
        var show = target is not null && player.Exists() && !player.showArrow && !IsOnScreen(target.Position);
        if (arrow.ActiveSelf != show) arrow.SetActive(show);
        if (!show) return;
        var t = arrow.Transform;
        var height = t.Position.Y;
        var at = player!.Transform.Position;
        t.Position = new Vector3(at.X, height, at.Z);
        var look = target!.Position;
        if (MathF.Abs(look.X - at.X) + MathF.Abs(look.Z - at.Z) > 1e-3f) t.LookAt(new Vector3(look.X, height, look.Z));
    }

    /// <summary>The point is in front of the main camera and inside the screen, away from its edges.</summary>
    public static bool IsOnScreen(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null || Screen.Width <= 0 || Screen.Height <= 0) return true;
        var p = camera.WorldToScreenPoint(world);
        if (!(p.Z > camera.nearClipPlane)) return false;
        var mx = Screen.Width * EdgeMargin;
        var my = Screen.Height * EdgeMargin;
        return p.X >= mx && p.X <= Screen.Width - mx && p.Y >= my && p.Y <= Screen.Height - my;
    }
}
