/*
 * Flattens a scene file into a single JSON tree, then prints it, saves it or compares it with a
 * second flattened scene. Run parses the arguments and decides the exit code, and Flatten reads a
 * file and reports its problems. Compare pairs objects by position and passes each pair through
 * WithDefaults to Diff, which walks both trees together and adds a line for each difference.
 * Component types are registered before the first scene is flattened.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ward.Engine.Scene.Files;
using Ward.Engine.Scene.Files.Blocks;
using Ward.Game.Core;

namespace Ward.Desktop.Commands;

/// <summary>
/// <c>ward expand SCENE [--out FLAT.json] [--compare OTHER.json]</c>: writes the scene with every block
/// placed as one flat scene file (to the output, or to FLAT.json), and with <c>--compare</c> checks it
/// object by object against another scene file (itself flattened first): the same objects in the same
/// order, each with the same values (numbers compared as numbers, members in any order). Every
/// difference is one line; exit 1 when there is one, 2 when a file cannot be read or placed.
/// </summary>
internal static class ExpandCommand
{
    public static int Run(ReadOnlySpan<string> args, TextWriter output, TextWriter error)
    {
        string? scene = null, outPath = null, compare = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option given last, without its value, fails the guard and falls to the
                // default case, where it is reported as unexpected.
                case "--out" when i + 1 < args.Length: outPath = args[++i]; break;
                case "--compare" when i + 1 < args.Length: compare = args[++i]; break;
                default:
                    // Only the first plain word is taken as the scene; a second one is an error,
                    // as is any unknown word starting with a dash.
                    if (scene is null && !args[i].StartsWith('-')) { scene = args[i]; break; }
                    error.WriteLine($"ward expand: unexpected '{args[i]}'; usage: ward expand SCENE [--out FLAT.json] [--compare OTHER.json]");
                    return 2;
            }
        }
        if (scene is null)
        {
            error.WriteLine("ward expand: give a scene file, as in 'ward expand content/scenes/hospital.scene.json'.");
            return 2;
        }
        SceneRequirements.RegisterComponents();
        var flat = Flatten(scene, error);
        if (flat is null) return 2;
        var text = flat.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (outPath is not null)
        {
            try { File.WriteAllText(outPath, text + Environment.NewLine); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"ward expand: cannot write '{outPath}': {e.Message}");
                return 2;
            }
        }
        else if (compare is null) output.WriteLine(text);
        // With --compare and no --out the flat text is not printed, so the output holds only the
        // differences and the closing summary.
        if (compare is null) return 0;

        var other = Flatten(compare, error);
        if (other is null) return 2;
        // The other file is the 'was' side and the scene being expanded is the 'now' side;
        // swapping them would reverse every line.
        var differences = Compare(other, flat);
        foreach (var line in differences) output.WriteLine(line);
        var count = (flat["objects"] as JsonArray)?.Count ?? 0;
        output.WriteLine(differences.Count == 0
            ? $"same: {count} objects, the same templates, as {compare}"
            : $"{differences.Count} difference(s) from {compare}");
        return differences.Count == 0 ? 0 : 1;
    }

    private static JsonObject? Flatten(string path, TextWriter error)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"ward expand: cannot read '{path}': {e.Message}");
            return null;
        }
        var flat = SceneFlattener.Flatten(text, path, out var problems);
        foreach (var problem in problems) error.WriteLine(problem);
        // All problems are printed, but a single one is enough to discard the result, so no partly
        // placed scene is written or compared.
        return problems.Count == 0 ? flat : null;
    }

    /// <summary>Every difference of <paramref name="now"/> from <paramref name="was"/>, as lines naming the object and the value.</summary>
    internal static List<string> Compare(JsonObject was, JsonObject now)
    {
        var lines = new List<string>();
        foreach (var key in new[] { "format", "name", "templates" })
            Diff(was[key], now[key], key, lines);
        var a = was["objects"] as JsonArray ?? [];
        var b = now["objects"] as JsonArray ?? [];
        // Running to the longer list reports surplus objects too: with 3 against 4, index 3 has no
        // old object and its id differs from nothing.
        for (var i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            var oa = i < a.Count ? a[i] : null;
            var ob = i < b.Count ? b[i] : null;
            var id = (ob ?? oa)?["id"]?.ToString() ?? "?";
            // Objects are matched by index, not searched for by id. Inserting X into A, B, C to
            // give A, X, B, C therefore yields a line for each of the indexes 1, 2 and 3, and
            // their values are not compared.
            if (oa?["id"]?.ToString() != ob?["id"]?.ToString())
            {
                lines.Add($"objects[{i}]: was '{oa?["id"]}', now '{ob?["id"]}' (the order or the set of objects changed)");
                continue;
            }
            Diff(WithDefaults(oa), WithDefaults(ob), $"objects[{i}] {id}", lines);
        }
        return lines;
    }

    // An object property written at its default reads as left out: the loader sees both the same.
    private static JsonNode? WithDefaults(JsonNode? obj)
    {
        // Works on a clone, so the caller's tree keeps its written defaults. Both sides go through
        // here, which makes "layer": 0 in one file equal to no layer in the other.
        if (obj is not JsonObject o) return obj;
        var copy = (JsonObject)o.DeepClone();
        foreach (var (key, value) in Defaults)
            if (copy[key] is { } written && JsonNode.DeepEquals(written, JsonNode.Parse(value))) copy.Remove(key);
        return copy;
    }

    /// <summary>
    /// Each value is JSON text that gets parsed, which is why the tag carries its own quotes.
    /// </summary>
    private static readonly (string Key, string Value)[] Defaults =
        [("active", "true"), ("tag", "\"Untagged\""), ("layer", "0"), ("position", "[0,0,0]"), ("rotation", "[0,0,0]"), ("scale", "[1,1,1]")];

    private static void Diff(JsonNode? a, JsonNode? b, string path, List<string> lines)
    {
        switch (a, b)
        {
            case (JsonObject x, JsonObject y):
                // The union of both key sets catches members found on one side only; the missing
                // side reads as null. Member order plays no part.
                foreach (var key in x.Select(p => p.Key).Union(y.Select(p => p.Key)))
                    Diff(x[key], y[key], path + "." + key, lines);
                return;
            // Arrays of unequal length skip this case and are reported whole as one line by the
            // default case.
            case (JsonArray x, JsonArray y) when x.Count == y.Count:
                for (var i = 0; i < x.Count; i++) Diff(x[i], y[i], $"{path}[{i}]", lines);
                return;
            // 1 and 1.0 count as equal here although their text differs. The comparison is exact,
            // with no tolerance.
            case (JsonValue x, JsonValue y) when Number(x) is { } dx && Number(y) is { } dy:
                if (dx != dy) lines.Add($"{path}: was {x.ToJsonString()}, now {y.ToJsonString()}");
                return;
            default:
                // Takes strings, booleans, nulls and pairs of different kinds, compared by their
                // JSON text. An explicit null and a missing member both become '(none)' and so
                // count as the same.
                var ta = a?.ToJsonString() ?? "(none)";
                var tb = b?.ToJsonString() ?? "(none)";
                if (ta != tb) lines.Add($"{path}: was {Short(ta)}, now {Short(tb)}");
                return;
        }
    }

    /// <summary>
    /// Goes through the JSON text with the invariant culture, so the decimal point is read alike on
    /// every machine. Null means not a number, which sends the pair to the text comparison.
    /// </summary>
    private static double? Number(JsonValue v) =>
        v.GetValueKind() == JsonValueKind.Number && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;

    /// <summary>
    /// Shortens only what is shown; the full texts have already been compared.
    /// </summary>
    private static string Short(string text) => text.Length > 120 ? text[..120] + "…" : text;
}
