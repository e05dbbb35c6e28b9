namespace Ward.Engine.Input;

/// <summary>The game pad's buttons, by their place on a common controller (A the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y,
    Start, Back,
    Up, Down, Left, Right,
    LeftShoulder, RightShoulder,
}
