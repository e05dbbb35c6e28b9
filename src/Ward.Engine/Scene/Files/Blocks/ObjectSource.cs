using Ward.Engine.Json;

namespace Ward.Engine.Scene.Files.Blocks;

/// <summary>
/// Where an object of a scene came from: the file and the path of its JSON there (a scene's own object,
/// or an object of a block file), and, for values a block instance wrote over the block's, the place of
/// each of those in the instance's file. Problems use it to name the file and line to fix.
/// </summary>
internal sealed class ObjectSource(string file, JsonLineMap lines, string path)
{
    private readonly Dictionary<string, (string File, int? Line)> written = new(StringComparer.Ordinal);

    public string File { get; } = file;
    public JsonLineMap Lines { get; } = lines;

    /// <summary>The path of the object's JSON in <see cref="File"/>, such as "objects[3]".</summary>
    public string Path { get; } = path;

    public int? Line => Lines.LineOf(Path);

    /// <summary>Records that the value at <paramref name="relative"/> (such as "components[1].fields.buyPrice") was written at another place.</summary>
    public void WrittenAt(string relative, string file, int? line) => written[relative] = (file, line);

    /// <summary>The file and line of the value at <paramref name="relative"/> (or of the nearest enclosing one).</summary>
    public (string File, int? Line) Place(string? relative)
    {
        for (var p = relative ?? ""; ; p = JsonLineMap.Parent(p))
        {
            if (written.TryGetValue(p, out var at)) return at;
            if (p.Length == 0) break;
        }
        // The scene's own source has the empty path: its members' paths are the relative ones as they stand.
        var full = string.IsNullOrEmpty(relative) ? Path : Path.Length == 0 ? relative : Path + "." + relative;
        return (File, Lines.LineOf(full));
    }

    /// <summary>A copy for another instance of the same block: the places written so far come along.</summary>
    public ObjectSource Copy()
    {
        var copy = new ObjectSource(File, Lines, Path);
        foreach (var (k, v) in written) copy.written[k] = v;
        return copy;
    }
}
