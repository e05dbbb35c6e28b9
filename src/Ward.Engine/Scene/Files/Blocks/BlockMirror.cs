using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Ward.Engine.Scene.Files.Blocks;

/// <summary>
/// Mirrors the objects of a block copy across the plane through its root that is square to the
/// mirrored axis: every position and rotation below the root, and the fields marked
/// <see cref="MirroredAttribute"/> (collider centres, mesh offsets, the door's opening angle) on every
/// object, the root included. Sizes and scales stay as they are: the mirror image of a box is a box.
/// </summary>
internal static class BlockMirror
{
    /// <summary>The axis index for a "mirror" value, or -1 when it names none.</summary>
    public static int Axis(string? name) => name switch { "x" => 0, "z" => 2, _ => -1 };

    public static void Apply(JsonObject obj, int axis, bool isRoot)
    {
        if (!isRoot)
        {
            Flip(obj["position"], axis, MirrorKind.Point);
            Flip(obj["rotation"], axis, MirrorKind.Rotation);
        }
        if (obj["components"] is not JsonArray components) return;
        foreach (var node in components)
        {
            if (node is not JsonObject component || component["fields"] is not JsonObject fields) continue;
            if (component["type"] is not JsonValue typeName || !typeName.TryGetValue<string>(out var name)) continue;
            if (ComponentTypes.Find(name, out _) is not { } type) continue;
            foreach (var field in SceneDataMap.For(type).Fields)
            {
                if (field.GetCustomAttribute<MirroredAttribute>() is not { } mirrored) continue;
                // A field left at a default that is not zero (a door that opens to -110°) flips too.
                if (fields[field.Name] is null && Default(type, field) is { } initial) fields[field.Name] = new JsonArray((double)initial.X, (double)initial.Y, (double)initial.Z);
                if (fields[field.Name] is { } value) Flip(value, axis, mirrored.Kind);
            }
        }
    }

    /// <summary>The initial value of a vector field, read off a component made for the purpose; null when it is zero or cannot be read.</summary>
    private static Vector3? Default(Type type, FieldInfo field)
    {
        if (field.FieldType != typeof(Vector3)) return null;
        try
        {
            return Activator.CreateInstance(type) is { } made && field.GetValue(made) is Vector3 v && v != Vector3.Zero ? v : null;
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            return null;
        }
    }

    // A point changes sign on the axis; a rotation R becomes M·R·M, which for angles about X, Y and Z
    // keeps the angle about the mirrored axis and turns the other two.
    private static void Flip(JsonNode? vector, int axis, MirrorKind kind)
    {
        if (vector is not JsonArray list || list.Count != 3) return;
        for (var i = 0; i < 3; i++)
        {
            var flips = kind == MirrorKind.Point ? i == axis : i != axis;
            if (flips && list[i] is JsonValue v && v.TryGetValue<double>(out var d))
                list[i] = d == 0 ? 0 : -d;
        }
    }
}
