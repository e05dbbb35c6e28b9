namespace Ward.Engine.Scene;

/// <summary>
/// A piece of a scene object. Plain components (transforms, colliders' data, renderers) hold data;
/// <see cref="Behaviour"/> adds the lifecycle callbacks. A component's public fields, and private
/// fields marked <see cref="SceneDataAttribute"/>, are its scene data: the scene loader fills them and
/// instantiation copies them; every other field starts from its initialiser in a copy.
/// </summary>
public abstract class Component
{
    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject
    {
        get => sceneObject;
        internal set
        {
            sceneObject = value;
            // An object keeps its transform for life: kept here, a component's transform is one read away
            // (a transform is its own, and is made before its object has stored it).
            transform = this as Transform ?? value.Transform;
        }
    }

    private SceneObject sceneObject = null!;
    private Transform transform = null!;

    public Transform Transform => transform;
    public World World => SceneObject.World;

    /// <summary>True once the end-of-frame destruction has removed this component (or its object).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => string.Equals(SceneObject.Tag, tag, StringComparison.Ordinal);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

/// <summary>Tests that treat a destroyed component or object as missing, as game code expects.</summary>
public static class SceneReferenceExtensions
{
    /// <summary>True when the reference is set and its target has not been destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed && !component.SceneObject.IsDestroyed;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject is not null && !sceneObject.IsDestroyed;
}
