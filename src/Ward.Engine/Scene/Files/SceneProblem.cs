namespace Ward.Engine.Scene.Files;

/// <summary>
/// One thing wrong with a scene file, with where it is: the file, the object's id (or its place in
/// the list when it has none), the component type and the field path (such as "events[0].target").
/// Object properties (position, parent, ...) have a field but no component. <see cref="Line"/> is the
/// line of the file the problem is on, when the file has one for it.
/// </summary>
public sealed record SceneProblem(string File, string? ObjectId, string? Component, string? Field, string Message)
{
    /// <summary>The line (from 1) of <see cref="File"/> to look at; null when the problem is not at a place in a file.</summary>
    public int? Line { get; init; }

    /// <summary>The location as "file:line:objectId:Component.field", leaving out the parts it has not.</summary>
    public string Location
    {
        get
        {
            var where = File;
            if (Line is { } line) where += ":" + line.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (ObjectId is not null) where += ":" + ObjectId;
            if (Component is not null || Field is not null)
                where += ":" + (Component is not null && Field is not null ? Component + "." + Field : Component ?? Field);
            return where;
        }
    }

    /// <summary>"file:objectId:Component.field: message", one line: control characters that came from the file are written as escapes.</summary>
    public override string ToString() => OneLine($"{Location}: {Message}");

    // Ids, names and field names are the file's own text and may hold "\n" and the like.
    private static string OneLine(string text)
    {
        var clean = true;
        foreach (var c in text)
            if (char.IsControl(c) || c is '\u2028' or '\u2029') { clean = false; break; }
        if (clean) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
