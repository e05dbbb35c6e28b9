using System.Numerics;
using System.Text;
using Raylib_cs;
using Ward.Engine.Platform;

namespace Ward.Desktop.Interface;

/// <summary>
/// The interface's TrueType font (DejaVu Sans, shipped in content/fonts with its licence), loaded
/// with the letters the game shows — ASCII, Latin-1, the Turkish ğ Ğ ı İ ş Ş, a few signs, and
/// every other character that the language files and scene files hold — at a few sizes, each the
/// first time it is asked for, so text is drawn near the size its atlas was made at. When the
/// file is missing or unreadable raylib's built-in font stands in.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 64, 80];

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly Font fallback;
    private readonly Utf8Text text = new();
    private readonly int[] codepoints;
    private bool warned;

    /// <param name="fontsDirectory">content/fonts</param>
    /// <param name="textFiles">files whose characters must all be drawable (language files, scenes)</param>
    public FontLibrary(string fontsDirectory, IEnumerable<string>? textFiles = null)
    {
        codepoints = BuildCodepoints(textFiles ?? []);
        regularPath = Existing(Path.Combine(fontsDirectory, "DejaVuSans.ttf"));
        boldPath = Existing(Path.Combine(fontsDirectory, "DejaVuSans-Bold.ttf")) ?? regularPath;
        fallback = Raylib.GetFontDefault();
    }

    /// <summary>The letters every loaded atlas holds.</summary>
    public IReadOnlyList<int> Glyphs => codepoints;

    /// <summary>False when the TrueType file could not be used and the built-in font draws.</summary>
    public bool HasTrueType => regularPath is not null && Get(20, false).GlyphCount > 200;

    /// <summary>The atlas to draw text of <paramref name="size"/> pixels with.</summary>
    public Font Get(float size, bool isBold)
    {
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < size) i++;
        var set = isBold ? bold : regular;
        if (set[i] is { } loaded) return loaded;
        var path = isBold ? boldPath : regularPath;
        var font = path is null ? fallback : Load(path, Sizes[i]);
        set[i] = font;
        return font;
    }

    public void Draw(string value, Vector2 position, float size, Color color, bool isBold = false) =>
        Draw(value.AsSpan(), position, size, 0f, color, isBold);

    /// <summary>Draws one line from its top-left corner, turned by <paramref name="degrees"/> about that corner.</summary>
    public void Draw(ReadOnlySpan<char> value, Vector2 position, float size, float degrees, Color color, bool isBold = false)
    {
        if (value.IsEmpty || size < 1f) return;
        var font = Get(size, isBold);
        unsafe
        {
            fixed (byte* p = text.Encode(value))
                Raylib.DrawTextPro(font, (sbyte*)p, position, Vector2.Zero, degrees, size, Spacing(size), color);
        }
    }

    public Vector2 Measure(string value, float size, bool isBold = false) => Measure(value.AsSpan(), size, isBold);

    public Vector2 Measure(ReadOnlySpan<char> value, float size, bool isBold = false)
    {
        if (value.IsEmpty) return new Vector2(0, size);
        var font = Get(size, isBold);
        unsafe
        {
            fixed (byte* p = text.Encode(value))
                return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    private static float Spacing(float size) => MathF.Max(0, size * 0.02f);

    private Font Load(string path, int size)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            if (!warned) Log.Warning($"ward: could not read the font {path}; using the built-in font");
            warned = true;
            return fallback;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    internal static int[] BuildCodepoints(IEnumerable<string> textFiles)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 160; c <= 255; c++) set.Add(c);
        // Turkish letters outside Latin-1, and a few signs the interface uses.
        foreach (var c in (int[])[0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2713, 0x2715])
            set.Add(c);
        foreach (var file in textFiles)
        {
            string content;
            try { content = File.ReadAllText(file); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            foreach (var rune in content.EnumerateRunes())
                if (rune.Value > 255 && !Rune.IsControl(rune) && set.Count < 4096) set.Add(rune.Value);
        }
        return [.. set];
    }

    public void Dispose()
    {
        var fallbackTexture = fallback.Texture.Id;
        foreach (var set in new[] { regular, bold })
            for (var i = 0; i < set.Length; i++)
            {
                if (set[i] is { } f && f.Texture.Id != fallbackTexture) Raylib.UnloadFont(f);
                set[i] = null;
            }
    }

    /// <summary>Turns strings into zero-terminated UTF-8 in one reused buffer (drawing text allocates nothing).</summary>
    private sealed class Utf8Text
    {
        private byte[] buffer = new byte[256];

        public Span<byte> Encode(ReadOnlySpan<char> value)
        {
            var needed = Encoding.UTF8.GetMaxByteCount(value.Length) + 1;
            if (needed > buffer.Length) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
            var n = Encoding.UTF8.GetBytes(value, buffer);
            buffer[n] = 0;
            return buffer.AsSpan(0, n + 1);
        }
    }
}
