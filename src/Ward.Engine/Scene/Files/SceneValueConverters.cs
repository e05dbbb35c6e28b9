using System.Collections.Concurrent;
using System.Text.Json;
using Ward.Engine.Audio;

namespace Ward.Engine.Scene.Files;

/// <summary>Turns the JSON of one field into its value; false when the JSON is not a value of the type.</summary>
public delegate bool SceneValueConverter(JsonElement json, out object? value);

/// <summary>
/// Extra value types for scene files, such as shared assets written by name
/// (<c>"controller": "patient"</c>). A module registers its type once, before scenes load;
/// a registered converter wins over the built-in rules for that exact field type.
/// </summary>
public static class SceneValueConverters
{
    private static readonly ConcurrentDictionary<Type, (SceneValueConverter Convert, string Expected)> Converters = new();

    // The engine's own shared assets that scene data names.
    static SceneValueConverters() =>
        Register(typeof(AudioClip), "the name of a sound in content/sounds", static (JsonElement json, out object? value) =>
        {
            value = json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 0 } name ? AudioClips.Load(name) : null;
            return value is not null;
        });

    /// <param name="type">The field type.</param>
    /// <param name="expected">What a value looks like, for problem messages ("the name of an animator controller").</param>
    /// <param name="convert">The conversion.</param>
    public static void Register(Type type, string expected, SceneValueConverter convert) =>
        Converters[type] = (convert, expected);

    internal static bool TryGet(Type type, out SceneValueConverter convert, out string expected)
    {
        if (Converters.TryGetValue(type, out var entry))
        {
            (convert, expected) = entry;
            return true;
        }
        convert = null!;
        expected = "";
        return false;
    }
}
