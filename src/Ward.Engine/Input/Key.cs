namespace Ward.Engine.Input;

/// <summary>The keys the game and its hosts use.</summary>
public enum Key
{
    W, A, S, D, Q, E, R, F, P, M,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}
