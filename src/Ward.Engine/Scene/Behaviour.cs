using Ward.Engine.Physics;

namespace Ward.Engine.Scene;

/// <summary>
/// A component with lifecycle callbacks. The world calls them in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in the hierarchy: for a loaded scene,
/// every component's creation runs before any component's start; for an object made at run time
/// (instantiate, add component, first activation) it runs at once, inside that call.</item>
/// <item><see cref="OnEnabled"/> after creation and each time the behaviour becomes enabled and active.</item>
/// <item><see cref="OnStart"/> once, before the behaviour's first physics step or frame, if it is enabled then.</item>
/// <item>Each frame: physics steps first (<see cref="OnPhysicsStep"/>, then trigger callbacks), then
/// <see cref="OnFrame"/>, then routines that are due, then <see cref="OnLateFrame"/>.</item>
/// <item><see cref="OnDisabled"/> when it is disabled, its object deactivated, or before destruction.</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it or its object was destroyed,
/// only if it was created. From then on <see cref="Component.IsDestroyed"/> is true.</item>
/// </list>
/// Only overridden callbacks cost anything: the world keeps one list per callback of the behaviours
/// whose type overrides it. An exception in a callback is logged with the component and object, and
/// the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool Live; // enabled and active in hierarchy, registered in the world's lists
    internal readonly int[] ListIndex = [-1, -1, -1];
    private int triggerPhases = -1; // the trigger phases its type overrides (bits), found at the first trigger

    /// <summary>True when the type overrides the callback of <paramref name="phase"/>: no other one needs the call.</summary>
    internal bool HearsTrigger(TriggerPhase phase)
    {
        if (triggerPhases < 0) triggerPhases = BehaviourTypeInfo.For(GetType()).TriggerPhases;
        return (triggerPhases & (1 << (int)phase)) != 0;
    }

    /// <summary>Whether the behaviour takes part in callbacks. Changing it calls enable/disable at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.World?.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>Sets the flag without callbacks; the loader and instantiation use it before creation.</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Runs once when the object first becomes active (at scene load, before any start).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Runs after creation and whenever the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Runs once before the first physics step or frame in which the behaviour is enabled.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs once per frame, after the frame's physics steps.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs once per physics step (0.02 game seconds), before trigger detection of that step.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Runs once per frame after every <see cref="OnFrame"/> and the routines due in it.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>A trigger contact began in this physics step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger contact goes on; called every physics step while it lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>A trigger contact ended (also when the other collider was disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs when the behaviour stops being enabled and active, and before destruction.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Runs at the end of the frame in which the behaviour or its object was destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The device reported low memory.</summary>
    protected internal virtual void OnLowMemory() { }
}
