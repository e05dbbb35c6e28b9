using Ward.Engine.Scene;

namespace Ward.Game.Economy;

/// <summary>One money piece of the stack at the cash desk.</summary>
public sealed class Money : Behaviour
{
    /// <summary>Value of the piece, added to the total when it is collected.</summary>
    public float amount;
}
