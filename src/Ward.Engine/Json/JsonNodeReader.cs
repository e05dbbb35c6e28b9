using System.Text.Json;

namespace Ward.Engine.Json;

/// <summary>
/// Reads JSON text into <see cref="JsonData"/> nodes. Parsing is the only step that reports a fault:
/// malformed text gives a null node whose <see cref="JsonData.Error"/> says what is wrong (or false from
/// <see cref="TryParse"/>). Comments and trailing commas are accepted, as hand-edited data files have them.
/// </summary>
public static class JsonNodeReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The root node of <paramref name="text"/>, or a null node carrying the parse error.</summary>
    public static JsonData Parse(string? text)
    {
        TryParse(text, out var node, out _);
        return node;
    }

    /// <summary>Parses <paramref name="text"/>; false with the reason in <paramref name="error"/> when it is not JSON.</summary>
    public static bool TryParse(string? text, out JsonData node, out string? error)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "The text is empty.";
            node = JsonData.Failed(error);
            return false;
        }
        if (JsonEscapes.FindUndecodable(text, ReaderOptions, out var line, out var column))
        {
            error = $"A string at line {line}, position {column} holds half of a surrogate pair (\\uD800-\\uDFFF alone).";
            node = JsonData.Failed(error);
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // Clone detaches the tree from the document's pooled buffers, so the node outlives the document.
            node = new JsonData(doc.RootElement.Clone());
            error = null;
            return true;
        }
        // A string with a lone surrogate half cannot be read as UTF-8: the parser says so with an ArgumentException.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            error = e.Message;
            node = JsonData.Failed(error);
            return false;
        }
    }
}
