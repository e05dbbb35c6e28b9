using Ward.Engine.Audio;
using Ward.Engine.Storage;
using Ward.Engine.UI;
using Ward.Game.Economy;
using Ward.Game.Presentation;

namespace Ward.Desktop.Audio;

/// <summary>
/// The sounds the window plays for what the game shows: a click when a button is clicked (unless the
/// button's own calls already play one), a coin each time the money total grows as a money piece
/// reaches the counter, and a cue of its own for each other answerable moment (<see cref="Answer"/>).
/// All go through the audio back end, so the master volume — the sound setting — applies, and
/// nothing sounds without a device.
/// </summary>
internal sealed class SoundCues(IAudioBackend audio)
{
    /// <summary>The click's own name in the scene's calls; a button that makes it needs no second click.</summary>
    public const string ClickOperation = "PlaySoundClick";

    private static readonly AudioClip Click = new("click", 0.04f);
    private static readonly AudioClip Coin = new("coin", 0.26f);
    private const double CoinGapSeconds = 0.045;
    private const double PayGapSeconds = 0.09;

    private static readonly AudioClip PickUp = new("pickup", 0.16f);
    private static readonly AudioClip Drop = new("drop", 0.18f);
    private static readonly AudioClip Pay = new("pay", 0.05f);
    private static readonly AudioClip Purchase = new("purchase", 0.9f);
    private static readonly AudioClip Upgrade = new("upgrade", 0.5f);
    private static readonly AudioClip Full = new("full", 0.14f);
    private static readonly AudioClip Step = new("step", 0.45f);

    private double lastPayAt = double.NegativeInfinity;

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
        Remember(Coin);
        lastCoinAt = realTime;
        pendingCoins--;
    }

    /// <summary>
    /// Sounds this frame's moments: pick-up, drop, a full stack, a tutorial step, a room opened, an upgrade
    /// bought, and a tick per instalment paid (at most one a short gap apart). Money arriving keeps its coin.
    /// </summary>
    public void Answer(List<Feedback> events, double realTime)
    {
        foreach (var e in events)
        {
            var clip = e.Kind switch
            {
                FeedbackKind.PickedUp => PickUp,
                FeedbackKind.Dropped => Drop,
                FeedbackKind.StackFull => Full,
                FeedbackKind.StepComplete => Step,
                FeedbackKind.RoomOpened => Purchase,
                FeedbackKind.UpgradeBought => Upgrade,
                FeedbackKind.Paid when realTime - lastPayAt >= PayGapSeconds => Pay,
                _ => null,
            };
            if (clip is null) continue;
            if (ReferenceEquals(clip, Pay)) lastPayAt = realTime;
            Remember(clip);
            audio.Play(new AudioPlayback(null, clip, 0.8f, false, true));
        }
    }

    /// <summary>Names of the latest cues played (newest last, a distinct name once), for tests and the state line.</summary>
    public List<string> Played { get; } = [];

    private void Remember(AudioClip clip)
    {
        Played.Remove(clip.Name);
        Played.Add(clip.Name);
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
