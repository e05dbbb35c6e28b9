using System.Numerics;
using Ward.Engine.Async;
using Ward.Engine.Platform;
using Ward.Engine.Time;

namespace Ward.Engine.Scene;

/// <summary>
/// One loaded scene: its objects, templates, systems and routines. The loop drives it through
/// the phases in World.Lifecycle.cs; game code reaches it through <see cref="Current"/> or
/// <see cref="Component.World"/>. Structural changes made during a phase (instantiate, destroy,
/// enable) follow the rules written on <see cref="Behaviour"/>.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? current;

    private readonly List<SceneObject> objects = [];
    private readonly List<SceneObject> roots = [];
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, IWorldSystem> systems = [];
    private readonly List<IWorldSystem> systemOrder = [];

    public World(GameClock? clock = null, string name = "scene", int buildIndex = 0)
    {
        Clock = clock ?? new GameClock();
        Name = name;
        BuildIndex = buildIndex;
        Scheduler = new Scheduler(this);
    }

    /// <summary>The world whose phase is running on this thread (set by the loop and by <see cref="MakeCurrent"/>).</summary>
    public static World? Current => current;

    public string Name { get; }

    /// <summary>The scene's index in the host's scene catalogue, used for reloads.</summary>
    public int BuildIndex { get; }

    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }

    /// <summary>Random numbers for the game; seeded by the host so a simulation can be repeated.</summary>
    public Random Random { get; set; } = new(1);

    /// <summary>Objects made in this world so far (scene objects and copies of templates, children included).</summary>
    public long ObjectsMade { get; private set; }

    /// <summary>Objects destroyed in this world so far (children included).</summary>
    public long ObjectsDestroyed { get; internal set; }

    /// <summary>
    /// Bumped whenever an object changes parent and whenever a behaviour that shapes the hierarchy's meaning starts or
    /// stops living (a canvas): answers derived from the ancestors, such as whether a canvas is a root one, are
    /// cached against it.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>Marks every cached answer about ancestors as stale.</summary>
    public void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Exceptions thrown by callbacks and routines that were logged and survived.</summary>
    public int ExceptionCount { get; internal set; }

    /// <summary>The scene index a component asked to load; the loop carries it out at the end of the frame.</summary>
    public int? PendingLoad { get; private set; }

    /// <summary>True once the world was unloaded; nothing in it runs any more.</summary>
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Objects => objects;
    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyDictionary<string, SceneObject> Templates => templates;

    public void MakeCurrent() => current = this;

    internal static void SetCurrent(World? world) => current = world;

    /// <summary>Asks the loop to replace this scene with the one at <paramref name="buildIndex"/> after this frame.</summary>
    public void LoadScene(int buildIndex) => PendingLoad = buildIndex;

    /// <summary>Reloads this scene after this frame.</summary>
    public void ReloadScene() => PendingLoad = BuildIndex;

    internal void ClearPendingLoad() => PendingLoad = null;

    /// <summary>Makes a new object at the root (or under <paramref name="parent"/>); outside a load it is created at once.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        ObjectsMade++;
        objects.Add(obj);
        roots.Add(obj);
        StructureChanged();
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Makes a template object: outside the scene, never called back, copied by <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name)
    {
        if (templates.ContainsKey(name)) throw new InvalidOperationException($"A template named '{name}' exists already.");
        var obj = new SceneObject(this, name) { IsTemplate = true };
        templates.Add(name, obj);
        return obj;
    }

    /// <summary>Makes an object inside a template (under <paramref name="parent"/>, a template's transform), copied with it.</summary>
    public SceneObject CreateTemplateChild(string name, Transform? parent)
    {
        var obj = new SceneObject(this, name) { IsTemplate = true };
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    public SceneObject? FindTemplate(string name) => templates.GetValueOrDefault(name);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>The system of type T for this world, made on first use.</summary>
    // Asked for all the time (every tween, agent, canvas and camera lookup): inlined, it is an array read and one
    // exact type test at the call site; the dictionary is looked at once per world and type.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        var index = SystemSlot<T>.Index;
        var slots = systemSlots;
        if ((uint)index < (uint)slots.Length && slots[index] is T found) return found;
        return MakeSystem<T>();
    }

    /// <summary>The system of type T if one was made.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? FindSystem<T>() where T : class, IWorldSystem
    {
        var index = SystemSlot<T>.Index;
        var slots = systemSlots;
        if ((uint)index < (uint)slots.Length && slots[index] is T found) return found;
        return FindSystemSlow<T>();
    }

    private T MakeSystem<T>() where T : class, IWorldSystem, new()
    {
        if (FindSystemSlow<T>() is { } existing) return existing;
        var system = new T();
        AddSystem(system);
        return FindSystemSlow<T>()!;
    }

    private T? FindSystemSlow<T>() where T : class, IWorldSystem
    {
        if (!systems.TryGetValue(typeof(T), out var s)) return null;
        var index = SystemSlot<T>.Index;
        if (index >= systemSlots.Length) Array.Resize(ref systemSlots, Math.Max(index + 1, systemSlots.Length * 2));
        systemSlots[index] = s;
        return (T)s;
    }

    private IWorldSystem?[] systemSlots = new IWorldSystem?[16];

    /// <summary>A small number per system type: its place in every world's slot array.</summary>
    private static class SystemSlot<T>
    {
        public static readonly int Index = SystemSlots.Next();
    }

    private static class SystemSlots
    {
        private static int count;

        public static int Next() => Interlocked.Increment(ref count) - 1;
    }

    /// <summary>Adds a system made elsewhere (a host's renderer bridge, a test fake).</summary>
    public void AddSystem(IWorldSystem system)
    {
        if (!systems.TryAdd(system.GetType(), system))
            throw new InvalidOperationException($"{system.GetType().Name} is already part of this world.");
        systemOrder.Add(system);
        systemOrder.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        systemSnapshot = null;
        system.Attach(this);
    }

    /// <summary>Makes a copy of <paramref name="original"/> and its children and creates it at once.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        // Build the whole copy before it joins the hierarchy: a parent inside the original would
        // otherwise show up among the children being copied. Nothing is created until the data is in.
        var wasLoading = loading;
        loading = true;
        SceneObject copy;
        try
        {
            copy = CopyTree(original, null, map, pairs);
            if (parent is not null) copy.Transform.SetParent(parent, false);
            // Copying scene data adds the copied lists and records to the map, so walk the pairs, not the map.
            foreach (var (s, d) in pairs) SceneCloner.CopySceneData(s, d, map);
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
        }
        finally { loading = wasLoading; }
        if (!loading) RefreshActivation(copy);
        return copy;
    }

    public T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, position, rotation, parent);
        var index = IndexAmongComponents(original);
        return (T)copy.Components[index];
    }

    private static int IndexAmongComponents(Component c)
    {
        var list = c.SceneObject.Components;
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        throw new InvalidOperationException($"{c} is not attached to its object.");
    }

    private SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(this, source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSilently(source.ActiveSelf);
        ObjectsMade++;
        objects.Add(copy);
        StructureChanged();
        roots.Add(copy);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent is not null) copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        for (var i = 1; i < source.Components.Count; i++)
        {
            var sc = source.Components[i];
            var dc = (Component)Activator.CreateInstance(sc.GetType())!;
            if (sc is Behaviour sb) ((Behaviour)dc).SetEnabledSilently(sb.Enabled);
            map[sc] = dc;
            pairs.Add((sc, dc));
            dc.SceneObject = copy;
            copy.AttachWithoutCallbacks(dc);
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.SceneObject, copy.Transform, map, pairs);
        return copy;
    }

    /// <summary>
    /// Between this and <see cref="EndBulkParenting"/> (a scene file's objects being linked to their parents) the
    /// root list and the activation flags are brought up to date once at the end instead of at every link, so
    /// linking is linear in the number of objects however deep the hierarchy is.
    /// </summary>
    internal void BeginBulkParenting() => bulkParenting = true;

    internal void EndBulkParenting()
    {
        bulkParenting = false;
        roots.RemoveAll(static o => o.Transform.Parent is not null);
        foreach (var root in roots.ToArray()) RefreshActivation(root);
    }

    private bool bulkParenting;

    internal void OnRootChanged(SceneObject obj)
    {
        if (obj.IsTemplate || bulkParenting) return;
        var isRoot = obj.Transform.Parent is null;
        var index = roots.IndexOf(obj);
        if (isRoot && index < 0) roots.Add(obj);
        else if (!isRoot && index >= 0) roots.RemoveAt(index);
    }

    internal void ReportException(string phase, Component component, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{phase} of {component.GetType().Name} on {component.SceneObject} threw {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    internal void ReportException(string what, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{what} threw {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }
}
