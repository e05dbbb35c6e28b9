namespace Ward.Game.Util;

public static partial class Extensions
{
    /// <summary>
    /// In-place Fisher–Yates shuffle with a new generator seeded from the clock (so it does not disturb the
    /// game's own random sequence): for k from the count down to 2, swaps element k − 1 with a uniform j of [0, k).
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = new Random(unchecked((int)Environment.TickCount64));
        for (var k = list.Count; k > 1; k--)
        {
            var j = random.Next(0, k);
            (list[j], list[k - 1]) = (list[k - 1], list[j]);
        }
    }

    /// <summary>The pair (key, dictionary[key]); a missing key raises as the dictionary does.</summary>
    public static KeyValuePair<TKey, TValue> GetPair<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key) =>
        new(key, dictionary[key]);

    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> pair, out TKey key, out TValue value)
    {
        key = pair.Key;
        value = pair.Value;
    }

    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    /// <summary>True when any of <paramref name="values"/> has the same enumeration name as <paramref name="value"/>.</summary>
    public static bool OrCheck<T>(this T value, params T[] values) where T : struct, Enum
    {
        var name = value.ToString();
        foreach (var v in values)
            if (v.ToString() == name) return true;
        return false;
    }

    /// <summary>True when every element of <paramref name="values"/> has the same name as <paramref name="value"/> (true for none).</summary>
    public static bool AndCheck<T>(this T value, params T[] values) where T : struct, Enum
    {
        var name = value.ToString();
        foreach (var v in values)
            if (v.ToString() != name) return false;
        return true;
    }
}
