using System.Globalization;

namespace Ward.Game.Presentation;

/// <summary>
/// The on-screen form of money amounts, prices and treatment times: the general number format of a 32-bit
/// float in the invariant culture. At most 7 significant digits, a point as decimal separator, no grouping,
/// no trailing zeros, no point for whole values; exponent notation (1E+07, 1E-06) when the decimal exponent
/// is 7 or more, or below −5. The runtime's default float text is the shortest round-trip form instead
/// (3.3000002 where this shows 3.3), so the precision is always given.
/// </summary>
public static class MoneyFormat
{
    /// <summary>The amount alone: 0, 12.5, 150, 1E+07, 0.00001.</summary>
    public static string Number(float amount)
    {
        // Negative zero reads "-0" in the runtime's formatting; a counter never shows that.
        if (amount == 0f) return "0";
        var text = amount.ToString("G7", CultureInfo.InvariantCulture);
        // The runtime's general format already switches at an exponent of −5 (1E-05); amounts of that
        // decade stay in fixed point, with the same seven significant digits.
        return text.EndsWith("E-05", StringComparison.Ordinal) ? FixedPoint(text) : text;
    }

    /// <summary>A money text: "$" followed by <see cref="Number"/> ($150, $37.5, $1E+07).</summary>
    public static string Format(float amount) => "$" + Number(amount);

    /// <summary>"1.234567E-05" as "0.00001234567": the mantissa's digits moved five places right.</summary>
    private static string FixedPoint(string exponentForm)
    {
        var mantissa = exponentForm[..^4];
        var negative = mantissa.StartsWith('-');
        var digits = mantissa.TrimStart('-').Replace(".", "", StringComparison.Ordinal);
        return (negative ? "-" : "") + "0.0000" + digits;
    }
}
