using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// Lets the game pad use the interface: one button has the focus, A clicks it, B closes the open
/// panel. A panel is open when a button covers the whole screen — the backdrop whose click closes
/// it — and then the stick and the d-pad move the focus among the buttons on top of it instead of
/// walking; B clicks the backdrop, as a tap beside the panel does. Without a panel the pad walks,
/// the shoulder buttons move the focus through the buttons in reading order and A clicks it.
/// <para>A button can have the focus when it is active, interactable, on a screen canvas and not
/// covered: the pointer router's hit at its centre is the button or a part of it. The focus shows
/// (<see cref="FocusVisible"/>) from the pad's first use until the mouse or a finger takes over.
/// Nothing happens while no pad is connected.</para>
/// </summary>
public sealed class FocusNavigator : IEarlyFrameSystem
{
    /// <summary>How far the stick must be pushed to move the focus one step (then let back before the next).</summary>
    public const float StepThreshold = 0.5f;

    private readonly List<Button> reachable = [];
    private World? world;
    private bool stickOut;

    /// <summary>Before the pointer router, so the stick already knows whether the pad walks.</summary>
    public int Order => 1090;

    /// <summary>The button A clicks, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether a renderer should mark the focused button (the pad is the device in use).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>A panel is open: the pad's stick and d-pad move the focus and do not walk.</summary>
    public bool CapturesPad { get; private set; }

    /// <summary>The buttons that could take the focus in the last frame the pad was used, in reading order.</summary>
    public IReadOnlyList<Button> Reachable => reachable;

    public void Attach(World attached) => world = attached;

    public void EarlyFrame(float deltaTime)
    {
        if (world is null || !Gamepad.Connected)
        {
            FocusVisible = CapturesPad = false;
            return;
        }
        var stickStep = StickStep();
        var wasVisible = FocusVisible;
        if (InputState.PointerDown || InputState.PointerDelta != Vector2.Zero) FocusVisible = false;
        if (Gamepad.Touched) FocusVisible = true;
        if (!FocusVisible)
        {
            CapturesPad = false;
            return;
        }

        var router = world.GetSystem<PointerRouter>();
        var backdrop = OpenBackdrop(router);
        CapturesPad = backdrop is not null;
        Collect(router);
        if (Focused is null || !reachable.Contains(Focused)) Focused = reachable.Count > 0 ? reachable[0] : null;
        // The press that brings the focus into view only shows it: no surprise click or step.
        if (!wasVisible) return;

        if (CapturesPad)
        {
            if ((DpadStep() ?? stickStep) is { } direction) MoveFocus(direction);
        }
        else if (Gamepad.IsDown(PadButton.RightShoulder)) Cycle(1);
        else if (Gamepad.IsDown(PadButton.LeftShoulder)) Cycle(-1);

        if (Gamepad.IsDown(PadButton.A)) Focused?.Click();
        else if (Gamepad.IsDown(PadButton.B)) backdrop?.Click();
    }

    /// <summary>The backdrop of the topmost open panel: the button the router hits at a corner of the screen, when it covers the screen.</summary>
    private static Button? OpenBackdrop(PointerRouter router)
    {
        var hit = router.Raycast(new Vector2(1f, 1f));
        if (hit?.GetComponentInParent<Button>() is not { } button || !button.IsActiveAndEnabled || !button.interactable) return null;
        return CoversScreen(button.GetComponent<UIRect>()?.ScreenRect ?? default) ? button : null;
    }

    private static bool CoversScreen(Rect r) =>
        r.width >= Platform.Screen.Width * 0.9f && r.height >= Platform.Screen.Height * 0.9f;

    private void Collect(PointerRouter router)
    {
        reachable.Clear();
        foreach (var button in world!.FindAll<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.interactable) continue;
            if (button.GetComponent<UIRect>() is not { } rect || rect.Canvas is not { } canvas || canvas.IsWorldSpace) continue;
            var r = rect.ScreenRect;
            if (r.width < 1f || r.height < 1f || CoversScreen(r)) continue;
            var hit = router.Raycast(r.Center);
            if (hit is null || !ReferenceEquals(hit.GetComponentInParent<Button>(), button)) continue;
            reachable.Add(button);
        }
        // Reading order: top edge first (screen y counts up), then left to right.
        reachable.Sort(static (a, b) =>
        {
            var ra = a.GetComponent<UIRect>()!.ScreenRect;
            var rb = b.GetComponent<UIRect>()!.ScreenRect;
            var byTop = rb.YMax.CompareTo(ra.YMax);
            return byTop != 0 ? byTop : ra.XMin.CompareTo(rb.XMin);
        });
    }

    private static Vector2? DpadStep()
    {
        if (Gamepad.IsDown(PadButton.Up)) return Vector2.UnitY;
        if (Gamepad.IsDown(PadButton.Down)) return -Vector2.UnitY;
        if (Gamepad.IsDown(PadButton.Left)) return -Vector2.UnitX;
        if (Gamepad.IsDown(PadButton.Right)) return Vector2.UnitX;
        return null;
    }

    /// <summary>
    /// The stick pushed past <see cref="StepThreshold"/> after resting: one step's direction. Read every frame,
    /// so a stick still held from walking when a panel opens does not step until it was let back.
    /// </summary>
    private Vector2? StickStep()
    {
        var stick = Gamepad.LeftStick;
        var outNow = stick.Length() >= StepThreshold;
        var wasOut = stickOut;
        stickOut = outNow;
        if (!outNow || wasOut) return null;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    /// <summary>The nearest reachable button in <paramref name="direction"/>, counting sideways distance double.</summary>
    private void MoveFocus(Vector2 direction)
    {
        if (Focused is null) return;
        var from = Focused.GetComponent<UIRect>()!.ScreenRect.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in reachable)
        {
            var offset = candidate.GetComponent<UIRect>()!.ScreenRect.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (along < 1f) continue;
            var score = along + 2f * MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (score < bestScore) { bestScore = score; best = candidate; }
        }
        if (best is not null) Focused = best;
    }

    private void Cycle(int step)
    {
        if (reachable.Count == 0) return;
        var at = Focused is null ? -1 : reachable.IndexOf(Focused);
        Focused = reachable[((at + step) % reachable.Count + reachable.Count) % reachable.Count];
    }
}
