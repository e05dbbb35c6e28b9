using System.Globalization;
using Ward.Engine.Rendering;

namespace Ward.Game.Services;

public static partial class UtilScript
{
    /// <summary>Six upper-case hexadecimal digits, red, green, blue; no "#", alpha dropped.</summary>
    public static string ColorToHex(Color32 color) =>
        string.Create(CultureInfo.InvariantCulture, $"{color.r:X2}{color.g:X2}{color.b:X2}");

    /// <summary>Characters 0–1, 2–3 and 4–5 as hexadecimal bytes (white space around each allowed); alpha 1. Raises <see cref="FormatException"/> on other text.</summary>
    public static Color HexToColor(string hex)
    {
        if (hex is null || hex.Length < 6) throw new FormatException("A colour needs six hexadecimal digits.");
        var r = byte.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var g = byte.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var b = byte.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>Black on light colours, white on dark ones (relative luminance above one half is light).</summary>
    public static Color ContrastColor(Color c) =>
        0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b > 0.5f ? new Color(0, 0, 0, 1) : new Color(1, 1, 1, 1);
}
