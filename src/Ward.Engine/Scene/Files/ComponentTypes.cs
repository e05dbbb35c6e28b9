using System.Reflection;

namespace Ward.Engine.Scene.Files;

/// <summary>
/// The component types a scene file may name, found by simple name ("HospitalRoom") or full name
/// ("Ward.Game.Hospital.HospitalRoom") among the registered assemblies. Ward.Engine is registered
/// from the start; a host registers the game's assembly once at start-up. Each assembly is scanned
/// once; registering it again does nothing.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Makes the component types of <paramref name="assembly"/> known to scene files.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly)) return;
            foreach (var type in LoadableTypes(assembly))
            {
                if (!IsSceneComponent(type)) continue;
                ByFullName[FullName(type)] = type;
                if (!BySimpleName.TryGetValue(type.Name, out var list)) BySimpleName[type.Name] = list = [];
                list.Add(type);
            }
        }
    }

    /// <summary>The component type called <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        lock (Gate)
        {
            if (ByFullName.TryGetValue(name, out var exact)) return exact;
            if (BySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(FullName))}): write the full name";
                return null;
            }
        }
        problem = name == nameof(Transform)
            ? "every object has its Transform already: give it \"position\", \"rotation\" and \"scale\" instead"
            : $"unknown component type '{name}'";
        return null;
    }

    private static bool IsSceneComponent(Type type) =>
        typeof(Component).IsAssignableFrom(type) && type != typeof(Transform) && !type.IsAbstract
        && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) is not null;

    // Nested types are written with dots, as C# writes them.
    private static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
