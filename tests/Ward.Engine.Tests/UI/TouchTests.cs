/*
 * Checks how several fingers are reduced to one pointer and how the interface reacts to it. The
 * first test drives a TouchTracker alone and records its pointer frame by frame. The second passes
 * fingers through Touch, which hands the tracker's pointer to InputState and steps the host, and
 * then looks at a joystick and a button. A tracker remembers the finger it follows, so one
 * instance has to see all frames of a test in order.
 */
using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

[Collection("Static state")]
public sealed class TouchTests
{
    private static TouchPoint Finger(int id, float x, float y) => new(id, new Vector2(x, y));

    [Fact]
    public void The_first_finger_is_followed_by_its_id_and_released_where_it_lifted()
    {
        var tracker = new TouchTracker();
        var seen = new List<string>();
        // Turns the tracker's state after each frame into one string, so nine frames give nine
        // entries to compare.
        void Frame(params TouchPoint[] touches)
        {
            tracker.Next(touches);
            seen.Add(tracker.Pointer is { } p ? $"{p.Id} {p.Position.X},{p.Position.Y} {(p.Held ? "held" : "up")}" : "none");
        }
        Frame(Finger(5, 100, 100));
        Frame(Finger(7, 900, 500), Finger(5, 120, 110));  // a second finger comes; the device lists it first
        Frame(Finger(7, 950, 520));                       // the first lifts: released where it was, not moved to the second
        Frame(Finger(7, 960, 530));                       // the finger already down is not taken up
        Frame();
        Frame(Finger(9, 300, 200));                       // a new finger is
        Frame(Finger(9, 310, 205));
        Frame();
        Frame();
        // The release is reported for one frame, at the last known position, and then the pointer
        // is gone. Finger 7 never appears, although it stays down after finger 5 has lifted.
        Assert.Equal(
        [
            "5 100,100 held", "5 120,110 held", "5 120,110 up", "none", "none",
            "9 300,200 held", "9 310,205 held", "9 310,205 up", "none",
        ], seen);
    }

    /// <summary>A frame of the interface with these fingers, through the tracker, as the window feeds them.</summary>
    private static void Touch(UiFixture ui, TouchTracker tracker, params TouchPoint[] touches)
    {
        // The tracker has to take in the new touches before its Pointer is read, and the input
        // must be complete before the step.
        tracker.Next(touches);
        InputState.BeginFrame();
        // With no pointer to report, the branch below keeps the last position and only marks it as
        // not held, so the pointer does not jump.
        if (tracker.Pointer is { } p) InputState.SetPointer(p.Position, p.Held, p.Id);
        else InputState.SetPointer(InputState.PointerPosition, false);
        ui.Host.Step();
    }

    [Fact]
    public void A_finger_drags_the_stick_a_second_finger_neither_steals_it_nor_clicks_and_a_tap_clicks_a_button()
    {
        Joystick stick = null!;
        Button button = null!;
        using var ui = new UiFixture(f =>
        {
            var area = f.World.CreateObject("joystick", f.Canvas.Transform).AddComponent<UIRect>();
            area.anchorMin = Vector2.Zero;
            area.anchorMax = Vector2.One;
            area.sizeDelta = Vector2.Zero;
            stick = f.With<Joystick>(area);
            stick.handleRange = 100f;
            // Created after the full-screen stick, so the button lies above it and gets presses on
            // its own area.
            var rect = f.Element("button", new Vector2(1200, 650), new Vector2(100, 100));
            f.With<Image>(rect);
            button = f.With<Button>(rect);
        });
        var tracker = new TouchTracker();

        Touch(ui, tracker, Finger(3, 400, 300));
        Touch(ui, tracker, Finger(3, 460, 300));
        Assert.True(stick.IsHeld);
        // The finger's id reaches the stick through SetPointer.
        Assert.Equal(3, stick.PointerId);
        // 60 pixels to the right of the press, out of a range of 100.
        Assert.Equal(new Vector2(0.6f, 0f), stick.Direction);

        Touch(ui, tracker, Finger(8, 1200, 650), Finger(3, 400, 380)); // a second finger on the button while walking
        // The second finger lifts over the button while the first stays 80 pixels above its
        // origin: the direction remains 0.8 upwards and no click is counted.
        Touch(ui, tracker, Finger(3, 400, 380));
        Assert.Equal(new Vector2(0f, 0.8f), stick.Direction);
        Assert.Equal(0, button.ClickCount);

        Touch(ui, tracker);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        Touch(ui, tracker, Finger(4, 1195, 655)); // a tap on the button
        // The lift carries no touch, so the click depends on the tracker reporting the release at
        // the last position, still over the button.
        Touch(ui, tracker);
        Assert.Equal(1, button.ClickCount);
        Assert.False(stick.IsHeld);
    }
}
