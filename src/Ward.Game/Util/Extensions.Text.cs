using System.Globalization;
using System.Text.RegularExpressions;
using Ward.Engine.Rendering;
using Ward.Game.Services;

namespace Ward.Game.Util;

public static partial class Extensions
{
    /// <summary>English (US) number conventions without user overrides; the invariant culture where the runtime has no culture data.</summary>
    public static readonly CultureInfo culture = CreateCulture();

    /// <summary>The culture's number format with "." as both decimal and group separator, for <see cref="FormatAsDotted"/>.</summary>
    public static readonly NumberFormatInfo nfi = CreateDottedFormat();

    private static readonly Regex Capital = new("[A-Z]", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    private static CultureInfo CreateCulture()
    {
        try { return new CultureInfo("en-US", useUserOverride: false); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    private static NumberFormatInfo CreateDottedFormat()
    {
        var format = (NumberFormatInfo)culture.NumberFormat.Clone();
        format.NumberDecimalSeparator = ".";
        format.NumberGroupSeparator = ".";
        return format;
    }

    /// <summary>"0" unchanged; any other number rounded to an integer with "." between groups of three ("1.234.567"). Text that is not a number comes back unchanged.</summary>
    public static string FormatAsDotted(this string text)
    {
        if (text == "0") return text;
        return decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var value) ? value.ToString("N0", nfi) : text;
    }

    /// <summary>"0" for 0; otherwise groups of three separated by "," ("1,234,567").</summary>
    public static string FormatAsComma(this int value) =>
        value == 0 ? "0" : string.Format(CultureInfo.InvariantCulture, "{0:n0}", value);

    /// <summary>Cuts the value to <paramref name="digitCount"/> decimals toward zero.</summary>
    public static float Format(this float value, int digitCount) => value - value % MathF.Pow(10f, -digitCount);

    /// <summary>The next multiple of 10 for non-negative values (0 stays 0).</summary>
    public static int RoundUp(this int value) => (value + 9) / 10 * 10;

    public static bool IsEven(this int x) => (x & 1) == 0;

    public static bool Between(this int num, int lower, int upper, bool inclusive) =>
        inclusive ? lower <= num && num <= upper : lower < num && num < upper;

    /// <summary>Linear remap from [inMin, inMax] to [outMin, outMax], unclamped.</summary>
    public static float RemapFloat(this float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>A space before every capital A–Z, a leading one included ("HelloWorld" → " Hello World").</summary>
    public static string AddSpacesToSentence(this string text) => Capital.Replace(text, " $0");

    public static string Bold(this string text) => string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>", text);

    public static string Italic(this string text) => string.Format(CultureInfo.InvariantCulture, "<i>{0}</i>", text);

    public static string Size(this string text, int size) => string.Format(CultureInfo.InvariantCulture, "<size={1}>{0}</size>", text, size);

    public static string SetColor(this string text, string color) => string.Format(CultureInfo.InvariantCulture, "<color={1}>{0}</color>", text, color);

    /// <summary>Colour tag with the colour's six upper-case hexadecimal digits (no "#").</summary>
    public static string SetColor(this string text, Color color) => text.SetColor(UtilScript.ColorToHex(color));

    public static string ColorWhite(this string text) => text.SetColor("white");
    public static string ColorBlack(this string text) => text.SetColor("black");
    public static string ColorRed(this string text) => text.SetColor("red");
    public static string ColorGreen(this string text) => text.SetColor("green");
    public static string ColorBlue(this string text) => text.SetColor("blue");
}
