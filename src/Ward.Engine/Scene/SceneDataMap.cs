using System.Collections.Concurrent;
using System.Reflection;

namespace Ward.Engine.Scene;

/// <summary>
/// The scene-data fields of a type: public instance fields and private ones marked
/// <see cref="SceneDataAttribute"/>, base class first, each in declaration order. Built once per type
/// and shared by the scene loader and instantiation.
/// </summary>
public sealed class SceneDataMap
{
    private static readonly ConcurrentDictionary<Type, SceneDataMap> Cache = new();
    private readonly Dictionary<string, FieldInfo> byName;

    private SceneDataMap(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        var fields = new List<FieldInfo>();
        while (chain.Count > 0)
        {
            var t = chain.Pop();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsDefined(typeof(NotSceneDataAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneDataAttribute))) fields.Add(f);
            }
        }
        Fields = fields;
        byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in fields) byName.TryAdd(f.Name, f);
    }

    public IReadOnlyList<FieldInfo> Fields { get; }

    public static SceneDataMap For(Type type) => Cache.GetOrAdd(type, static t => new SceneDataMap(t));

    public FieldInfo? Find(string name) => byName.GetValueOrDefault(name);
}
