using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

[Collection("Static state")]
public sealed class GamepadTests
{
    /// <summary>One frame with the pad connected: its stick, and these buttons held.</summary>
    private static void Pad(UiFixture ui, Vector2 stick, params PadButton[] buttons)
    {
        InputState.BeginFrame();
        InputState.SetPointer(InputState.PointerPosition, false);
        Gamepad.SetConnected(true);
        Gamepad.SetLeftStick(stick);
        foreach (var b in Enum.GetValues<PadButton>()) Gamepad.SetButton(b, buttons.Contains(b));
        ui.Host.Step();
    }

    /// <summary>A press of the buttons: one frame held, one frame released.</summary>
    private static void Press(UiFixture ui, params PadButton[] buttons)
    {
        Pad(ui, Vector2.Zero, buttons);
        Pad(ui, Vector2.Zero);
    }

    private static Joystick Stick(UiFixture f)
    {
        var area = f.World.CreateObject("joystick", f.Canvas.Transform).AddComponent<UIRect>();
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        area.sizeDelta = Vector2.Zero;
        var stick = f.With<Joystick>(area);
        stick.handleRange = 100f;
        return stick;
    }

    private static Button NewButton(UiFixture f, string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var rect = f.Element(name, centre, size, parent);
        f.With<Image>(rect);
        return f.With<Button>(rect);
    }

    public static TheoryData<float, float, PadButton[], float, float> WalkCases => new()
    {
        { 0.5f, 0f, [], 0.5f, 0f },                                    // half a push walks at half speed
        { 0.3f, -0.4f, [], 0.3f, -0.4f },
        { 1f, 1f, [], MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },            // a square pad's corner is capped at length 1
        { 0.1f, 0.05f, [], 0f, 0f },                                   // a stick at rest (worn) does not creep
        { 0f, 0f, [PadButton.Up], 0f, 1f },                            // the d-pad walks too
        { 0f, 0f, [PadButton.Down, PadButton.Left], -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { 0.6f, 0f, [PadButton.Up], 0.6f, 0f },                        // the stick wins over the d-pad
    };

    [Theory]
    [MemberData(nameof(WalkCases))]
    public void The_pad_walks_the_stick_like_a_finger_deflecting_it_as_far(float x, float y, PadButton[] held, float ex, float ey)
    {
        Joystick stick = null!;
        using var ui = new UiFixture(f => stick = Stick(f));
        Pad(ui, new Vector2(x, y), held);
        Assert.True(Vector2.Distance(new Vector2(ex, ey), stick.Direction) < 1e-4f, $"got {stick.Direction}");
        Assert.Equal(stick.Direction != Vector2.Zero, stick.IsPadDriven);

        // The same deflection by a finger dragged that far gives the same reading.
        if (x * x + y * y <= 1f && held.Length == 0 && stick.Direction != Vector2.Zero)
        {
            var start = new Vector2(400, 300);
            ui.Frame(start, true);
            ui.Frame(start + new Vector2(x, y) * 100f, true);
            Assert.True(Vector2.Distance(new Vector2(ex, ey), stick.Direction) < 1e-3f);
            ui.Frame(start, false);
        }
    }

    [Fact]
    public void Keys_win_over_the_pad_and_a_pad_that_goes_away_stops_walking()
    {
        Joystick stick = null!;
        using var ui = new UiFixture(f => stick = Stick(f));
        InputState.BeginFrame();
        InputState.SetKey(Key.A, true);
        Gamepad.SetConnected(true);
        Gamepad.SetLeftStick(new Vector2(0, 1));
        ui.Host.Step();
        Assert.Equal(new Vector2(-1, 0), stick.Direction);
        Assert.True(stick.IsKeyDriven);

        InputState.BeginFrame();
        InputState.SetKey(Key.A, false);
        Gamepad.SetConnected(false);
        Gamepad.SetLeftStick(new Vector2(0, 1));
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// The HUD's button, and a panel over it: a backdrop over the whole screen whose click closes the panel,
    /// and a window with four buttons in two rows.
    /// </summary>
    private sealed class PanelScene : IDisposable
    {
        public readonly UiFixture Ui;
        public Joystick Stick = null!;
        public Button Hud = null!, Backdrop = null!, TopLeft = null!, TopRight = null!, BottomLeft = null!, BottomRight = null!;
        public SceneObject Panel = null!;

        public PanelScene(bool panelOpen = true)
        {
            Ui = new UiFixture(f =>
            {
                Stick = Stick(f);
                Hud = NewButton(f, "hud.menu", new Vector2(1220, 660), new Vector2(80, 80));
                Panel = f.World.CreateObject("panel", f.Canvas.Transform);
                var full = Panel.AddComponent<UIRect>();
                full.anchorMin = Vector2.Zero;
                full.anchorMax = Vector2.One;
                full.sizeDelta = Vector2.Zero;
                var backdropRect = f.World.CreateObject("backdrop", Panel.Transform).AddComponent<UIRect>();
                backdropRect.anchorMin = Vector2.Zero;
                backdropRect.anchorMax = Vector2.One;
                backdropRect.sizeDelta = Vector2.Zero;
                f.With<Image>(backdropRect);
                Backdrop = f.With<Button>(backdropRect);
                Backdrop.Clicked += () => Panel.SetActive(false);
                TopLeft = NewButton(f, "tl", new Vector2(540, 420), new Vector2(160, 80), Panel.Transform);
                TopRight = NewButton(f, "tr", new Vector2(740, 420), new Vector2(160, 80), Panel.Transform);
                BottomLeft = NewButton(f, "bl", new Vector2(540, 300), new Vector2(160, 80), Panel.Transform);
                BottomRight = NewButton(f, "br", new Vector2(740, 300), new Vector2(160, 80), Panel.Transform);
                Panel.SetActive(panelOpen);
            });
        }

        public FocusNavigator Navigator => Ui.World.GetSystem<FocusNavigator>();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void In_an_open_panel_the_pad_moves_the_focus_over_its_buttons_a_clicks_and_b_closes_it()
    {
        using var s = new PanelScene();
        var ui = s.Ui;
        Pad(ui, Vector2.Zero); // the pad was plugged in before

        Press(ui, PadButton.A); // the first touch of the pad only shows the focus
        Assert.True(s.Navigator.FocusVisible && s.Navigator.CapturesPad);
        Assert.Same(s.TopLeft, s.Navigator.Focused);
        Assert.Equal(0, s.TopLeft.ClickCount);
        Assert.DoesNotContain(s.Hud, s.Navigator.Reachable); // under the backdrop
        Assert.DoesNotContain(s.Backdrop, s.Navigator.Reachable);

        Press(ui, PadButton.Right);
        Assert.Same(s.TopRight, s.Navigator.Focused);
        Press(ui, PadButton.Right); // nothing further right: the focus stays
        Assert.Same(s.TopRight, s.Navigator.Focused);
        Pad(ui, new Vector2(0.1f, -0.9f)); // a push of the stick steps once, however long it is held
        Pad(ui, new Vector2(0.1f, -0.9f));
        Assert.Same(s.BottomRight, s.Navigator.Focused);
        Assert.Equal(Vector2.Zero, s.Stick.Direction); // and does not walk while the panel is open
        Pad(ui, Vector2.Zero);
        Pad(ui, new Vector2(-1f, 0f));
        Assert.Same(s.BottomLeft, s.Navigator.Focused);
        Pad(ui, Vector2.Zero);

        Press(ui, PadButton.A);
        Assert.Equal(1, s.BottomLeft.ClickCount);
        Assert.Equal(0, s.TopLeft.ClickCount + s.TopRight.ClickCount + s.BottomRight.ClickCount + s.Hud.ClickCount);

        Press(ui, PadButton.B);
        Assert.False(s.Panel.ActiveSelf);
        Assert.Equal(1, s.Backdrop.ClickCount);

        // Panel closed: the stick walks again, the focus falls on the HUD's button, A clicks it; B does nothing.
        Pad(ui, new Vector2(0f, 0.8f));
        Assert.False(s.Navigator.CapturesPad);
        Assert.Equal(new Vector2(0f, 0.8f), s.Stick.Direction);
        Assert.Same(s.Hud, s.Navigator.Focused);
        Press(ui, PadButton.B);
        Press(ui, PadButton.A);
        Assert.Equal(1, s.Hud.ClickCount);
    }

    [Fact]
    public void Shoulders_cycle_the_focus_without_a_panel_and_the_mouse_hides_it()
    {
        Button first = null!, second = null!;
        using var ui = new UiFixture(f =>
        {
            Stick(f);
            first = NewButton(f, "first", new Vector2(100, 660), new Vector2(80, 80));
            second = NewButton(f, "second", new Vector2(1200, 660), new Vector2(80, 80));
        });
        var navigator = ui.World.GetSystem<FocusNavigator>();
        Pad(ui, Vector2.Zero);
        Press(ui, PadButton.RightShoulder);
        Assert.Same(first, navigator.Focused);
        Press(ui, PadButton.RightShoulder);
        Assert.Same(second, navigator.Focused);
        Press(ui, PadButton.RightShoulder);
        Assert.Same(first, navigator.Focused);
        Press(ui, PadButton.LeftShoulder);
        Assert.Same(second, navigator.Focused);

        ui.Frame(new Vector2(640, 200), false); // the mouse moves: the focus goes out of view
        Assert.False(navigator.FocusVisible);
        Press(ui, PadButton.A); // brings it back without clicking
        Assert.True(navigator.FocusVisible);
        Assert.Equal(0, first.ClickCount + second.ClickCount);
    }

    [Fact]
    public void A_button_held_as_the_pad_comes_is_not_a_press()
    {
        using var s = new PanelScene();
        Pad(s.Ui, Vector2.Zero);
        Press(s.Ui, PadButton.Up); // focus in view
        // The game reads input again after the window's menu (which reset it) while A, that chose "Resume", is still down.
        InputState.Reset();
        Pad(s.Ui, Vector2.Zero, PadButton.A);
        Pad(s.Ui, Vector2.Zero, PadButton.A);
        Assert.Equal(0, s.TopLeft.ClickCount);
        Pad(s.Ui, Vector2.Zero);
        Press(s.Ui, PadButton.A);
        Assert.Equal(1, s.TopLeft.ClickCount);
    }

    [Fact]
    public void Without_a_pad_nothing_has_the_focus_and_no_rumble_is_asked_for()
    {
        using var s = new PanelScene();
        s.Ui.Tap(new Vector2(10, 10));
        Assert.False(s.Navigator.FocusVisible);
        Assert.Null(s.Navigator.Focused);

        var vibrator = new PadVibrator();
        vibrator.Vibrate(200);
        Assert.Equal(0, Gamepad.TakeRumble());
        Pad(s.Ui, Vector2.Zero);
        vibrator.Vibrate(100);
        vibrator.Vibrate(200);
        vibrator.Vibrate(50);
        Assert.Equal(200, Gamepad.TakeRumble()); // the longest pulse asked for in the frame
        Assert.Equal(0, Gamepad.TakeRumble());
    }
}
