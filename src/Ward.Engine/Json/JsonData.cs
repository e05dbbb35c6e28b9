using System.Globalization;
using System.Text.Json;

namespace Ward.Engine.Json;

/// <summary>
/// A read-only view of one JSON value, as game data code likes to read it: look a field up by name or
/// an element by index, ask for a typed value with a default. Nothing here throws on a missing field or a
/// wrong type: the lookup gives a null node (<see cref="IsNull"/>) and the typed reads give their default.
/// A JSON <c>null</c> and a missing field read the same; <see cref="Exists"/> tells them apart.
/// Made by <see cref="JsonNodeReader.Parse"/>.
/// </summary>
public readonly struct JsonData
{
    private readonly JsonElement element;
    private readonly bool present;

    internal JsonData(JsonElement element, string? error = null)
    {
        this.element = element;
        present = true;
        Error = error;
    }

    private JsonData(string error)
    {
        element = default;
        present = false;
        Error = error;
    }

    /// <summary>The node that missing fields, wrong types and failed parses give.</summary>
    public static JsonData Null => default;

    internal static JsonData Failed(string error) => new(error);

    /// <summary>Why parsing failed, on the node a failed <see cref="JsonNodeReader.Parse"/> returned; otherwise null.</summary>
    public string? Error { get; }

    /// <summary>The field or element was there (it may hold JSON null).</summary>
    public bool Exists => present;

    /// <summary>Missing, or a JSON null.</summary>
    public bool IsNull => !present || element.ValueKind == JsonValueKind.Null;

    public bool IsObject => present && element.ValueKind == JsonValueKind.Object;
    public bool IsArray => present && element.ValueKind == JsonValueKind.Array;
    public bool IsString => present && element.ValueKind == JsonValueKind.String;
    public bool IsNumber => present && element.ValueKind == JsonValueKind.Number;
    public bool IsBool => present && element.ValueKind is JsonValueKind.True or JsonValueKind.False;

    /// <summary>The field named <paramref name="key"/> of an object node; a null node otherwise.</summary>
    public JsonData this[string key] => TryGetField(key, out var v) ? new JsonData(v) : Null;

    /// <summary>The element at <paramref name="index"/> of an array node; a null node when out of range or not an array.</summary>
    public JsonData this[int index] =>
        IsArray && index >= 0 && index < element.GetArrayLength() ? new JsonData(element[index]) : Null;

    /// <summary>True when this is an object with a field named <paramref name="key"/> (even a null one).</summary>
    public bool Has(string key) => TryGetField(key, out _);

    private bool TryGetField(string key, out JsonElement value)
    {
        value = default;
        if (!IsObject || key is null) return false;
        // A key with half of a surrogate pair cannot be compared as UTF-8; no field can have that name.
        try { return element.TryGetProperty(key, out value); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>Elements of an array, fields of an object, 0 for anything else.</summary>
    public int Count => !present ? 0 : element.ValueKind switch
    {
        JsonValueKind.Array => element.GetArrayLength(),
        JsonValueKind.Object => CountProperties(element),
        _ => 0,
    };

    /// <summary>The field names of an object, in file order; empty for anything else.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            if (!IsObject) return [];
            var keys = new List<string>();
            foreach (var p in element.EnumerateObject()) keys.Add(p.Name);
            return keys;
        }
    }

    /// <summary>The elements of an array; empty for anything else.</summary>
    public IEnumerable<JsonData> Elements
    {
        get
        {
            if (!IsArray) yield break;
            foreach (var e in element.EnumerateArray()) yield return new JsonData(e);
        }
    }

    /// <summary>The value as JSON text (what the file holds at this place); "" for a missing node.</summary>
    public string RawText => present ? element.GetRawText() : "";

    /// <summary>
    /// A string's value; a number's text as written; "true"/"false" for a boolean;
    /// <paramref name="fallback"/> for null, missing, objects and arrays.
    /// </summary>
    public string AsString(string fallback = "") => !present ? fallback : element.ValueKind switch
    {
        JsonValueKind.String => element.GetString() ?? fallback,
        JsonValueKind.Number => element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => fallback,
    };

    /// <summary>
    /// A whole number, or a numeric string holding one; a fractional number is cut toward zero;
    /// <paramref name="fallback"/> for anything else, and for values outside the range of int.
    /// </summary>
    public int AsInt(int fallback = 0)
    {
        var l = AsLong(long.MinValue);
        return l == long.MinValue || l < int.MinValue || l > int.MaxValue ? fallback : (int)l;
    }

    /// <summary>As <see cref="AsInt"/>, for 64-bit values.</summary>
    public long AsLong(long fallback = 0)
    {
        if (!present) return fallback;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (element.TryGetInt64(out var l)) return l;
                if (element.TryGetDouble(out var d) && double.IsFinite(d) && d >= long.MinValue && d <= long.MaxValue) return (long)d;
                return fallback;
            case JsonValueKind.String:
                var s = element.GetString();
                if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ls)) return ls;
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var ds) && double.IsFinite(ds)
                    && ds >= long.MinValue && ds <= long.MaxValue) return (long)ds;
                return fallback;
            default:
                return fallback;
        }
    }

    /// <summary>A number, or a numeric string; <paramref name="fallback"/> for anything else.</summary>
    public float AsFloat(float fallback = 0f)
    {
        var d = AsDouble(double.NaN);
        return double.IsNaN(d) ? fallback : (float)d;
    }

    /// <summary>As <see cref="AsFloat"/>, in double precision.</summary>
    public double AsDouble(double fallback = 0d)
    {
        if (!present) return fallback;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetDouble(out var d) ? d : fallback,
            JsonValueKind.String => double.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : fallback,
            _ => fallback,
        };
    }

    /// <summary>A JSON boolean, or the strings "true"/"false" (any case); <paramref name="fallback"/> for anything else.</summary>
    public bool AsBool(bool fallback = false)
    {
        if (!present) return fallback;
        return element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String => bool.TryParse(element.GetString(), out var b) ? b : fallback,
            _ => fallback,
        };
    }

    public override string ToString() => present ? element.GetRawText() : "null";

    private static int CountProperties(JsonElement e)
    {
        var n = 0;
        foreach (var _ in e.EnumerateObject()) n++;
        return n;
    }
}
