using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Core;

namespace Ward.Game.Presentation;

/// <summary>
/// Shows the current level's reward as "+$N" on the text of its object each time the object is shown, so that
/// the completion panel says what was paid. Without a level manager or a reward it shows nothing.
/// </summary>
public sealed class LevelRewardText : Behaviour
{
    /// <summary>The text to fill; found on the same object when not set.</summary>
    public Text? text;

    protected override void OnEnabled() => Refresh();

    /// <summary>Writes the reward of the level being played now.</summary>
    public void Refresh()
    {
        if (!text.Exists()) text = GetComponent<Text>();
        if (!text.Exists()) return;
        var levels = LevelManager.Instance;
        var reward = levels.Exists() ? levels.moneyToAdd : 0;
        text.text = reward > 0 ? "+" + MoneyFormat.Format(reward) : "";
    }
}
