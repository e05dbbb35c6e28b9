using Ward.Desktop.Input;
using Ward.Engine.Input;

namespace Ward.Desktop.Tests.Input;

/// <summary>
/// The window's per-frame reading of a key through <see cref="PressLatch"/> into the game's
/// <see cref="InputState"/>: what the game sees frame by frame for a sequence of device readings.
/// </summary>
[Collection("Static state")]
public sealed class PressLatchTests
{
    // Each frame: (held at the poll, a press event arrived since the previous poll).
    public static TheoryData<string, (bool Held, bool Pressed)[], string> Sequences => new()
    {
        // A tap whose press and release both fell between two polls: down for one frame, then up.
        { "tap inside one frame", [(false, true), (false, false), (false, false)], "DU." },
        { "press held over frames", [(true, true), (true, false), (false, false)], "DHU" },
        { "nothing", [(false, false), (false, false)], ".." },
        // Released and pressed again between two polls while the game saw it held: the release and the new press both show.
        { "second tap while held", [(true, true), (false, true), (false, false), (false, false)], "DUDU" },
        { "two taps in two frames", [(false, true), (false, true), (false, false)], "DUD" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_press_reaches_the_game_as_one_down_edge(string name, (bool Held, bool Pressed)[] frames, string expected)
    {
        InputState.Reset();
        var latch = new PressLatch();
        var seen = "";
        foreach (var (held, pressed) in frames)
        {
            InputState.BeginFrame();
            InputState.SetKey(Key.Space, latch.Next(held, pressed));
            seen += InputState.IsKeyDown(Key.Space) ? "D" : InputState.IsKeyUp(Key.Space) ? "U" : InputState.IsKeyHeld(Key.Space) ? "H" : ".";
        }
        InputState.Reset();
        Assert.True(expected == seen, $"{name}: the game saw {seen}, expected {expected} (D down, H held, U up, . nothing)");
    }
}
