using Ward.Engine.Platform;
using Ward.Engine.UI;
using Ward.Game.Presentation;
using Ward.Game.Tests.Content;

namespace Ward.Game.Tests.Presentation;

/// <summary>The shipped HUD on a phone-shaped portrait screen and back on a wide one.</summary>
[Collection("Static state")]
public sealed class HudLayoutTests
{
    [Fact]
    public void A_portrait_screen_makes_room_and_fits_the_banner_and_the_card_and_a_wide_one_restores_them()
    {
        using var h = new ShippedHospital();
        var name = h.Object("ui.hud.title");
        var banner = h.Object("ui.hud.tutorial").GetComponent<UIRect>()!;
        var card = h.Object("ui.hud.goal").GetComponent<UIRect>()!;
        var text = h.Object("ui.hud.tutorial.text").GetComponent<Text>()!;
        var (bannerWidth, cardWidth, fontSize) = (banner.sizeDelta.X, card.sizeDelta.X, text.fontSize);
        try
        {
            Screen.SetSize(405, 720);
            h.Driver.Step(2);
            var layout = h.World.FindFirst<HudLayout>()!;
            var width = banner.Canvas!.Size.X;
            Assert.True(layout.IsNarrow);
            Assert.False(name.ActiveSelf);
            Assert.True(banner.sizeDelta.X <= width - 32 && card.sizeDelta.X <= width - 32, $"banner {banner.sizeDelta.X}, card {card.sizeDelta.X}, canvas {width}");
            Assert.True(text.fontSize < fontSize);

            Screen.SetSize(1280, 720);
            h.Driver.Step(2);
            Assert.False(layout.IsNarrow);
            Assert.True(name.ActiveSelf);
            Assert.Equal((bannerWidth, cardWidth, fontSize), (banner.sizeDelta.X, card.sizeDelta.X, text.fontSize));
        }
        finally
        {
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }
}
