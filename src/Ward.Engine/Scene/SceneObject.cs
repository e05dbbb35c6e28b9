namespace Ward.Engine.Scene;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a transform and components.
/// Made through <see cref="World.CreateObject"/>, a scene file, or <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform { SceneObject = this };
        components.Add(Transform);
    }

    public string Name { get; set; }

    /// <summary>The designer's tag, such as "PatientDropArea"; "Untagged" by default.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            tag = value;
            Interlocked.Increment(ref tagChanges);
        }
    }

    private string tag = "Untagged";

    /// <summary>Counts tag changes on every object, so that lookups by tag (the main camera) can be cached.</summary>
    internal static int TagChanges => Volatile.Read(ref tagChanges);

    // Scenes are checked on several threads at once.
    private static int tagChanges;

    /// <summary>Layer number 0–31, used by raycast masks.</summary>
    public int Layer { get; set; }

    /// <summary>The id this object has in its scene file, if it came from one.</summary>
    public string? SceneId { get; set; }

    public Transform Transform { get; }
    public World World { get; internal set; }

    /// <summary>Templates live outside the scene: they get no callbacks and are not found by searches.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>True from the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of this frame.</summary>
    public bool IsDestroyQueued { get; internal set; }

    /// <summary>Kept when the scene is reloaded (only for root objects).</summary>
    public bool KeepAcrossLoads { get; set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The same list for the engine's own per-frame walks: indexed without an interface call.</summary>
    internal List<Component> ComponentList => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active; templates never are.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsTemplate;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; children follow. Enable/disable callbacks run at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (type == typeof(Transform)) throw new InvalidOperationException("An object has exactly one Transform.");
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}."));
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
        ComponentsVersion++;
        World.StructureChanged();
        World.OnComponentAdded(this, component);
    }

    internal void AttachWithoutCallbacks(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
        ComponentsVersion++;
        World.StructureChanged();
    }

    internal void RemoveComponentInternal(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Bumped whenever a component is added or removed; lookups of a component of this object cache against it.</summary>
    internal int ComponentsVersion { get; private set; }

    // Inlined so that, at a call site naming a concrete type, the type test is a plain compare instead of the
    // shared generic cast helper: lookups run many times per frame (layout, triggers, game code).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Recomputes the cached hierarchy flag from its own and its parent's.</summary>
    internal void UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent is null || parent.SceneObject.activeInHierarchy);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void OnParentChanged()
    {
        World.OnRootChanged(this);
        World.RefreshActivation(this);
    }

    public override string ToString() => SceneId is null ? $"'{Name}'" : $"'{Name}' (#{SceneId})";
}
