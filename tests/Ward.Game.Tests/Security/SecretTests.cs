using Ward.Engine.UI;
using Ward.Game.Services;
using Ward.Game.Tests.Content;

namespace Ward.Game.Tests.Security;

/// <summary>The secured-preference password shows up in no log line and on no label while the shipped hospital is played.</summary>
[Collection("Static state")]
public sealed class SecretTests
{
    [Fact]
    public void The_password_is_never_logged_nor_shown_in_a_played_hospital()
    {
        using var h = new ShippedHospital(firstPlay: true);
        var password = Global.globalSettingsAsset.securePrefPassword;
        Assert.False(string.IsNullOrEmpty(password));
        var pilot = new Ward.Game.Autopilot.Autopilot();
        var labels = new List<Text>();

        // Three minutes of play by the autopilot: the tutorial, settings read and written, purchases.
        for (var frame = 0; frame < 3 * 60 * 50; frame++)
        {
            pilot.Update();
            h.Host.Step();
            if (frame % 50 != 0) continue;
            labels.Clear();
            labels.AddRange(h.World.FindAll<Text>(includeInactive: true));
            foreach (var label in labels) Assert.DoesNotContain(password, label.text, StringComparison.Ordinal);
        }
        Global.sound = 0;
        Global.language = "tr";
        Language.SwitchLanguage("tr");

        Assert.NotEmpty(h.Log.Lines);
        Assert.DoesNotContain(h.Log.Lines, l => l.Message.Contains(password, StringComparison.Ordinal));
        Assert.True(h.Game.gameData.completedTutorials.Count > 0);
    }
}
