using System.Numerics;
using Raylib_cs;
using Ward.Engine.Platform;
using Sprite = Ward.Engine.Rendering.Sprite;

namespace Ward.Desktop.Interface;

/// <summary>
/// Pictures for interface images by name: a PNG of the content folder's sprites/ when there is
/// one, else one of the built-in shapes drawn here (white on transparent, so the image's colour
/// tints them): "circle", "ring", "rounded" (a panel whose corners stay round when sliced),
/// "arrow" (pointing up), "coin", "lock", "star", "check", "cross" (the medical plus), "heart",
/// "pill", "scanner", and the room types by name — "MedicalExamination", "Radiology",
/// "OperatingRoom", "Pharmacy", "CashDesk" — with or without an "icon" prefix. Case, spaces,
/// "-" and "_" are ignored. Unknown names give null: the image is drawn as a plain rectangle.
/// </summary>
internal sealed class SpriteLibrary(FontLibrary fonts) : IDisposable
{
    public const int Size = 128;

    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);

    /// <summary>Graphics copies of run-time pictures, with the texture version they were made from.</summary>
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> pictures = new(ReferenceEqualityComparer.Instance);

    private readonly record struct Entry(Texture2D? Texture, bool Panel);

    /// <summary>The texture for <paramref name="name"/>, or null for a plain rectangle.</summary>
    public Texture2D? Get(string? name) => string.IsNullOrEmpty(name) ? null : Find(name).Texture;

    /// <summary>
    /// The graphics copy of a run-time picture (its part of the texture), made again when the texture's
    /// pixels were uploaded since. Copies of assets the game released go with them.
    /// </summary>
    public Texture2D Get(Sprite picture)
    {
        var version = picture.texture.Version;
        if (pictures.TryGetValue(picture, out var known))
        {
            if (known.Version == version) return known.Texture;
            Raylib.UnloadTexture(known.Texture);
        }
        var texture = Upload(picture);
        pictures[picture] = (texture, version);
        return texture;
    }

    /// <summary>Drops every picture copy (after the game released unused assets): what is still shown is made again.</summary>
    public void ReleasePictures()
    {
        foreach (var (texture, _) in pictures.Values) Raylib.UnloadTexture(texture);
        pictures.Clear();
    }

    /// <summary>The sprite's part of its texture as a graphics texture; the texture keeps its bottom row first, raylib its top row.</summary>
    private static unsafe Texture2D Upload(Sprite picture)
    {
        var source = picture.texture;
        int x0 = (int)picture.rect.x, y0 = (int)picture.rect.y;
        int width = Math.Max(1, (int)picture.rect.width), height = Math.Max(1, (int)picture.rect.height);
        var image = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        var pixels = new Span<Color>(image.Data, width * height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = source.GetPixel(x0 + x, y0 + y);
                pixels[(height - 1 - y) * width + x] = new Color(p.r, p.g, p.b, p.a);
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (source.MipChain) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, source.MipChain ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Whether a sprite is a panel drawn with its corners kept (9-slice) even as a simple image.</summary>
    public bool IsPanel(string? name) => !string.IsNullOrEmpty(name) && Find(name).Panel;

    private Entry Find(string name)
    {
        if (cache.TryGetValue(name, out var known)) return known;
        var key = Normalise(name);
        var entry = new Entry(LoadFile(name) ?? Draw(key), key == "rounded");
        cache[name] = entry;
        return entry;
    }

    private static string Normalise(string name)
    {
        Span<char> buffer = stackalloc char[Math.Min(name.Length, 64)];
        var n = 0;
        foreach (var ch in name)
        {
            if (ch is ' ' or '-' or '_' or '.') continue;
            if (n == buffer.Length) break;
            buffer[n++] = char.ToLowerInvariant(ch);
        }
        var s = new string(buffer[..n]);
        return s.StartsWith("icon", StringComparison.Ordinal) && s.Length > 4 ? s[4..] : s;
    }

    private static Texture2D? LoadFile(string name)
    {
        var path = Resources.Locate("sprites/" + name, ".png");
        if (path is null) return null;
        var texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private Texture2D? Draw(string name)
    {
        Func<Vector2, float>? shape = name switch
        {
            "circle" => p => Circle(p, 0.48f),
            "ring" => p => MathF.Abs(Circle(p, 0.4f)) - 0.08f,
            "rounded" => p => RoundedBox(p, new Vector2(0.48f), 0.22f),
            "arrow" => Arrow,
            "coin" or "cashdesk" or "money" => p => MathF.Abs(Circle(p, 0.42f)) - 0.06f,
            "lock" or "locked" => Lock,
            "star" => Star,
            "check" or "tick" => Check,
            "cross" or "plus" or "medicalexamination" or "examination" => p => MathF.Min(Box(p, new Vector2(0.14f, 0.42f)), Box(p, new Vector2(0.42f, 0.14f))) - 0.04f,
            "heart" or "operatingroom" or "operating" or "surgery" => Heart,
            "pill" or "pharmacy" or "medicine" => p => Capsule(Rotate(p, MathF.PI / 4), 0.34f, 0.17f),
            "scanner" or "radiology" or "mri" or "xray" => p => MathF.Min(MathF.Abs(Circle(p, 0.36f)) - 0.08f, Box(p - new Vector2(0, -0.02f), new Vector2(0.44f, 0.06f))),
            _ => null,
        };
        if (shape is null) return null;
        var image = Rasterise(shape);
        if (name is "coin" or "cashdesk" or "money") StampDollar(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>White where the signed distance is negative, with a one-pixel soft edge.</summary>
    private static unsafe Image Rasterise(Func<Vector2, float> distance)
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var pixels = new Span<Color>(image.Data, Size * Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Centre-origin coordinates in [-0.5, 0.5], y up.
                var p = new Vector2((x + 0.5f) / Size - 0.5f, 0.5f - (y + 0.5f) / Size);
                var d = distance(p) * Size;
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                pixels[y * Size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255));
            }
        return image;
    }

    private void StampDollar(ref Image image)
    {
        var font = fonts.Get(80, true);
        const string text = "$";
        var size = Raylib.MeasureTextEx(font, text, 80, 0);
        Raylib.ImageDrawTextEx(ref image, font, text, new Vector2((Size - size.X) / 2, (Size - size.Y) / 2), 80, 0, Color.White);
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    private static float Capsule(Vector2 p, float halfLength, float r)
    {
        var y = Math.Clamp(p.Y, -halfLength, halfLength);
        return new Vector2(p.X, p.Y - y).Length() - r;
    }

    private static Vector2 Rotate(Vector2 p, float a)
    {
        var (s, c) = MathF.SinCos(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    private static float Arrow(Vector2 p)
    {
        var shaft = Box(p - new Vector2(0, -0.18f), new Vector2(0.1f, 0.24f));
        // Head: a triangle from the base (±0.32, 0.02) to the tip (0, 0.46), as the meet of three half-planes.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        var n = Vector2.Normalize(new Vector2(0.44f, 0.32f));
        var side = Vector2.Dot(q - new Vector2(0.32f, 0.02f), n);
        var head = MathF.Max(0.02f - p.Y, side);
        return MathF.Min(shaft, head);
    }

    private static float Lock(Vector2 p)
    {
        var body = RoundedBox(p - new Vector2(0, -0.12f), new Vector2(0.3f, 0.22f), 0.05f);
        var shackle = MathF.Abs(Circle(p - new Vector2(0, 0.12f), 0.18f)) - 0.05f;
        shackle = MathF.Max(shackle, -(p.Y - 0.1f));
        return MathF.Min(body, shackle);
    }

    private static float Star(Vector2 p)
    {
        var angle = MathF.Atan2(p.X, p.Y);
        var sector = MathF.PI * 2f / 5f;
        var a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f);
        var r = p.Length();
        // Radius of the star's outline at this angle, between the inner and outer points.
        var edge = 0.2f + 0.27f * MathF.Pow(a / (sector / 2f), 1.6f);
        return r - edge;
    }

    private static float Check(Vector2 p)
    {
        var a = Segment(p, new Vector2(-0.3f, 0.02f), new Vector2(-0.08f, -0.22f));
        var b = Segment(p, new Vector2(-0.08f, -0.22f), new Vector2(0.34f, 0.26f));
        return MathF.Min(a, b) - 0.08f;
    }

    private static float Heart(Vector2 p)
    {
        var x = MathF.Abs(p.X);
        var lobe = Circle(new Vector2(x, p.Y) - new Vector2(0.125f, 0.07f), 0.175f);
        var point = Box(Rotate(p - new Vector2(0, -0.055f), MathF.PI / 4), new Vector2(0.175f));
        return MathF.Min(lobe, point);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    public void Dispose()
    {
        ReleasePictures();
        foreach (var e in cache.Values)
            if (e.Texture is { } texture) Raylib.UnloadTexture(texture);
        cache.Clear();
    }
}
