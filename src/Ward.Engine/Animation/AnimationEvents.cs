using System.Collections.Concurrent;
using System.Reflection;
using Ward.Engine.Platform;
using Ward.Engine.Scene;

namespace Ward.Engine.Animation;

/// <summary>
/// Calls an animation event's operation on the components of an object. The parameterless method of a name
/// is looked up once per component type (public or private, base classes included) and kept as a delegate,
/// so firing an event costs a dictionary lookup per component, never a reflection search.
/// </summary>
internal static class AnimationEvents
{
    private static readonly ConcurrentDictionary<(Type Type, string Operation), Action<object>?> Receivers = new();
    private static readonly ConcurrentDictionary<(string Controller, string Operation), bool> Warned = new();
    private static readonly MethodInfo Wrap = typeof(AnimationEvents).GetMethod(nameof(MakeCaller), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Calls <paramref name="operation"/> on every component of <paramref name="obj"/> that has it.</summary>
    public static void Dispatch(SceneObject obj, string operation, string controllerName)
    {
        var found = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var call = Receiver(c.GetType(), operation);
            if (call is null) continue;
            found = true;
            try { call(c); }
            catch (Exception e) { obj.World.ReportException($"Animation event '{operation}'", c, e); }
        }
        if (!found && Warned.TryAdd((controllerName, operation), true))
            Log.Warning($"Animation event '{operation}' of controller '{controllerName}' found no component with such an operation on {obj}.");
    }

    internal static Action<object>? Receiver(Type type, string operation) =>
        Receivers.GetOrAdd((type, operation), static key => Resolve(key.Type, key.Operation));

    private static Action<object>? Resolve(Type type, string operation)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, Type.EmptyTypes, modifiers: null);
            if (method is null || method.IsGenericMethodDefinition) continue;
            return (Action<object>)Wrap.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        }
        return null;
    }

    private static Action<object> MakeCaller<T>(MethodInfo method) where T : class
    {
        // A method that returns something is still called; its result is dropped.
        if (method.ReturnType == typeof(void))
        {
            var open = method.CreateDelegate<Action<T>>();
            return target => open((T)target);
        }
        return target => method.Invoke(target, null);
    }
}
