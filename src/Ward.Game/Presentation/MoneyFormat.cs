using System.Globalization;

namespace Ward.Game.Presentation;

/// <summary>The on-screen form of money: "$" and the amount in the general format of the invariant culture.</summary>
public static class MoneyFormat
{
    /// <summary>
    /// At most 7 significant digits, no grouping, no trailing zeros; exponent notation from 10 000 000
    /// up and below 0.00001 (150 → "$150", 37.5 → "$37.5", 1e7 → "$1E+07").
    /// </summary>
    public static string Format(float amount) => "$" + amount.ToString("G7", CultureInfo.InvariantCulture);
}
