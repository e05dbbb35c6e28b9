using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ward.Engine.Storage;

/// <summary>
/// JSON of plain records, the form the game keeps its progress in: a record's public instance
/// fields by their declared names, base class fields first and then in declaration order;
/// properties are not part of a record. Enums are written as integers, bools as true/false, numbers
/// in the invariant form (a float reads back to the same float); lists and nested records nest.
/// Reading ignores members the record does not have and leaves missing ones at their initial values;
/// fields marked <see cref="NonSerializedAttribute"/> or <see cref="JsonIgnoreAttribute"/> are left out.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // NaN or an infinity in a record is stored as "NaN"/"Infinity" rather than failing the whole save.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnlyInDeclarationOrder } },
    };

    /// <summary>The JSON text of <paramref name="record"/> (one line).</summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>The record that <paramref name="json"/> holds; throws <see cref="JsonException"/> when it holds none.</summary>
    public static T FromJson<T>(string json) where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options)
            ?? throw new JsonException($"The text holds null, not a {typeof(T).Name}.");
    }

    /// <summary>Like <see cref="FromJson{T}"/> but reports a bad text in <paramref name="error"/> instead of throwing.</summary>
    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? record, out string error) where T : class
    {
        try
        {
            record = FromJson<T>(json);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Drops properties and orders fields from the root base class down, each class in declaration order.</summary>
    private static void FieldsOnlyInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var kept = new List<(int Depth, int Token, JsonPropertyInfo Property)>(info.Properties.Count);
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not FieldInfo field || field.IsDefined(typeof(NonSerializedAttribute))) continue;
            // C# compilers emit fields in declaration order, so the metadata token orders them within a class.
            kept.Add((Depth(field.DeclaringType), field.MetadataToken, property));
        }
        kept.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));
        info.Properties.Clear();
        foreach (var entry in kept) info.Properties.Add(entry.Property);
    }

    /// <summary>How many classes stand above <paramref name="type"/> (object counts as none).</summary>
    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null && t != typeof(object); t = t.BaseType) depth++;
        return depth;
    }
}
