using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// The on-screen stick. A pointer that goes down inside the joystick's area (its rectangle, or the whole
/// screen when it has none) and on no other element takes hold of it: a floating stick appears with its
/// origin under the pointer; a fixed one stays at its rectangle's centre. Moving the pointer deflects it,
/// up to <see cref="handleRange"/>; releasing it returns it to 0. While no pointer holds it, the W A S D and
/// arrow keys drive it (diagonals normalised), else the game pad's left stick or d-pad (<see cref="Gamepad.Walk"/>:
/// the same analogue deflection, length at most 1), unless an open panel has the pad (<see cref="FocusNavigator"/>).
/// <para><see cref="Horizontal"/> and <see cref="Vertical"/> lie in [−1, 1], <see cref="Direction"/> is their
/// vector with length at most 1; a deflection shorter than <see cref="deadZone"/> reads 0. The values are
/// updated at the start of each frame, before any frame step reads them.</para>
/// </summary>
public sealed class Joystick : Behaviour
{
    /// <summary>Deflections shorter than this (0–1) read 0.</summary>
    public float deadZone = 0.1f;

    /// <summary>
    /// Distance from the origin at which the stick is fully deflected: canvas units of the joystick's canvas
    /// (pixels at the reference resolution), plain pixels outside a canvas.
    /// </summary>
    public float handleRange = 100f;

    /// <summary>The stick appears where the pointer went down (else at its rectangle's centre).</summary>
    public bool floating = true;

    /// <summary>The movement keys drive the stick while no pointer holds it.</summary>
    public bool keyboardInput = true;

    /// <summary>Whether a renderer shows a floating stick while nothing holds it.</summary>
    public bool showWhenReleased;

    /// <summary>Deflection along x in [−1, 1].</summary>
    public float Horizontal => Direction.X;

    /// <summary>Deflection along y in [−1, 1].</summary>
    public float Vertical => Direction.Y;

    /// <summary>(<see cref="Horizontal"/>, <see cref="Vertical"/>); length at most 1, zero inside the dead zone.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>A pointer holds the stick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The keys drive the stick this frame (no pointer holds it and a movement key is down).</summary>
    public bool IsKeyDriven { get; private set; }

    /// <summary>The game pad drives the stick this frame (no pointer holds it, no movement key is down, the pad walks).</summary>
    public bool IsPadDriven { get; private set; }

    /// <summary>The pointer that holds the stick.</summary>
    public int PointerId { get; private set; }

    /// <summary>Centre of the stick on the screen in pixels (bottom-left origin), for drawing.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Where the knob is drawn, in pixels: the origin plus the clamped deflection.</summary>
    public Vector2 HandlePosition { get; private set; }

    /// <summary><see cref="handleRange"/> in pixels.</summary>
    public float RadiusPixels => handleRange * (GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f);

    /// <summary>Whether a renderer should draw the stick now.</summary>
    public bool IsVisible => IsHeld || !floating || showWhenReleased;

    /// <summary>Whether a pointer going down at <paramref name="screen"/> (on no other element) may take the stick.</summary>
    public bool AreaContains(Vector2 screen) => GetComponent<UIRect>() is not { } rect || rect.ContainsScreenPoint(screen);

    /// <summary>A pointer takes hold of the stick at <paramref name="screen"/>.</summary>
    public void Press(Vector2 screen, int pointerId = 0)
    {
        IsHeld = true;
        PointerId = pointerId;
        Origin = floating ? screen : RestCentre();
        Drag(screen);
    }

    /// <summary>The holding pointer moved to <paramref name="screen"/>.</summary>
    public void Drag(Vector2 screen)
    {
        if (!IsHeld) return;
        var radius = RadiusPixels;
        var raw = radius > 0f ? (screen - Origin) / radius : Vector2.Zero;
        Direction = Shape(raw);
        var clamped = raw.LengthSquared() > 1f ? Vector2.Normalize(raw) : raw;
        HandlePosition = Origin + clamped * radius;
    }

    /// <summary>The holding pointer let go: the stick returns to rest.</summary>
    public void Release()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
        Origin = HandlePosition = RestCentre();
    }

    /// <summary>Applies the keys when no pointer holds the stick; the router calls it at the start of each frame.</summary>
    public void UpdateKeys()
    {
        if (IsHeld) { IsKeyDriven = IsPadDriven = false; return; }
        var keys = keyboardInput ? InputState.MoveKeys : Vector2.Zero;
        IsKeyDriven = keys != Vector2.Zero;
        var pad = !IsKeyDriven && Gamepad.Connected && !World.GetSystem<FocusNavigator>().CapturesPad ? Gamepad.Walk : Vector2.Zero;
        IsPadDriven = pad != Vector2.Zero;
        Direction = Shape(IsKeyDriven ? keys : pad);
        Origin = RestCentre();
        HandlePosition = Origin + Direction * RadiusPixels;
    }

    /// <summary>Length at most 1 and 0 inside the dead zone; no rescaling above it.</summary>
    private Vector2 Shape(Vector2 raw)
    {
        var lengthSquared = raw.LengthSquared();
        if (lengthSquared < deadZone * deadZone || lengthSquared == 0f) return Vector2.Zero;
        return lengthSquared > 1f ? raw / MathF.Sqrt(lengthSquared) : raw;
    }

    private Vector2 RestCentre()
    {
        if (GetComponent<UIRect>() is { } rect) return rect.ScreenRect.Center;
        return new Vector2(Platform.Screen.Width * 0.5f, Platform.Screen.Height * 0.25f);
    }

    /// <summary>Registers with the world's pointer router (runs when enabled).</summary>
    protected internal override void OnEnabled()
    {
        World.GetSystem<LayoutSystem>();
        World.GetSystem<FocusNavigator>();
        World.GetSystem<PointerRouter>().Add(this);
        Release();
    }

    /// <summary>Lets go and leaves the router (runs when disabled or destroyed).</summary>
    protected internal override void OnDisabled()
    {
        Release();
        World.GetSystem<PointerRouter>().Remove(this);
    }
}
