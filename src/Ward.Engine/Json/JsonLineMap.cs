using System.Text;
using System.Text.Json;

namespace Ward.Engine.Json;

/// <summary>
/// The line on which each value of a JSON text starts, by its path ("objects[3].components[1].fields.buyPrice"),
/// so that a problem found in the parsed tree can name the line of the file. A member's line is the line of
/// its name. Built on first use: a text without problems never pays for it.
/// </summary>
public sealed class JsonLineMap
{
    private readonly string text;
    private Dictionary<string, int>? lines;

    public JsonLineMap(string text) => this.text = text;

    /// <summary>The line (from 1) of the value at <paramref name="path"/>, or of the nearest enclosing value that exists; null when none does.</summary>
    public int? LineOf(string? path)
    {
        var map = lines ??= Build(text);
        for (var p = path ?? ""; ; p = Parent(p))
        {
            if (map.TryGetValue(p, out var line)) return line;
            if (p.Length == 0) return null;
        }
    }

    /// <summary>True when the text has a value exactly at <paramref name="path"/>.</summary>
    public bool Has(string path) => (lines ??= Build(text)).ContainsKey(path);

    /// <summary>"a.b[2]" → "a.b" → "a" → "". Names holding dots or brackets are cut at them, which only makes the line less exact.</summary>
    public static string Parent(string path)
    {
        var cut = path.LastIndexOfAny(['.', '[']);
        return cut < 0 ? "" : path[..cut];
    }

    private static Dictionary<string, int> Build(string text)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        var bytes = Encoding.UTF8.GetBytes(text);
        var starts = new List<long> { 0 };
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Per open container: its path, whether it is a list, and the index of its next element.
        var stack = new Stack<(string Path, bool List, int Next)>();
        string? member = null;
        var memberLine = 0;
        try
        {
            while (reader.Read())
            {
                var line = LineAt(starts, reader.TokenStartIndex);
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    member = reader.GetString();
                    memberLine = line;
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    stack.Pop();
                    continue;
                }
                string path;
                if (stack.Count == 0) path = "";
                else
                {
                    var top = stack.Pop();
                    if (top.List)
                    {
                        path = $"{top.Path}[{top.Next}]";
                        stack.Push(top with { Next = top.Next + 1 });
                    }
                    else
                    {
                        path = top.Path.Length == 0 ? member ?? "" : top.Path + "." + member;
                        line = memberLine;
                        stack.Push(top);
                    }
                }
                map.TryAdd(path, line);
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    stack.Push((path, reader.TokenType == JsonTokenType.StartArray, 0));
            }
        }
        catch (JsonException)
        {
            // A malformed text keeps the lines found before the fault; the parser reports the fault itself.
        }
        return map;
    }

    private static int LineAt(List<long> starts, long offset)
    {
        var i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }
}
