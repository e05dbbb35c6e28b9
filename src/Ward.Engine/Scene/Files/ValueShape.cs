/*
 * Sorts a field's .NET type into the form its values take in a scene file, and words that form for
 * problem messages. Shapes come from For, which caches one per type; the private constructor
 * classifies the type with KindOf, fills in the details that kind needs, and has Describe write
 * the text last. Lists, arrays and nullables hold only their element type, whose own shape is
 * fetched through For again. An unsupported type still gets a shape, with a kind and message
 * saying so, rather than an exception.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using Ward.Engine.Rendering;

namespace Ward.Engine.Scene.Files;

internal enum ValueKind
{
    Unsupported, Bool, Integer, Real, String, Enum, Vector2, Vector3, Vector4, Quaternion, Color,
    List, Array, SceneObject, Transform, Component, Record, Nullable,
}

/// <summary>
/// How scene files write values of one field type, worked out once per type so that loading does no
/// reflection search beyond this cache and <see cref="SceneDataMap"/>.
/// </summary>
internal sealed class ValueShape
{
    private static readonly ConcurrentDictionary<Type, ValueShape> Cache = new();

    /// <summary>
    /// Order matters here: the switch needs Kind, and Describe reads Type, Kind, Element and
    /// EnumNames, so Expected must be set last.
    /// </summary>
    private ValueShape(Type type)
    {
        Type = type;
        Kind = KindOf(type);
        switch (Kind)
        {
            case ValueKind.Nullable: Element = System.Nullable.GetUnderlyingType(type); break;
            case ValueKind.Array: Element = type.GetElementType(); break;
            case ValueKind.List: Element = type.GetGenericArguments()[0]; break;
            case ValueKind.Enum:
                EnumNames = System.Enum.GetNames(type);
                IsFlags = type.IsDefined(typeof(FlagsAttribute), false);
                break;
        }
        // True for string, List<int> and int?, false for int or a plain struct.
        AcceptsNull = !type.IsValueType || Kind == ValueKind.Nullable;
        Expected = Describe();
    }

    public Type Type { get; }
    public ValueKind Kind { get; }

    /// <summary>The element type of a list or array, or the underlying type of a nullable.</summary>
    public Type? Element { get; }

    /// <summary>
    /// Null unless Kind is Enum.
    /// </summary>
    public string[]? EnumNames { get; }
    public bool IsFlags { get; }
    public bool AcceptsNull { get; }

    /// <summary>What a value of this type looks like, for problem messages.</summary>
    public string Expected { get; }

    /// <summary>
    /// Threads racing on a new type may each build a shape, but all receive the one stored. The
    /// factory runs outside the dictionary's locks, so Describe can call back into For while a
    /// shape is being built.
    /// </summary>
    public static ValueShape For(Type type) => Cache.GetOrAdd(type, static t => new ValueShape(t));

    /// <summary>
    /// The first match wins, so specific types must stay above the broad tests at the end.
    /// </summary>
    private static ValueKind KindOf(Type t)
    {
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ValueKind.Real;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        // Must precede the Record test, since a nullable is itself a value type.
        if (System.Nullable.GetUnderlyingType(t) is not null) return ValueKind.Nullable;
        if (t == typeof(SceneObject)) return ValueKind.SceneObject;
        if (t == typeof(Transform)) return ValueKind.Transform;
        // Tested before the abstract check below, so a field typed as an abstract component still
        // counts as a reference.
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        // int[][] is an Array whose element is an Array; int[,] is refused.
        if (t.IsArray) return t.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        // Catches what would otherwise pass as a Record: Dictionary, for one, has a public
        // parameterless constructor. Primitives not matched above, such as char, also end here.
        if (t.IsPrimitive || t.IsPointer || t.IsInterface || t.IsAbstract || t == typeof(object)
            || typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)
            || typeof(ISharedAsset).IsAssignableFrom(t) || t.ContainsGenericParameters) return ValueKind.Unsupported;
        // Structs pass without the constructor test because reflection reports no parameterless
        // constructor unless one is declared.
        if (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null) return ValueKind.Record;
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// Nested types build their text from the inside out: List&lt;int?&gt; gives "a list of a whole
    /// number or null". A Record names only its type, so a class holding a list of itself does not
    /// recurse forever.
    /// </summary>
    private string Describe() => Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Integer => Type == typeof(int) || Type == typeof(long) ? "a whole number" : $"a whole number that fits a {Type.Name}",
        ValueKind.Real => "a number",
        ValueKind.String => "a string",
        ValueKind.Enum => $"one of {string.Join(", ", EnumNames!)} (or its number)",
        ValueKind.Vector2 => "[x, y]",
        ValueKind.Vector3 => "[x, y, z]",
        ValueKind.Vector4 => "[x, y, z, w]",
        ValueKind.Quaternion => "Euler angles [x, y, z] in degrees",
        ValueKind.Color => "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0-1",
        ValueKind.Nullable => For(Element!).Expected + " or null",
        ValueKind.List or ValueKind.Array => $"a list of {For(Element!).Expected}",
        ValueKind.SceneObject => "a reference {\"ref\": \"objectId\"} or {\"template\": \"Name\"}",
        ValueKind.Transform => "a reference {\"ref\": \"objectId\"}",
        ValueKind.Component => $"a reference {{\"ref\": \"objectId\"}} to an object with a {Type.Name}",
        ValueKind.Record => $"an object with fields of {Type.Name}",
        _ => $"nothing: a field of type {Type.Name} cannot be set in a scene file",
    };
}
