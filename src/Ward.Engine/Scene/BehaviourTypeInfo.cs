/*
 * Finds by reflection which callbacks a behaviour type overrides, so that the others need not be
 * called. For answers from a cache shared by all worlds; on a type's first request it runs
 * Overrides for each callback and stores the flags, which stay fixed.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ward.Engine.Scene;

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public bool HasFrame { get; private init; }
    public bool HasPhysicsStep { get; private init; }
    public bool HasLateFrame { get; private init; }

    /// <summary>The trigger phases the type listens to, as bits of <c>1 &lt;&lt; (int)TriggerPhase</c>.</summary>
    public int TriggerPhases { get; private init; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but GetOrAdd hands all of them the one
    /// stored.
    /// </summary>
    public static BehaviourTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo
    {
        HasFrame = Overrides(t, nameof(Behaviour.OnFrame)),
        HasPhysicsStep = Overrides(t, nameof(Behaviour.OnPhysicsStep)),
        HasLateFrame = Overrides(t, nameof(Behaviour.OnLateFrame)),
        TriggerPhases = (Overrides(t, nameof(Behaviour.OnTriggerEnter), TriggerParameters) ? 1 << (int)TriggerPhase.Enter : 0)
            | (Overrides(t, nameof(Behaviour.OnTriggerStay), TriggerParameters) ? 1 << (int)TriggerPhase.Stay : 0)
            | (Overrides(t, nameof(Behaviour.OnTriggerExit), TriggerParameters) ? 1 << (int)TriggerPhase.Exit : 0),
    });

    private static readonly Type[] TriggerParameters = [typeof(Physics.Collider)];

    private static bool Overrides(Type type, string name, Type[]? parameters = null)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters ?? Type.EmptyTypes);
        // An override inherited from an intermediate class counts; a method that hides the
        // callback with "new" does not, since its base definition is itself.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
