using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Autopilot;

/// <summary>
/// The autopilot's one finger on the screen. It holds the on-screen stick down on an empty spot and drags it
/// to steer, lets go of it to click a button (press on the button's centre, release there one frame later),
/// and falls back to the movement keys while no free spot for the stick exists (a panel covers the screen).
/// Each frame it writes exactly one pointer state into <see cref="InputState"/>.
/// </summary>
internal sealed class PointerHand
{
    // Deflections are kept inside the handle range so that the stick reports them unclamped.
    private const float MaxDeflection = 0.98f;

    // With no free spot for the stick, look again only this often (a panel rarely goes at once).
    private const double OriginRetryInterval = 0.5;

    // Where on a button a click is tried, as fractions of its rectangle: the middle, then near each corner.
    private static readonly Vector2[] ClickSpots = [new(0.5f, 0.5f), new(0.1f, 0.1f), new(0.9f, 0.1f), new(0.1f, 0.9f), new(0.9f, 0.9f)];

    private Joystick? joystick;
    private Vector2 origin;
    private bool hasOrigin;
    private double retryOriginAt;
    private bool held;
    private bool pressedBefore;
    private Vector2 position;
    private ClickPhase click;
    private Vector2 clickAt;

    /// <summary>The stick this hand drives; looked up again when it is gone.</summary>
    public Joystick? Joystick => joystick;

    /// <summary>A click is in progress (it takes three frames: let go, press, release).</summary>
    public bool IsClicking => click != ClickPhase.None;

    /// <summary>Clicks done since the hand was made.</summary>
    public int Clicks { get; private set; }

    /// <summary>
    /// Starts clicking <paramref name="button"/> at a point of its rectangle on screen where a press reaches it (its
    /// centre, else a point near one of its corners, when something is drawn over the middle); false when none does.
    /// </summary>
    public bool BeginClick(World world, Button button)
    {
        if (IsClicking) return false;
        var rect = button.GetComponent<UIRect>();
        if (rect is null) return false;
        var r = rect.ScreenRect;
        var router = world.GetSystem<PointerRouter>();
        for (var i = 0; i < ClickSpots.Length; i++)
        {
            var at = r.Min + r.Size * ClickSpots[i];
            var hit = router.Raycast(at);
            if (!ReferenceEquals(PointerRouter.FindHandler<IPointerClickHandler>(hit?.SceneObject), button.SceneObject)) continue;
            clickAt = at;
            click = ClickPhase.LetGo;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Writes this frame's pointer: the next step of a click, else the stick deflected by <paramref name="stick"/>
    /// (length at most 1; zero holds the stick still).
    /// </summary>
    public void Apply(World world, Vector2 stick)
    {
        InputState.BeginFrame();
        ClearKeys();
        if (IsClicking)
        {
            StepClick();
            return;
        }
        if (!joystick.Exists() || !joystick.IsActiveAndEnabled)
        {
            joystick = world.FindFirst<Joystick>();
            hasOrigin = false;
        }
        if (joystick is null)
        {
            Release();
            return;
        }
        if (!held && (!hasOrigin || !IsFree(world, origin)) && world.Clock.Time >= retryOriginAt)
        {
            hasOrigin = FindOrigin(world, joystick, out origin);
            if (!hasOrigin) retryOriginAt = world.Clock.Time + OriginRetryInterval;
        }
        if (!hasOrigin)
        {
            // Nowhere to put a finger on the stick: steer with the keys, as a person at a keyboard would.
            Release();
            if (joystick.keyboardInput) PressKeys(stick);
            return;
        }
        if (held && !joystick.IsHeld && pressedBefore)
        {
            // The stick did not take the press (something else had the pointer, or it was held already when the
            // hand started): let go this frame and press again in the next.
            Release();
            return;
        }
        if (!held)
        {
            // The press itself centres a floating stick under the finger; the drag starts next frame.
            held = true;
            pressedBefore = false;
            position = origin;
        }
        else
        {
            pressedBefore = true;
            var length = stick.Length();
            var d = length > MaxDeflection ? stick * (MaxDeflection / length) : stick;
            position = StickCentre() + d * joystick.RadiusPixels;
        }
        InputState.SetPointer(position, true);
    }

    /// <summary>Lets go of the screen (keys released too).</summary>
    public void Release()
    {
        held = false;
        InputState.SetPointer(position, false);
    }

    private Vector2 StickCentre() => joystick!.IsHeld ? joystick.Origin : origin;

    private void StepClick()
    {
        switch (click)
        {
            case ClickPhase.LetGo:
                // A held stick must be let go first, or the press would not be a new one.
                Release();
                click = ClickPhase.Press;
                break;
            case ClickPhase.Press:
                position = clickAt;
                InputState.SetPointer(clickAt, true);
                click = ClickPhase.Up;
                break;
            case ClickPhase.Up:
                position = clickAt;
                InputState.SetPointer(clickAt, false);
                click = ClickPhase.None;
                Clicks++;
                break;
        }
    }

    /// <summary>A point inside the stick's area that no interface element covers: its centre, else the first free point of a grid over the area.</summary>
    private static bool FindOrigin(World world, Joystick stick, out Vector2 point)
    {
        var rect = stick.GetComponent<UIRect>();
        Vector2 min, max;
        if (rect is not null)
        {
            var r = rect.ScreenRect;
            min = r.Min;
            max = r.Max;
        }
        else
        {
            min = Vector2.Zero;
            max = new Vector2(Screen.Width, Screen.Height);
        }
        // The lower middle of the area first: where a thumb rests.
        point = new Vector2((min.X + max.X) * 0.5f, min.Y + (max.Y - min.Y) * 0.3f);
        if (IsFree(world, point) && stick.AreaContains(point)) return true;
        const int steps = 8;
        for (var j = 1; j < steps; j++)
        {
            for (var i = 1; i < steps; i++)
            {
                point = new Vector2(min.X + (max.X - min.X) * i / steps, min.Y + (max.Y - min.Y) * j / steps);
                if (IsFree(world, point) && stick.AreaContains(point)) return true;
            }
        }
        return false;
    }

    private static bool IsFree(World world, Vector2 point) => world.GetSystem<PointerRouter>().Raycast(point) is null;

    private static void PressKeys(Vector2 stick)
    {
        // Eight directions: a key is held when the stick leans that way by more than 22.5 degrees' worth.
        const float lean = 0.38f;
        var length = stick.Length();
        if (length < 0.2f) return;
        var d = stick / length;
        InputState.SetKey(Key.D, d.X > lean);
        InputState.SetKey(Key.A, d.X < -lean);
        InputState.SetKey(Key.W, d.Y > lean);
        InputState.SetKey(Key.S, d.Y < -lean);
    }

    private static void ClearKeys()
    {
        InputState.SetKey(Key.W, false);
        InputState.SetKey(Key.A, false);
        InputState.SetKey(Key.S, false);
        InputState.SetKey(Key.D, false);
    }

    private enum ClickPhase { None, LetGo, Press, Up }
}
