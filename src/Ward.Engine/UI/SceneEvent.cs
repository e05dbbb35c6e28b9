using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Ward.Engine.Platform;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// A call configured in the scene: an operation (a public method) of a target component, with an optional
/// argument written as text. The method takes no parameter, or one string, int, float, bool or enum
/// parameter parsed from <see cref="argument"/> in the invariant culture (enums by name or number).
/// When the component's type has no such method, the target's object is tried (so "SetActive" with "false"
/// on any component of a panel hides the panel). The method is looked up once per type and name, and the
/// argument parsed once. A missing target, an unknown operation or an argument that does not parse is
/// logged once and the call does nothing; an exception of the operation itself is logged, never thrown.
/// </summary>
public sealed class SceneEvent
{
    public Component? target;
    public string operation = "";
    public string argument = "";

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Candidates = new();

    private Binding? binding;
    private bool reported;

    public SceneEvent() { }

    public SceneEvent(Component? target, string operation, string argument = "")
    {
        this.target = target;
        this.operation = operation;
        this.argument = argument;
    }

    /// <summary>Runs the operation; false when it could not (the reason is logged once).</summary>
    public bool Invoke()
    {
        var t = target;
        if (!t.Exists()) return Fail($"Scene event '{operation}': its target is missing.");
        if (binding is null || !ReferenceEquals(binding.Component, t) || binding.Operation != operation || binding.Argument != argument)
        {
            binding = Bind(t, operation, argument, out var problem);
            if (binding is null) return Fail(problem);
        }
        try
        {
            binding.Method.Invoke(binding.Instance, binding.Arguments);
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Error($"Scene event '{operation}' on {t} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
            return false;
        }
    }

    private bool Fail(string message)
    {
        if (!reported)
        {
            reported = true;
            Log.Error(message);
        }
        return false;
    }

    private static Binding? Bind(Component component, string operation, string argument, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(operation))
        {
            problem = $"Scene event on {component}: no operation given.";
            return null;
        }
        if (TryBind(component, component, operation, argument, out var b, ref problem)) return b;
        if (TryBind(component, component.SceneObject, operation, argument, out b, ref problem)) return b;
        if (problem.Length == 0)
            problem = $"Scene event: {component.GetType().Name} on {component.SceneObject} has no operation '{operation}' taking nothing or one string, int, float, bool or enum.";
        return null;
    }

    private static bool TryBind(Component component, object instance, string operation, string argument, out Binding? binding, ref string problem)
    {
        binding = null;
        var methods = Candidates.GetOrAdd((instance.GetType(), operation), static key => FindCandidates(key.Item1, key.Item2));
        if (methods.Length == 0) return false;
        // A parameterless method wins when the argument is empty, a one-parameter one otherwise.
        var wantsArgument = argument.Length > 0;
        foreach (var pass in (ReadOnlySpan<bool>)[wantsArgument, !wantsArgument])
        {
            foreach (var m in methods)
            {
                var parameters = m.GetParameters();
                if (pass ? parameters.Length != 1 : parameters.Length != 0) continue;
                if (parameters.Length == 0)
                {
                    binding = new Binding(component, operation, argument, instance, m, null);
                    return true;
                }
                if (TryParse(argument, parameters[0].ParameterType, out var value))
                {
                    binding = new Binding(component, operation, argument, instance, m, [value]);
                    return true;
                }
                problem = $"Scene event '{operation}' on {component}: argument \"{argument}\" is not a {parameters[0].ParameterType.Name}.";
            }
        }
        return false;
    }

    private static MethodInfo[] FindCandidates(Type type, string name)
    {
        var list = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && IsSupported(ps[0].ParameterType))) list.Add(m);
        }
        return [.. list];
    }

    private static bool IsSupported(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool) || t.IsEnum;

    /// <summary>Parses a scene argument for a parameter of <paramref name="type"/>.</summary>
    public static bool TryParse(string text, Type type, out object? value)
    {
        value = null;
        var s = text.Trim();
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(bool))
        {
            if (bool.TryParse(s, out var b)) { value = b; return true; }
            if (s == "1" || s == "0") { value = s == "1"; return true; }
            return false;
        }
        if (type.IsEnum && Enum.TryParse(type, s, ignoreCase: false, out var e) && (Enum.IsDefined(type, e!) || char.IsDigit(s.Length > 0 ? s[0] : 'x') || s.StartsWith('-')))
        {
            value = e;
            return true;
        }
        return false;
    }

    private sealed record Binding(Component Component, string Operation, string Argument, object Instance, MethodInfo Method, object?[]? Arguments);
}
