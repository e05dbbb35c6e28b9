/*
 * Puts a joystick that fills the canvas into a small scene and checks the direction it reports for
 * keys, pointer drags and both together. Scene builds the stick and a Reader, then each test feeds
 * input frame by frame and compares Direction with the pointer's offset divided by the handle
 * range. Reader copies Direction during its own frame step, which shows whether the stick was
 * updated earlier in the same step. Input lives in static state, so a test releases or replaces
 * what it pressed before it starts another gesture.
 */
using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

/// <summary>
/// Classes that share this collection name do not run in parallel, which matters because the tests
/// write to the static InputState.
/// </summary>
[Collection("Static state")]
public sealed class JoystickTests
{
    /// <summary>Reads the stick in its frame step, as the movement reader does.</summary>
    public sealed class Reader : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first frame step, because OnFrame dereferences it without a
        /// check.
        /// </summary>
        public Joystick? stick;
        public Vector2 seen;
        protected internal override void OnFrame() => seen = stick!.Direction;
    }

    /// <summary>
    /// The caller owns the returned fixture and disposes it. The stick and reader are assigned
    /// inside the callback, so the fixture has to run it before its constructor returns.
    /// </summary>
    private static (UiFixture Ui, Joystick Stick, Reader Reader) Scene(bool withButton = false)
    {
        Joystick? stick = null;
        Reader? reader = null;
        var ui = new UiFixture(f =>
        {
            var area = f.World.CreateObject("joystick", f.Canvas.Transform).AddComponent<UIRect>();
            // Anchors at opposite corners with a zero sizeDelta make the area as large as the
            // canvas, so a press on any free spot lands on the stick.
            area.anchorMin = Vector2.Zero;
            area.anchorMax = Vector2.One;
            area.sizeDelta = Vector2.Zero;
            stick = f.With<Joystick>(area);
            // With a range of 100 at scale 1, an offset of 50 pixels reads as 0.5.
            stick.handleRange = 100f;
            if (withButton)
            {
                // Created after the stick, so it lies above it and takes presses between (1150,
                // 600) and (1250, 700).
                var button = f.Element("button", new Vector2(1200, 650), new Vector2(100, 100));
                f.With<Image>(button);
                f.With<Button>(button);
            }
            reader = f.World.CreateObject("reader").AddComponent<Reader>();
            reader.stick = stick;
        });
        return (ui, stick!, reader!);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Opposite keys cancel to zero, and two keys for one direction count once: W, Up and D give
    /// (0.707, 0.707), where adding both up keys would give (0.447, 0.894).
    /// </summary>
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { [Key.W], 0f, 1f },
        { [Key.Up], 0f, 1f },
        { [Key.S], 0f, -1f },
        { [Key.A], -1f, 0f },
        { [Key.Right], 1f, 0f },
        { [Key.W, Key.D], MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { [Key.Down, Key.Left], -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { [Key.W, Key.S], 0f, 0f },
        { [Key.W, Key.Up, Key.D], MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { [], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_drive_the_stick_with_diagonals_normalised_before_frame_steps_read_it(Key[] keys, float x, float y)
    {
        var (ui, stick, reader) = Scene();
        using (ui)
        {
            ui.Keys(keys);
            AssertNear(new Vector2(x, y), stick.Direction);
            Assert.Equal(x, stick.Horizontal, 5);
            Assert.Equal(y, stick.Vertical, 5);
            // Equal values show that the stick was updated before the reader's OnFrame in the same
            // step.
            AssertNear(stick.Direction, reader.seen);
            Assert.True(stick.Direction.Length() <= 1f + 1e-6f);
            ui.Keys();
            Assert.Equal(Vector2.Zero, stick.Direction);
        }
    }

    [Fact]
    public void A_drag_on_free_screen_floats_the_stick_under_the_pointer_and_release_zeroes_it()
    {
        var (ui, stick, reader) = Scene();
        using (ui)
        {
            Assert.False(stick.IsHeld);
            // The press frame only sets the origin; with no offset from it yet, the direction is
            // zero.
            ui.Frame(new Vector2(300, 200), true);
            Assert.True(stick.IsHeld);
            Assert.Equal(new Vector2(300, 200), stick.Origin);
            Assert.Equal(Vector2.Zero, stick.Direction);

            ui.Frame(new Vector2(350, 200), true);
            AssertNear(new Vector2(0.5f, 0f), stick.Direction);
            AssertNear(new Vector2(0.5f, 0f), reader.seen);

            // The pointer is 300 pixels above the origin, but the handle stops at the range: 200 +
            // 100 = 300, a direction of length 1.
            ui.Frame(new Vector2(300, 500), true);
            AssertNear(new Vector2(0f, 1f), stick.Direction);
            Assert.Equal(new Vector2(300, 300), stick.HandlePosition);

            ui.Frame(new Vector2(300, 500), false);
            Assert.False(stick.IsHeld);
            Assert.Equal(Vector2.Zero, stick.Direction);
        }
    }

    [Fact]
    public void A_deflection_inside_the_dead_zone_reads_zero()
    {
        var (ui, stick, _) = Scene();
        using (ui)
        {
            ui.Frame(new Vector2(300, 200), true);
            // An offset of 9 gives 0.09 and reads zero, while 11 gives 0.11 and is reported
            // unchanged, not rescaled from the edge of the dead zone.
            ui.Frame(new Vector2(309, 200), true);
            Assert.Equal(Vector2.Zero, stick.Direction);
            ui.Frame(new Vector2(311, 200), true);
            AssertNear(new Vector2(0.11f, 0f), stick.Direction);
        }
    }

    [Fact]
    public void A_press_on_another_element_does_not_take_the_stick_and_a_held_pointer_beats_the_keys()
    {
        var (ui, stick, _) = Scene(withButton: true);
        using (ui)
        {
            ui.Frame(new Vector2(1200, 650), true);
            // The pointer is now over free screen, but the press began on the button and stays
            // with it.
            ui.Frame(new Vector2(1000, 650), true);
            Assert.False(stick.IsHeld);
            Assert.Equal(Vector2.Zero, stick.Direction);
            ui.Frame(new Vector2(1000, 650), false);

            ui.Frame(new Vector2(300, 300), true);
            // Key and pointer must arrive in one frame, so the input is set by hand: begin the
            // frame, write the state, then step.
            InputState.BeginFrame();
            InputState.SetKey(Key.W, true);
            InputState.SetPointer(new Vector2(250, 300), true);
            ui.Host.Step();
            // 50 pixels left of the origin gives -0.5; had W won, the result would be (0, 1).
            AssertNear(new Vector2(-0.5f, 0f), stick.Direction);
        }
    }

    [Fact]
    public void The_stick_radius_scales_with_its_canvas()
    {
        // 1280 × 720 layout on a 2560 × 1440 screen: 100 canvas units are 200 pixels.
        Joystick? stick = null;
        using var ui = new UiFixture(f => stick = f.World.CreateObject("stick", f.Canvas.Transform).AddComponent<Joystick>(), 2560, 1440);
        ui.Frame(new Vector2(1000, 500), true);
        // The test leaves handleRange at its default, so 100 pixels out of 200 read as 0.5;
        // without canvas scaling they would read as 1.
        ui.Frame(new Vector2(1100, 500), true);
        AssertNear(new Vector2(0.5f, 0f), stick!.Direction);
    }
}
