using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Player;

/// <summary>Moves the player character from the on-screen stick and publishes whether it walks.</summary>
public sealed class JoystickMovement : Behaviour
{
    /// <summary><see cref="MoveState.Moving"/> while the stick is deflected and walking is allowed.</summary>
    [NotSceneData] public MoveState moveState = MoveState.NotMoving;
}
