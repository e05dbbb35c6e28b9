/*
 * Feeds pointer and key states into the static InputState frame by frame and checks the edges and
 * movement derived from them. Every frame must call BeginFrame before the new states are set,
 * since down, up and delta compare them with the frame before. The state is reset around each test
 * because it is shared.
 */
using System.Numerics;
using Ward.Engine.Input;

namespace Ward.Engine.Tests.Input;

[Collection("Static state")]
public sealed class InputStateTests : IDisposable
{
    public InputStateTests() => InputState.Reset();

    public void Dispose() => InputState.Reset();

    [Fact]
    public void Down_and_up_last_one_frame_and_held_lasts_while_pressed()
    {
        var seen = new List<string>();
        void Frame(bool pointer, bool space)
        {
            InputState.BeginFrame();
            InputState.SetPointer(new Vector2(10, 20), pointer);
            InputState.SetKey(Key.Space, space);
            seen.Add($"{InputState.PointerDown}{InputState.PointerHeld}{InputState.PointerUp} {InputState.IsKeyDown(Key.Space)}{InputState.IsKeyHeld(Key.Space)}{InputState.IsKeyUp(Key.Space)}");
        }
        // Pressed, pressed, released, released: down shows only in the first frame and up only in
        // the third.
        Frame(true, true);
        Frame(true, true);
        Frame(false, false);
        Frame(false, false);
        Assert.Equal(
        [
            "TrueTrueFalse TrueTrueFalse",
            "FalseTrueFalse FalseTrueFalse",
            "FalseFalseTrue FalseFalseTrue",
            "FalseFalseFalse FalseFalseFalse",
        ], seen);
    }

    [Fact]
    public void Pointer_delta_is_the_move_since_the_previous_frame()
    {
        // The first frame only sets the starting point; the delta is then (130 - 100, 90 - 100) =
        // (30, -10).
        InputState.BeginFrame();
        InputState.SetPointer(new Vector2(100, 100), false);
        InputState.BeginFrame();
        InputState.SetPointer(new Vector2(130, 90), true);
        Assert.Equal(new Vector2(30, -10), InputState.PointerDelta);
    }
}
