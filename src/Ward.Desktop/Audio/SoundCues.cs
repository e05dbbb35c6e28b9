using Ward.Engine.Audio;
using Ward.Engine.Storage;
using Ward.Engine.UI;
using Ward.Game.Economy;

namespace Ward.Desktop.Audio;

/// <summary>
/// The interface's two sounds, played by the window for what the game shows: a click when a
/// button is clicked (unless the button's own calls already play one), and a coin each time the
/// money total grows as a money piece reaches the counter. Both go through the audio back end,
/// so the master volume — the sound setting — applies, and nothing sounds without a device.
/// </summary>
internal sealed class SoundCues(IAudioBackend audio)
{
    /// <summary>The click's own name in the scene's calls; a button that makes it needs no second click.</summary>
    public const string ClickOperation = "PlaySoundClick";

    private static readonly AudioClip Click = new("click", 0.04f);
    private static readonly AudioClip Coin = new("coin", 0.26f);
    private const double CoinGapSeconds = 0.045;

    private readonly Dictionary<Button, int> clicks = new(ReferenceEqualityComparer.Instance);
    private const int MostPendingCoins = 8;

    private float lastMoney = float.NaN;
    private double lastCoinAt = double.NegativeInfinity;
    private int pendingCoins;

    /// <summary>Sounds the click now (the pause menu's own buttons).</summary>
    public void PlayClick() => audio.Play(new AudioPlayback(null, Click, 0.8f, false, true));

    /// <summary>Called for each button the interface draws: a click since the last look sounds once.</summary>
    public void SeeButton(Button button)
    {
        var count = button.ClickCount;
        if (!clicks.TryGetValue(button, out var seen))
        {
            clicks[button] = count;
            if (clicks.Count > 4096) clicks.Clear(); // buttons of unloaded scenes
            return;
        }
        if (count == seen) return;
        clicks[button] = count;
        if (!PlaysItsOwnClick(button)) PlayClick();
    }

    /// <summary>
    /// Once per frame after the tick: each frame in which the money total grew owes a coin; owed coins
    /// sound at least a short gap apart, so a burst of arrivals is heard as a quick run of coins.
    /// </summary>
    public void Update(double realTime)
    {
        var money = Prefs.GetFloat(MoneyManager.TotalMoneyKey);
        if (!float.IsNaN(lastMoney) && money > lastMoney) pendingCoins = Math.Min(pendingCoins + 1, MostPendingCoins);
        lastMoney = money;
        if (pendingCoins == 0 || realTime - lastCoinAt < CoinGapSeconds) return;
        audio.Play(new AudioPlayback(null, Coin, 0.7f, false, true));
        lastCoinAt = realTime;
        pendingCoins--;
    }

    /// <summary>Forgets the money seen (a reset or a new scene starts the count afresh).</summary>
    public void Reset()
    {
        lastMoney = float.NaN;
        pendingCoins = 0;
    }

    private static bool PlaysItsOwnClick(Button button)
    {
        var calls = button.onClick;
        for (var i = 0; i < calls.Count; i++)
            if (calls[i] is { } call && string.Equals(call.operation, ClickOperation, StringComparison.Ordinal)) return true;
        return false;
    }
}
