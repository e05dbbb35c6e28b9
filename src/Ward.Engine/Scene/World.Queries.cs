namespace Ward.Engine.Scene;

public sealed partial class World
{
    private static int worldCount;
    private readonly int worldId = Interlocked.Increment(ref worldCount);
    private int structureVersion;

    /// <summary>
    /// Something that can make a search find more than before happened: an object was made, a component added,
    /// or activity changed. Searches that found nothing are repeated only after this.
    /// </summary>
    internal void StructureChanged() => structureVersion++;

    /// <summary>
    /// The first component of type T on an active object, in scene order; null when none. A search that found
    /// nothing is remembered until objects, components or activity change, so code that looks every frame for
    /// something the scene lacks (a manager, a joystick) does not walk the whole scene each time.
    /// </summary>
    public T? FindFirst<T>() where T : class
    {
        var key = ((long)worldId << 32) | (uint)structureVersion;
        if (Volatile.Read(ref Missing<T>.Key) == key) return null;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var found = obj.GetComponent<T>();
            if (found is not null) return found;
        }
        Volatile.Write(ref Missing<T>.Key, key);
        return null;
    }

    /// <summary>The world and structure version at which the last search for a T found nothing (one number, so it is read whole).</summary>
    private static class Missing<T>
    {
        public static long Key = -1;
    }

    /// <summary>Every component of type T on active objects (or on all objects), in scene order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            obj.GetComponents(results);
        }
        return results;
    }

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.Name == name) return obj;
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.Tag == tag) return obj;
        return null;
    }

    /// <summary>The object whose scene-file id is <paramref name="id"/>, active or not.</summary>
    public SceneObject? FindById(string id)
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed && obj.SceneId == id) return obj;
        return null;
    }
}
