namespace Ward.Game.Services;

/// <summary>Text helpers of the localisation.</summary>
public static class StringExtensions
{
    /// <summary>
    /// Replaces, in this order, "&amp;apos;", "&amp;quot;", "&amp;gt;", "&amp;lt;" and last "&amp;amp;" by their
    /// characters. Applied after the XML parser's own decoding, so a doubly escaped sequence in a
    /// language file ends as the plain character. An empty or missing text comes back unchanged.
    /// </summary>
    public static string? UnescapeXML(this string? s)
    {
        if (string.IsNullOrEmpty(s)) return s;
        return s.Replace("&apos;", "'", StringComparison.Ordinal)
            .Replace("&quot;", "\"", StringComparison.Ordinal)
            .Replace("&gt;", ">", StringComparison.Ordinal)
            .Replace("&lt;", "<", StringComparison.Ordinal)
            .Replace("&amp;", "&", StringComparison.Ordinal);
    }
}
