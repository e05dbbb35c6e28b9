/*
 * Checks when SoundCues plays a clip, by reading what a silent backend recorded. Button clicks and
 * the stored money total are changed by hand, then shown to the cues through SeeButton or Update,
 * with time passed in as seconds. Preferences are static, so they are switched to memory before
 * and after each test, and the class belongs to the static state collection.
 */
using Ward.Desktop.Audio;
using Ward.Engine.Audio;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.UI;
using Ward.Game.Economy;

namespace Ward.Desktop.Tests.Audio;

[Collection("Static state")]
public sealed class SoundCuesTests : IDisposable
{
    private readonly NullAudioBackend audio = new();
    private readonly SoundCues cues;
    private readonly World world = new();

    public SoundCuesTests()
    {
        Prefs.UseMemory();
        cues = new SoundCues(audio);
        world.MakeCurrent();
    }

    public void Dispose() => Prefs.UseMemory();

    private Button MakeButton(params SceneEvent[] calls)
    {
        var button = world.CreateObject("Button").AddComponent<Button>();
        button.onClick.AddRange(calls);
        return button;
    }

    private string[] Played() => audio.Played.Select(p => p.Clip.Name).ToArray();

    [Fact]
    public void A_click_sounds_once_per_click_and_not_for_a_button_that_plays_its_own()
    {
        var plain = MakeButton();
        // This button's own click event already carries the click operation, so a cue from
        // SoundCues would sound twice.
        var ownClick = MakeButton(new SceneEvent(null, SoundCues.ClickOperation));
        cues.SeeButton(plain);
        cues.SeeButton(ownClick);
        Assert.Empty(Played());

        plain.Click();
        ownClick.Click();
        cues.SeeButton(plain);
        cues.SeeButton(ownClick);
        // The click was already noticed by the earlier look; seeing the unchanged button again
        // must add nothing.
        cues.SeeButton(plain);

        Assert.Equal(["click"], Played());
        Assert.True(audio.Played[0].OneShot);
    }

    [Fact]
    public void A_coin_sounds_for_each_frame_the_money_total_grows_and_not_when_it_is_spent()
    {
        Prefs.SetFloat(MoneyManager.TotalMoneyKey, 100);
        // The first update only takes 100 as the starting total, so money already owned makes no
        // sound.
        cues.Update(0.0);
        Assert.Empty(Played());

        Prefs.SetFloat(MoneyManager.TotalMoneyKey, 110);
        cues.Update(1.0);
        Assert.Equal(["coin"], Played());

        Prefs.SetFloat(MoneyManager.TotalMoneyKey, 120); // the next piece, a frame later
        cues.Update(1.016);
        Assert.Single(Played()); // held back a moment so the two are heard apart
        cues.Update(1.032);
        // By 1.05, 50 ms after the first coin, the held one has sounded exactly once over both
        // updates.
        cues.Update(1.05);
        Assert.Equal(["coin", "coin"], Played());

        Prefs.SetFloat(MoneyManager.TotalMoneyKey, 90); // a purchase
        cues.Update(2.0);
        cues.Update(3.0);
        Assert.Equal(2, Played().Length);
    }
}
