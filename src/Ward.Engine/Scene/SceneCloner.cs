/*
 * Copies run by recursion: CopySceneData takes the fields SceneDataMap lists for a component and
 * passes each value to CloneValue, which calls itself for elements, entries and record fields. The
 * caller's map links each source to its copy across the calls that share it. Scene objects and
 * components are only looked up there, so their copies must be entered first; containers and
 * records are added as they are made.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Ward.Engine.Scene;

/// <summary>
/// Deep copy of scene data for instantiation: lists, arrays and plain records are copied; references
/// to objects and components inside the copied tree point at the copies, references outside it stay;
/// shared assets stay shared.
/// </summary>
internal static class SceneCloner
{
    public static void CopySceneData(Component source, Component target, Dictionary<object, object> map)
    {
        // The fields come from the source's type, so the target must be of that type or derived
        // from it.
        foreach (var field in SceneDataMap.For(source.GetType()).Fields)
            field.SetValue(target, CloneValue(field.GetValue(source), map));
    }

    public static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ISharedAsset: return value;
            // SceneDataMap already skips delegate-typed fields; this drops delegates held in lists
            // or other containers.
            case Delegate: return null;
            case Type: return value;
        }

        var type = value.GetType();
        if (type.IsValueType) return value;
        // Two fields sharing one list get one shared copy, and cycles end here.
        if (map.TryGetValue(value, out var seen)) return seen;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Entered before filling, so an element that leads back to this array finds the copy
            // instead of recursing forever.
            map[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
            return copy;
        }

        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list) copy.Add(CloneValue(item, map));
            return copy;
        }

        if (value is IDictionary dictionary)
        {
            // Shared, one copy's changes would show in every other copy: copy it like a list.
            if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(Dictionary<,>)) return value;
            // Keeps key matching the same, such as ignoring case.
            var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            map[value] = copy;
            // Keys are cloned too: an entry keyed by a copied object is keyed by its copy.
            foreach (DictionaryEntry entry in dictionary)
                copy[CloneValue(entry.Key, map)!] = CloneValue(entry.Value, map);
            return copy;
        }

        // Without a public parameterless constructor no initialiser runs, so fields outside the
        // scene data stay zero or null.
        var record = type.GetConstructor(Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type)!
            : RuntimeHelpers.GetUninitializedObject(type);
        map[value] = record;
        foreach (var field in SceneDataMap.For(type).Fields)
            field.SetValue(record, CloneValue(field.GetValue(value), map));
        return record;
    }
}
