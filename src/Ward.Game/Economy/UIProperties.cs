using Ward.Engine.UI;

namespace Ward.Game.Economy;

/// <summary>The controls of one upgrade line of the panel: its buy button and its three labels.</summary>
public sealed class UIProperties
{
    /// <summary>Buys the next step; interactable only while the step exists and is affordable.</summary>
    public Button? button;

    /// <summary>Price of the next step, or "MAX".</summary>
    public Text? priceText;

    /// <summary>The track's value at the current level.</summary>
    public Text? fromText;

    /// <summary>The value at the next level (the current one again at the top).</summary>
    public Text? toText;
}
