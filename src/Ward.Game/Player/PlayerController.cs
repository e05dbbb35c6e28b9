using Ward.Game.Core;

namespace Ward.Game.Player;

/// <summary>The player's carrying logic; rooms recognise the player by this component.</summary>
public sealed class PlayerController : Singleton<PlayerController>
{
}
