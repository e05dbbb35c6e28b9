namespace Ward.Engine.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType { Bool, Float, Int, Trigger }

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    True,

    /// <summary>A bool parameter is false.</summary>
    False,

    /// <summary>A float or int parameter is above the value.</summary>
    Greater,

    /// <summary>A float or int parameter is below the value.</summary>
    Less,

    /// <summary>An int parameter equals the value.</summary>
    Equals,

    /// <summary>An int parameter differs from the value.</summary>
    NotEqual,

    /// <summary>A trigger is set; firing the transition consumes it.</summary>
    Trigger,
}

/// <summary>A parameter of a controller with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>A named call made when the clip's playback passes <see cref="Time"/> (0–1 of the clip).</summary>
public sealed record AnimationEvent(float Time, string Operation);

/// <summary>
/// A state of a controller: a clip of <see cref="Length"/> seconds, looping or holding its last pose, with its
/// events in time order. <see cref="Pose"/> names what the renderer shows (the state's name unless given).
/// </summary>
public sealed record AnimatorState(string Name, float Length, bool Loop, IReadOnlyList<AnimationEvent> Events, string Pose)
{
    /// <summary>Position of the state in its controller.</summary>
    public int Index { get; init; }
}

/// <summary>A test of one parameter.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Value)
{
    /// <summary>Index of the parameter in its controller.</summary>
    public int ParameterIndex { get; init; }
}

/// <summary>
/// A change of state when every condition holds (and, with <see cref="ExitTime"/>, once the state's
/// normalised time has reached it). <see cref="From"/> is null for a transition from any state.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime)
{
    public int FromIndex { get; init; } = -1;
    public int ToIndex { get; init; }

    /// <summary>Whether an any-state transition may restart the state it comes from (off unless the file asks).</summary>
    public bool CanTransitionToSelf { get; init; }
}
