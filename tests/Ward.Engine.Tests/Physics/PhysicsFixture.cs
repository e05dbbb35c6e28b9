/*
 * Builds headless worlds and the objects that physics tests put in them, and supplies two
 * behaviours that watch or drive such objects. A test passes Host a callback that fills the world,
 * for instance through Box and Controller, and keeps the returned components to change and inspect
 * between steps. TriggerLog and ConstantMover are attached with AddComponent and work when the
 * engine calls their overrides.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Physics;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Physics;

/// <summary>Small scene builders for physics and navigation tests: one physics step per frame.</summary>
internal static class PhysicsFixture
{
    public const double StepSeconds = 0.02;

    /// <summary>
    /// Tests take Step(n) as n physics steps, so the frame length must stay equal to one step.
    /// </summary>
    public static HeadlessHost Host(Action<World> build) => HeadlessHost.Create(build, frameSeconds: StepSeconds);

    public static BoxCollider Box(World w, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The shape's center is raised by half the height, so at the default height of 2 it spans y
    /// from 0 to 2 above the given point.
    /// </summary>
    public static CharacterController Controller(World w, string name, Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = feet;
        var cc = o.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        cc.center = new Vector3(0, height / 2, 0);
        return cc;
    }
}

/// <summary>Records every trigger callback its object receives, with the physics step it came in.</summary>
internal sealed class TriggerLog : Behaviour
{
    public readonly List<(TriggerPhase Phase, string Other, long Step)> Events = [];
    public Action<TriggerLog, TriggerPhase, Collider>? onEvent;

    protected internal override void OnTriggerEnter(Collider other) => Add(TriggerPhase.Enter, other);
    protected internal override void OnTriggerStay(Collider other) => Add(TriggerPhase.Stay, other);
    protected internal override void OnTriggerExit(Collider other) => Add(TriggerPhase.Exit, other);

    private void Add(TriggerPhase phase, Collider other)
    {
        // The entry is stored before onEvent runs, so a handler already finds the current event in
        // Events.
        Events.Add((phase, other.Name, World.Clock.PhysicsStepCount));
        onEvent?.Invoke(this, phase, other);
    }

    public int Count(TriggerPhase phase) => Events.Count(e => e.Phase == phase);
}

/// <summary>Moves a character controller by a fixed displacement in every physics step.</summary>
internal sealed class ConstantMover : Behaviour
{
    public Vector3 perStep;
    public readonly List<Vector3> Positions = [];

    /// <summary>
    /// Needs a CharacterController on the same object. Positions are taken after the move, so the
    /// first entry is not the starting place.
    /// </summary>
    protected internal override void OnPhysicsStep()
    {
        GetComponent<CharacterController>()!.Move(perStep);
        Positions.Add(Transform.Position);
    }
}
