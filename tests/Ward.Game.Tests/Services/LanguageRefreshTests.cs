/*
 * Runs the shipped hospital until the first tutorial step is open, then switches the language and
 * reads both texts without running another frame, so only the switch itself can have rewritten
 * them.
 */
using Ward.Engine.UI;
using Ward.Game.Services;
using Ward.Game.Tests.Content;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Services;

/// <summary>A language switch rewrites at once the texts that code writes: the open tutorial step and the level label.</summary>
[Collection("Static state")]
public sealed class LanguageRefreshTests
{
    [Fact]
    public void Switching_mid_step_rewrites_the_banner_and_the_level_label_at_once()
    {
        using var h = new ShippedHospital();
        Language.SwitchLanguage("en");
        Assert.True(h.RunUntil(() => h.Tutorial.currentTutorialName == TutorialSteps.TakePatient, 20), "the first step opens");
        var level = h.Object("ui.hud.level.text").GetComponent<Text>()!;
        Assert.Equal("Pick up the patient waiting at the reception", h.Tutorial.descText!.text);
        Assert.Equal("Level 1", level.text);

        Language.SwitchLanguage("tr");
        // The language is static state, so the finally block restores English even when a check
        // fails; the last check then shows that the label follows back.
        try
        {
            Assert.Equal("Danışmada bekleyen hastayı al", h.Tutorial.descText!.text);
            Assert.Equal("Seviye 1", level.text);
        }
        finally
        {
            Language.SwitchLanguage("en");
        }
        Assert.Equal("Level 1", level.text);
    }
}
