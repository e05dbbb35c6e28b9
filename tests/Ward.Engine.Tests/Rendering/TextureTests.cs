/*
 * Checks the way of a picture from file bytes to textures, sprites and the asset cache in
 * Resources. The constructor writes two small PNG files and a text file posing as one into a
 * temporary folder and makes that the Root; Dispose restores Root and clears the active render
 * target, which are static, before deleting the folder. Pixel row 0 is the bottom row.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.UI;
using Ward.Tests.Common;

namespace Ward.Engine.Tests.Rendering;

[Collection("Static state")]
public sealed class TextureTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string previousRoot = Resources.Root;

    public TextureTests()
    {
        Directory.CreateDirectory(folder.File("pictures"));
        // 3 × 2: a red top row and a blue bottom row, the top-right pixel half transparent.
        File.WriteAllBytes(folder.File("pictures/rows.png"), TinyPng.Make(3, 2, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, x == 2 ? (byte)128 : (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)));
        File.WriteAllBytes(folder.File("pictures/other.png"), TinyPng.Solid(1, 1, 9, 9, 9));
        File.WriteAllText(folder.File("pictures/text.png"), "not a picture");
        Resources.Root = folder.Path;
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        RenderTexture.active = null;
        folder.Dispose();
    }

    [Fact]
    public void A_loaded_picture_takes_its_size_keeps_the_bottom_row_first_and_is_uploaded()
    {
        // Starts at 1 by 1, so the 3 by 2 below can come only from the picture.
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(folder.File("pictures/rows.png"))));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // PNG data starts at the top row, so loading has to flip it: the blue bottom row ends up
        // at y 0.
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 1));
        Assert.Equal(new Color32(255, 0, 0, 128), texture.GetPixel(2, 1));
        Assert.Equal(1, texture.Version);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })] // a cut-off PNG
    public void Data_that_is_no_picture_leaves_the_texture_as_it_was(byte[] data)
    {
        var texture = new Texture2D(2, 2);
        // The marked pixel and the version still at 0 show that a failed load changes nothing, not
        // even partly; the third input has a valid PNG signature and breaks off just after it.
        texture.SetPixel(1, 1, new Color32(1, 2, 3));
        Assert.False(texture.LoadImage(data));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(1, 2, 3), texture.GetPixel(1, 1));
        Assert.Equal(0, texture.Version);
    }

    [Fact]
    public void Pixels_are_read_from_the_active_render_target_and_clipped_to_both()
    {
        var target = new RenderTexture(4, 4);
        target.Clear(true, Color.Green);
        target.SetPixel(3, 3, new Color32(7, 7, 7));
        var texture = new Texture2D(3, 3);

        texture.ReadPixels(new Rect(0, 0, 4, 4), 0, 0); // no active target: nothing read
        Assert.Equal(default, texture.GetPixel(0, 0));

        RenderTexture.active = target;
        // The 4 by 4 area starting at (1, 1) runs past the target's edge, so 3 by 3 pixels are
        // copied, and the target's (3, 3) arrives at (2, 2).
        texture.ReadPixels(new Rect(1, 1, 4, 4), 0, 0);
        Assert.Equal((Color32)Color.Green, texture.GetPixel(0, 0));
        Assert.Equal(new Color32(7, 7, 7), texture.GetPixel(2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(3, 0));
    }

    /// <summary>
    /// A part may fill the texture exactly, but one that sticks out by a pixel, starts below zero
    /// or has no width is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 2, true)]
    [InlineData(1, 1, 2, 1, true)]
    [InlineData(0, 0, 4, 2, false)]
    [InlineData(-1, 0, 1, 1, false)]
    [InlineData(0, 0, 0, 1, false)]
    public void A_sprite_covers_a_part_of_its_texture(float x, float y, float w, float h, bool fits)
    {
        var texture = new Texture2D(3, 2);
        var rect = new Rect(x, y, w, h);
        if (!fits)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, rect, Vector2.Zero));
            return;
        }
        var sprite = Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f));
        Assert.Same(texture, sprite.texture);
        Assert.Equal(rect, sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
    }

    [Fact]
    public void Textures_load_once_by_name_and_only_pictures_load()
    {
        var first = Resources.LoadTexture("pictures/rows");
        Assert.NotNull(first);
        // The same instance comes back, so a change made to the texture by one holder shows for
        // the other.
        Assert.Same(first, Resources.LoadTexture("pictures/rows"));
        Assert.Equal("pictures/rows", first.Name);
        Assert.Null(Resources.LoadTexture("pictures/text"));
        Assert.Null(Resources.LoadTexture("pictures/missing"));
        Assert.Null(Resources.LoadTexture("../outside"));
    }

    [Fact]
    public void Unloading_unused_assets_drops_what_nothing_holds_and_keeps_the_rest()
    {
        var kept = Resources.LoadTexture("pictures/rows");
        LoadAndForget("pictures/other");
        Assert.Equal(2, Resources.LoadedAssetCount);
        var unloaded = 0;
        // A local function converts to an equal delegate both times, so the removal below finds
        // the handler that was added.
        void Count() => unloaded++;
        Resources.AssetsUnloaded += Count;
        try
        {
            Assert.Equal(1, Resources.UnloadUnusedAssets());
        }
        finally
        {
            Resources.AssetsUnloaded -= Count;
        }
        Assert.Equal(1, unloaded);
        Assert.Equal(1, Resources.LoadedAssetCount);
        Assert.Same(kept, Resources.LoadTexture("pictures/rows"));
        // Keeps the first texture reachable up to this point; the JIT may otherwise treat a local
        // as dead after its last use.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Not inlined, since an inlined body could leave the texture reachable from the caller's
    /// frame, and the unload would then not count it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndForget(string name) => Assert.NotNull(Resources.LoadTexture(name));
}
