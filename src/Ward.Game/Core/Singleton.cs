using Ward.Engine.Scene;

namespace Ward.Game.Core;

/// <summary>
/// Base of every manager: one registered instance per type, reached through <see cref="Instance"/>.
/// The registration is not cleared when a scene unloads; an instance whose object was destroyed
/// counts as empty, so after a reload the new scene's manager takes over.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>
    /// The registered manager. When nothing live is registered, the running scene is searched for the
    /// first active object with a <typeparamref name="T"/> and that one is registered (possibly none).
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (!_instance.Exists()) _instance = World.Current?.FindFirst<T>();
            return _instance;
        }
    }

    /// <summary>
    /// Runs when the object is created with the scene: a second manager of the same type destroys its
    /// own object and skips its own creation work; the first registers itself (or finds itself already
    /// registered by an early <see cref="Instance"/> lookup) and then runs <see cref="OnSingletonCreated"/>.
    /// </summary>
    protected sealed override void OnCreated()
    {
        // Before any manager reads a stored value: unreadable ones are put aside and their defaults used.
        StoredData.CheckOnce();
        if (_instance.Exists() && !ReferenceEquals(_instance, this))
        {
            // The duplicate is on its way out: it must not read stored data or, as a level manager, spawn a second first patient.
            World.Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
        OnSingletonCreated();
    }

    /// <summary>The manager's own creation work; runs right after a successful registration.</summary>
    protected virtual void OnSingletonCreated() { }
}
