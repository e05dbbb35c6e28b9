/*
 * Checks how UtilScript turns picture bytes, cached files and render textures into textures and
 * sprites, and how clearing memory drops unused pictures. One small generated PNG feeds the tests
 * that decode a picture, and the expected pixels follow from its two colours. RenderTexture.active
 * is static and some calls leave it set, so it is cleared after each test. The tests that change
 * the cache folder or the resource root put it back before their temporary folder is deleted.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.UI;
using Ward.Game.Services;
using Ward.Game.Util;
using Ward.Tests.Common;

namespace Ward.Game.Tests.Services;

[Collection("Static state")]
public sealed class UtilScriptTextureTests : IDisposable
{
    /// <summary>
    /// Red on the left and green on the right, both opaque, so a picture that is mirrored or read
    /// from the wrong column gives the wrong colour.
    /// </summary>
    private static readonly byte[] TwoByOne = TinyPng.Make(2, 1, (x, _) => x == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0, (byte)255));

    /// <summary>
    /// ToTexture2D leaves its source as the active target. The test framework disposes the instance
    /// after each test, so the next one starts without a target.
    /// </summary>
    public void Dispose() => RenderTexture.active = null;

    [Fact]
    public void A_picture_from_bytes_takes_its_size_and_a_sprite_covers_it_about_its_centre()
    {
        var texture = UtilScript.GetTextureFromByte(TwoByOne);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel(1, 0));
        Assert.True(texture.Version > 0); // uploaded

        var sprite = UtilScript.GetSpriteFromTexture(texture);
        Assert.Same(texture, sprite.texture);
        Assert.Equal(new Rect(0, 0, 2, 1), sprite.rect);
        // The pivot is a fraction of the rectangle, not a pixel position: the centre of this 2 × 1
        // picture would be (1, 0.5) in pixels.
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);

        // Three bytes are no picture. The caller gets a 1 × 1 texture instead of null or an
        // exception.
        var broken = UtilScript.GetTextureFromByte([1, 2, 3]);
        Assert.Equal((1, 1), (broken.Width, broken.Height));
        Assert.True(broken.Version > 0); // uploaded as well, though nothing was read
    }

    [Fact]
    public void A_sprite_comes_from_a_cached_picture_file_and_nothing_from_a_missing_one()
    {
        using var scope = new ServicesScope();
        using var folder = new TempFolder();
        AppSettings.PersistentDataPath = folder.Path;
        UtilScript.ResetCacheFolder();
        try
        {
            UtilScript.CacheCreate("picture.png", TwoByOne);
            // The overload that takes a string looks the name up in the cache folder, so the
            // picture has to be stored with CacheCreate first. A name that is not there gives
            // null.
            var sprite = UtilScript.GetSpriteFromTexture("picture.png");
            Assert.NotNull(sprite);
            Assert.Equal(new Color32(255, 0, 0, 255), sprite.texture.GetPixel(0, 0));
            Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
            Assert.Null(UtilScript.GetSpriteFromTexture("missing.png"));
        }
        finally { UtilScript.ResetCacheFolder(); }
    }

    [Fact]
    public void A_render_texture_is_copied_from_its_corner_at_its_own_size_and_stays_the_target()
    {
        var target = new RenderTexture(2, 2);
        target.Clear(true, Color.Blue);
        // One pixel that differs from the blue fill shows that positions are kept by the copy.
        target.SetPixel(1, 1, new Color32(9, 8, 7));

        // Asks for 3 × 3 from a 2 × 2 source. Nothing is scaled: the four source pixels keep their
        // places and the rest of the texture keeps its default value.
        var texture = UtilScript.ToTexture2D(target, 3, 3);
        Assert.Same(target, RenderTexture.active);
        Assert.Equal((3, 3), (texture.Width, texture.Height));
        Assert.Equal(TextureFormat.ARGB32, texture.Format);
        Assert.False(texture.MipChain);
        Assert.Equal((Color32)Color.Blue, texture.GetPixel(0, 0));
        Assert.Equal(new Color32(9, 8, 7), texture.GetPixel(1, 1));
        Assert.Equal(default, texture.GetPixel(2, 2)); // beyond the render texture: untouched
        Assert.True(texture.Version > 0);

        var sprite = UtilScript.GetSpriteFromRenderTexture(target, 2, 2);
        Assert.Equal(new Rect(0, 0, 2, 2), sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(new Color32(9, 8, 7), sprite.texture.GetPixel(1, 1));
    }

    [Fact]
    public void Setting_a_render_texture_colour_clears_it_and_restores_the_previous_target()
    {
        var previous = new RenderTexture(1, 1);
        var target = new RenderTexture(2, 1);
        // A target that is already active lets the test tell restoring the earlier one from merely
        // setting null.
        RenderTexture.active = previous;
        target.SetRenderTextureColor(Color.Red);
        Assert.Same(previous, RenderTexture.active);
        Assert.Equal((Color32)Color.Red, target.GetPixel(0, 0));
        Assert.Equal((Color32)Color.Red, target.GetPixel(1, 0));
        // The clear covers depth as well as colour. The untouched pixel of the previous target
        // below shows that the clear hit only the texture it was called on.
        Assert.Equal(1f, target.GetDepth(1, 0));
        Assert.Equal(default, previous.GetPixel(0, 0));
    }

    [Fact]
    public void Clearing_memory_releases_the_pictures_nothing_holds()
    {
        using var scope = new ServicesScope();
        using var folder = new TempFolder();
        var root = Resources.Root;
        Directory.CreateDirectory(Path.Combine(folder.Path, "p"));
        File.WriteAllBytes(Path.Combine(folder.Path, "p", "held.png"), TwoByOne);
        File.WriteAllBytes(Path.Combine(folder.Path, "p", "loose.png"), TwoByOne);
        Resources.Root = folder.Path;
        try
        {
            var held = Resources.LoadTexture("p/held");
            // Loaded in a method of its own, so that no local or temporary of this frame still
            // refers to the picture when the memory is cleared. Of the two loaded pictures only
            // the one in the local variable may remain.
            LoadAndForget("p/loose");
            Assert.Equal(2, Resources.LoadedAssetCount);
            UtilScript.ClearRAM();
            Assert.Equal(1, Resources.LoadedAssetCount);
            Assert.Same(held, Resources.LoadTexture("p/held"));
            // Counts as a use of the picture, so the garbage collector may not treat the variable
            // as dead before this point.
            GC.KeepAlive(held);
        }
        finally { Resources.Root = root; }
    }

    /// <summary>
    /// Inlining would move the reference into the caller's frame, where it could keep the picture
    /// alive during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndForget(string name) => Assert.NotNull(Resources.LoadTexture(name));
}
