using System.Numerics;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Tests.Fixtures;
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

    /// <summary>
    /// A HUD of one pixel per canvas unit: a level pill (200 × 60, text 30) with a name pill beside it, a banner
    /// (900 wide, text 40) and a card (600 wide) under the money, and a loose text (20) in no box; beside it, a layout
    /// whose level pill has no text and no name pill beside it, one with boxes alone, and one with nothing.
    /// </summary>
    private sealed class SmallHud
    {
        public readonly UIRect Level, Name, Banner, Card, Bare, Lone;
        public readonly Text LevelText, BannerText, Loose;
        public readonly HudLayout Layout;

        public SmallHud(World w)
        {
            var canvas = w.CreateObject("hud");
            canvas.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
            UIRect Rect(string name, float width, float height, Transform? parent = null)
            {
                var rect = w.CreateObject(name, parent ?? canvas.Transform).AddComponent<UIRect>();
                rect.sizeDelta = new Vector2(width, height);
                return rect;
            }
            Text Label(string name, float size, Transform parent)
            {
                var text = w.CreateObject(name, parent).AddComponent<Text>();
                text.fontSize = size;
                return text;
            }
            Level = Rect("level", 200, 60);
            LevelText = Label("level-text", 30, Level.Transform);
            Name = Rect("name", 300, 60);
            Banner = Rect("banner", 900, 80);
            BannerText = Label("banner-text", 40, Banner.Transform);
            Card = Rect("card", 600, 100);
            Loose = Label("loose", 20, canvas.Transform);
            Layout = w.CreateObject("layout").AddComponent<HudLayout>();
            Layout.levelPill = Level;
            Layout.namePill = Name;
            Layout.wideBoxes = [Banner, Card];
            Layout.shrinkingTexts = [Loose, BannerText];

            Bare = Rect("bare-level", 200, 60);
            var bare = w.CreateObject("bare-layout").AddComponent<HudLayout>();
            bare.levelPill = Bare;
            Lone = Rect("lone-box", 500, 50);
            var boxes = w.CreateObject("boxes-layout").AddComponent<HudLayout>();
            boxes.wideBoxes = [Lone];
            w.CreateObject("empty-layout").AddComponent<HudLayout>();
        }
    }

    [Theory]
    // screen width, narrow, level pill (width, font), banner (width, font), card width, the other layouts' level pill and box
    [InlineData(1280, false, 200f, 30f, 900f, 40f, 600f, 200f, 500f)]
    [InlineData(1000, false, 200f, 30f, 900f, 40f, 600f, 200f, 500f)] // the narrow layout starts below this width
    [InlineData(600, true, 160f, 24f, 568f, 40f * 568f / 900f, 568f, 160f, 500f)]
    [InlineData(300, true, 160f, 24f, 268f, 24f, 268f, 160f, 268f)] // a text shrinks to 0.6 of its size at most
    public void The_hud_reflows_for_the_screen_width_and_returns_to_the_scene_layout(int width, bool narrow, float level, float levelFont,
        float banner, float bannerFont, float card, float bare, float lone)
    {
        SmallHud hud = null!;
        var host = TestHost.Create(w => hud = new SmallHud(w));
        try
        {
            Screen.SetSize(width, 800);
            host.Step(2);
            Assert.Equal(narrow, hud.Layout.IsNarrow);
            Assert.Equal(!narrow, hud.Name.SceneObject.ActiveSelf);
            Assert.Equal(level, hud.Level.sizeDelta.X, 3);
            Assert.Equal(level * 0.3f, hud.Level.sizeDelta.Y, 3);
            Assert.Equal(levelFont, hud.LevelText.fontSize, 3);
            Assert.Equal(new Vector2(banner, 80), hud.Banner.sizeDelta);
            Assert.Equal(bannerFont, hud.BannerText.fontSize, 3);
            Assert.Equal(new Vector2(card, 100), hud.Card.sizeDelta);
            Assert.Equal(20f, hud.Loose.fontSize); // in no box: it keeps its size
            Assert.Equal(bare, hud.Bare.sizeDelta.X, 3);
            Assert.Equal(lone, hud.Lone.sizeDelta.X, 3);
            Assert.Equal(0, host.World.ExceptionCount);

            Screen.SetSize(1280, 800);
            host.Step();
            Assert.True(hud.Name.SceneObject.ActiveSelf);
            Assert.Equal((new Vector2(200, 60), 30f, new Vector2(900, 80), 40f, 600f), (hud.Level.sizeDelta, hud.LevelText.fontSize, hud.Banner.sizeDelta, hud.BannerText.fontSize, hud.Card.sizeDelta.X));
        }
        finally
        {
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
            host.World.Unload();
        }
    }
}
