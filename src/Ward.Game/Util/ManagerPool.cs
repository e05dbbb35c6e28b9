using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Core;
using Ward.Game.Services;

namespace Ward.Game.Util;

/// <summary>
/// The toolkit's object pool: copies of a template that were given back are switched off and handed out
/// again instead of being made anew. A scene singleton like the other managers; the hospital needs none,
/// so the shipped scene carries none, but a scene that spawns many short-lived objects can.
/// </summary>
public sealed class ManagerPool : Singleton<ManagerPool>
{
    public const string logTag = "ManagerPool";

    /// <summary>Copies waiting to be handed out again, by the template they were made from.</summary>
    private readonly Dictionary<SceneObject, Stack<SceneObject>> idle = new(ReferenceEqualityComparer.Instance);

    /// <summary>The template each handed-out copy came from.</summary>
    private readonly Dictionary<SceneObject, SceneObject> origins = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies of <paramref name="template"/> waiting in the pool.</summary>
    public int IdleCount(SceneObject template) => idle.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>
    /// A copy of <paramref name="template"/> at the given place, switched on: one given back earlier when
    /// there is one (destroyed copies are skipped), else a new one.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (idle.TryGetValue(template, out var stack))
            while (stack.TryPop(out var copy))
            {
                if (!copy.Exists()) continue;
                copy.Transform.SetParent(parent);
                copy.Transform.SetPositionAndRotation(position, rotation);
                copy.SetActive(true);
                origins[copy] = template;
                return copy;
            }
        var made = World.Instantiate(template, position, rotation, parent);
        origins[made] = template;
        return made;
    }

    /// <summary>
    /// Gives a copy back: it is switched off and kept for the next <see cref="Spawn"/> of its template. An
    /// object the pool did not hand out is destroyed instead, with a log line.
    /// </summary>
    public void Despawn(SceneObject copy)
    {
        if (!copy.Exists()) return;
        if (!origins.Remove(copy, out var template))
        {
            UtilScript.Log(logTag, "Not from the pool, destroyed: " + copy.Name);
            World.Destroy(copy);
            return;
        }
        copy.SetActive(false);
        if (!idle.TryGetValue(template, out var stack)) idle[template] = stack = new Stack<SceneObject>();
        stack.Push(copy);
    }
}
