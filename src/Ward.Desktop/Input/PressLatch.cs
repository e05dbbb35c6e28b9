namespace Ward.Desktop.Input;

/// <summary>
/// Turns one key or button, read once per frame, into the held state the game sees, so that a press
/// that began and ended between two frames still reaches the game as one press: it is reported held
/// for one frame and released at the next. The device gives two facts per frame: whether it is held
/// now and whether a press event arrived since the previous frame (the window's event queue keeps
/// those, its polled state does not).
/// </summary>
internal sealed class PressLatch
{
    private bool reported;
    private bool pending;

    /// <summary>What the game is told this frame.</summary>
    public bool Held => reported;

    /// <summary>Reads this frame's facts and returns the held state to report.</summary>
    public bool Next(bool heldNow, bool pressedSincePrevious)
    {
        bool next;
        if (pending)
        {
            // A press that came while the game still saw the previous one held: its down edge is now.
            pending = false;
            next = true;
        }
        else if (pressedSincePrevious && !heldNow)
        {
            // Pressed and already released. Reported up last frame: report it down for this frame.
            // Still reported down: report the release now and the new press at the next frame.
            next = !reported;
            pending = reported;
        }
        else next = heldNow;
        reported = next;
        return next;
    }

    /// <summary>Forgets everything (focus lost, menu opened).</summary>
    public void Reset()
    {
        reported = false;
        pending = false;
    }
}
