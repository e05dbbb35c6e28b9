using Ward.Engine.Platform;
using Ward.Engine.Scene;

namespace Ward.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a scene object: keeps its parameters, its current state and the
/// time in it, fires the state's animation events and follows its transitions. The
/// <see cref="AnimationSystem"/> advances every enabled animator once per frame, after the behaviours' frame
/// step (so parameters set in a frame step count in the same frame); each update advances the state's time,
/// fires the events passed, then takes at most one transition. A new state starts at time 0 and its events at
/// time 0 fire in the next update. The renderer poses the object from <see cref="CurrentPose"/> and
/// <see cref="NormalizedTime"/>.
/// <para>An event calls the parameterless operation of its name on every component of this object that has
/// one (see <see cref="AnimationEvents"/>); when none has it, one warning is logged per controller and name.
/// Parameters the controller does not declare are ignored, with one warning per controller and name.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Name of the controller file in content/animators (without ".json").</summary>
    public string controller = "";

    /// <summary>Playback speed of every state (1 = as authored, 0 = frozen).</summary>
    public float speed = 1f;

    // Kept by instantiation, so a copy of a template plays the controller its template was given in code.
    [SceneData] private AnimatorController? asset;
    private bool bound;
    private float[] values = [];
    private int state = -1;
    private double stateTime;   // seconds in the current state, scaled by speed
    private bool justEntered;

    // A search for a transition that found none stays true until a parameter is written, the state changes or the
    // state's time reaches the earliest exit time among the transitions whose conditions held: until then the
    // search is skipped (it depends on nothing else), so an animator resting in a state costs a few compares.
    private int valuesVersion;
    private int restingVersion = -1;
    private int restingState = -1;
    private AnimatorController? restingAsset;
    private double restingUntil; // normalised time; +inf when no transition waits on its exit time
    private static readonly HashSet<(string, string)> WarnedParameters = [];

    /// <summary>
    /// The controller played; set by code to use one built with <see cref="AnimatorController.FromJson"/>. Read
    /// the first time it is needed (at the latest when the animator is enabled), from <see cref="controller"/>
    /// unless one was set; a later change of <see cref="controller"/> is not seen.
    /// </summary>
    public AnimatorController? Controller
    {
        get
        {
            if (!bound) Bind(asset ?? (controller.Length > 0 ? AnimatorController.Load(controller) : null));
            return asset;
        }
        set => Bind(value);
    }

    /// <summary>Name of the current state; "" when the controller has none.</summary>
    public string CurrentState => Controller is { } c && state >= 0 ? c.States[state].Name : "";

    /// <summary>
    /// The pose the renderer shows for the current state; "" when there is none. The shipped controllers use
    /// "idle", "walk", "carried", "lie", "sit", "examine", "medicine", "carry_idle" and "carry_walk".
    /// </summary>
    public string CurrentPose => Controller is { } c && state >= 0 ? c.States[state].Pose : "";

    /// <summary>Index of the current state in the controller; −1 when there is none.</summary>
    public int CurrentStateIndex
    {
        get { _ = Controller; return state; }
    }

    /// <summary>
    /// Progress through the current state's clip: 0 at its start, 1 at its end. A looping state counts on
    /// past 1 (1.25 is a quarter into its second loop); a state that does not loop stays at 1 when done.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            if (Controller is not { } c || state < 0) return 0f;
            var s = c.States[state];
            var n = (float)(stateTime / s.Length);
            return s.Loop ? n : MathF.Min(n, 1f);
        }
    }

    /// <summary>Seconds spent in the current state (scaled by <see cref="speed"/>).</summary>
    public float CurrentStateTime => (float)stateTime;

    public bool IsInState(string name) => Controller is { } c && state >= 0 && string.Equals(c.States[state].Name, name, StringComparison.Ordinal);

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;
    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);

    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;

    public void SetBool(string name, bool value) => Write(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetFloat(string name, float value) => Write(name, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Write(name, value, AnimatorParameterType.Int);

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, which consumes it.</summary>
    public void SetTrigger(string name) => Write(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Write(name, 0f, AnimatorParameterType.Trigger);

    /// <summary>Jumps to <paramref name="stateName"/> at its start now; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName)
    {
        var c = Controller;
        var index = c?.StateIndex(stateName) ?? -1;
        if (index < 0)
        {
            Log.Warning($"{this}: no state named '{stateName}' to play in controller '{c?.Name ?? controller}'.");
            return;
        }
        Enter(index);
    }

    /// <summary>Puts every parameter back to its default and the machine into its default state.</summary>
    public void Rebind() => Bind(Controller);

    /// <summary>When it becomes enabled and active: joins the world's animation system.</summary>
    protected internal override void OnEnabled()
    {
        _ = Controller;
        World.GetSystem<AnimationSystem>().Add(this);
    }

    /// <summary>When it stops being enabled and active: leaves the animation system (state and parameters stay).</summary>
    protected internal override void OnDisabled() => World.FindSystem<AnimationSystem>()?.Remove(this);

    internal int SystemIndex = -1;

    /// <summary>One update of <paramref name="deltaTime"/> game seconds; called by <see cref="AnimationSystem"/>.</summary>
    internal void Advance(float deltaTime)
    {
        if (!bound) _ = Controller;
        var c = asset;
        if (c is null || state < 0) return;
        var s = c.States[state];
        var before = stateTime / s.Length;
        var step = (double)deltaTime * speed;
        if (step > 0) stateTime += step;
        var after = stateTime / s.Length;
        if (!s.Loop && after > 1) after = 1;
        // Cleared before the events run: one of them may enter a state, whose start is then due in the next update.
        var entered = justEntered;
        justEntered = false;
        if (s.Events.Count > 0 && (after > before || entered)) FireEvents(c, s, before, after, entered);
        if (state == s.Index && ReferenceEquals(asset, c)) TakeTransition(c);
    }

    private void FireEvents(AnimatorController c, AnimatorState s, double before, double after, bool entered)
    {
        // Loops crossed in one update are capped so a very short clip in a long frame cannot stall the frame.
        var firstLoop = (long)Math.Floor(before);
        var lastLoop = Math.Min((long)Math.Floor(after), firstLoop + 8);
        var events = s.Events;
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = loop + events[i].Time;
                var passed = at > before || (entered && at == before);
                if (!passed || at > after) continue;
                AnimationEvents.Dispatch(SceneObject, events[i].Operation, c.Name);
                // An event may switch the state or the controller; the rest of this clip's events no longer apply.
                if (state != s.Index || !ReferenceEquals(asset, c) || !IsActiveAndEnabled) return;
            }
            if (!s.Loop) break;
        }
    }

    private void TakeTransition(AnimatorController c)
    {
        if (restingVersion == valuesVersion && restingState == state && ReferenceEquals(restingAsset, c)
            && stateTime / c.States[state].Length < restingUntil - 1e-6) return;
        restingUntil = double.PositiveInfinity;
        var any = c.AnyStateTransitions;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.ToIndex == state && !t.CanTransitionToSelf) continue;
            if (Holds(t)) { Fire(t); return; }
        }
        var own = c.TransitionsFrom(state);
        for (var i = 0; i < own.Length; i++)
            if (Holds(own[i])) { Fire(own[i]); return; }
        restingVersion = valuesVersion;
        restingState = state;
        restingAsset = c;
    }

    private bool Holds(AnimatorTransition t)
    {
        var waits = t.ExitTime is { } exit && stateTime / asset!.States[state].Length < exit - 1e-6;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var cond = conditions[i];
            var v = values[cond.ParameterIndex];
            var ok = cond.Mode switch
            {
                ConditionMode.True => v != 0f,
                ConditionMode.False => v == 0f,
                ConditionMode.Greater => v > cond.Value,
                ConditionMode.Less => v < cond.Value,
                ConditionMode.Equals => (int)v == (int)cond.Value,
                ConditionMode.NotEqual => (int)v != (int)cond.Value,
                ConditionMode.Trigger => v != 0f,
                _ => false,
            };
            if (!ok) return false;
        }
        // Its conditions hold: it is taken once the state's time reaches its exit time.
        if (waits)
        {
            if (t.ExitTime!.Value < restingUntil) restingUntil = t.ExitTime.Value;
            return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (conditions[i].Mode == ConditionMode.Trigger) values[conditions[i].ParameterIndex] = 0f;
        valuesVersion++;
        Enter(t.ToIndex);
    }

    private void Enter(int index)
    {
        state = index;
        stateTime = 0;
        justEntered = true;
    }

    private void Bind(AnimatorController? c)
    {
        valuesVersion++;
        asset = c;
        bound = true;
        if (c is null)
        {
            values = [];
            state = -1;
            return;
        }
        if (values.Length != c.Parameters.Count) values = new float[c.Parameters.Count];
        for (var i = 0; i < values.Length; i++) values[i] = c.Parameters[i].DefaultValue;
        state = c.DefaultStateIndex;
        stateTime = 0;
        justEntered = state >= 0;
    }

    private float Read(string name, AnimatorParameterType type)
    {
        var c = Controller;
        if (c is null) return 0f;
        var i = Find(c, name, type);
        return i < 0 ? 0f : values[i];
    }

    private void Write(string name, float value, AnimatorParameterType type)
    {
        var c = Controller;
        if (c is null) return;
        var i = Find(c, name, type);
        if (i >= 0)
        {
            values[i] = value;
            valuesVersion++;
        }
    }

    private int Find(AnimatorController c, string name, AnimatorParameterType type)
    {
        var i = c.ParameterIndex(name);
        if (i >= 0 && c.Parameters[i].Type == type) return i;
        lock (WarnedParameters)
        {
            if (WarnedParameters.Add((c.Name, name ?? "")))
                Log.Warning(i < 0
                    ? $"Animator controller '{c.Name}' has no parameter '{name}'."
                    : $"Animator parameter '{name}' of controller '{c.Name}' is a {c.Parameters[i].Type}, not a {type}.");
        }
        return -1;
    }
}
