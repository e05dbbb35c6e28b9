/*
 * Runs three tweens on an image and a text through a headless host stepped in frames of 0.05 s,
 * then checks the values they reach and that killing one graphic's tweens freezes it.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Rendering;
using Ward.Engine.Tweening;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.Tweening;

public sealed class UiTweenTests
{
    [Fact]
    public void Image_fill_and_colours_of_images_and_texts_reach_their_targets_and_stop_with_their_graphic()
    {
        Image? image = null;
        Text? text = null;
        var host = HeadlessHost.Create(w =>
        {
            var canvas = w.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            image = w.CreateObject("progress", canvas.Transform).AddComponent<Image>();
            image.type = ImageType.Filled;
            image.fillAmount = 0f;
            text = w.CreateObject("label", canvas.Transform).AddComponent<Text>();
        }, frameSeconds: 0.05);

        Assert.NotNull(image);
        Assert.NotNull(text);
        image.TweenFill(0.6f, 0.1f);
        text.TweenColor(Color.Red, 0.2f).SetEase(Ease.Linear);
        image.TweenColor(new Color(0, 0, 1, 0.5f), 0.5f);
        host.Step();
        // One frame of 0.05 s is a quarter of 0.2 s, and the linear ease keeps it 0.25.
        Assert.Equal(Color.Lerp(Color.White, Color.Red, 0.25f), text.color);
        host.Step(3);
        Assert.Equal(0.6f, image.fillAmount);
        Assert.Equal(Color.Red, text.color);

        // After four frames (0.2 s) the 0.1 s fill has ended, so only the 0.5 s colour tween is
        // left to count.
        Assert.Equal(1, Tweens.Kill(image));
        var frozen = image.color;
        host.Step(20);
        Assert.Equal(frozen, image.color);

        text.TweenFade(0f, 0.1f);
        host.Step(2);
        Assert.Equal(new Color(1, 0, 0, 0), text.color);
    }
}
