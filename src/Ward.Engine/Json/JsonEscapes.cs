using System.Text;
using System.Text.Json;

namespace Ward.Engine.Json;

/// <summary>
/// Finds a string escape that the JSON parser accepts but cannot turn into text: "\ud800" alone is half
/// of a surrogate pair, and reading such a string later throws. Readers refuse the whole text up front
/// instead, so every string of a document they accept can be read.
/// </summary>
internal static class JsonEscapes
{
    /// <summary>True with the 1-based line and column of the first such string (or name) in <paramref name="text"/>.</summary>
    public static bool FindUndecodable(string text, JsonReaderOptions options, out int line, out int column)
    {
        line = column = 0;
        // Only a \u escape can make one; most texts have none and cost a single scan.
        if (!text.Contains("\\u", StringComparison.Ordinal)) return false;
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, options);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                try { _ = reader.GetString(); }
                catch (InvalidOperationException)
                {
                    Locate(bytes, (int)reader.TokenStartIndex, out line, out column);
                    return true;
                }
            }
        }
        catch (JsonException) { /* malformed: the parser reports that itself */ }
        return false;
    }

    private static void Locate(byte[] bytes, int index, out int line, out int column)
    {
        line = 1;
        var lineStart = 0;
        for (var i = 0; i < index && i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
        column = index - lineStart + 1;
    }
}
