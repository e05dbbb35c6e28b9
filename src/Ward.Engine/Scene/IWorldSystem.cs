namespace Ward.Engine.Scene;

/// <summary>
/// An engine service that lives with a world (physics, navigation, tweens, animators). Made once
/// per world by <see cref="World.GetSystem{T}"/>; the loop calls the phase interfaces it implements,
/// in ascending <see cref="Order"/>.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Position among the systems of a phase; lower runs first.</summary>
    int Order => 0;

    /// <summary>Called once, right after the system was made for <paramref name="world"/>.</summary>
    void Attach(World world) { }
}

/// <summary>Runs in each physics step, after every behaviour's physics step.</summary>
public interface IPhysicsStepSystem : IWorldSystem
{
    void PhysicsStep(float deltaTime);
}

/// <summary>
/// Runs at the start of each frame phase, before any behaviour's frame step (input routing and layout,
/// so that frame steps read this frame's input).
/// </summary>
public interface IEarlyFrameSystem : IWorldSystem
{
    void EarlyFrame(float deltaTime);
}

/// <summary>Runs each frame after the behaviours' frame step and the routines due.</summary>
public interface IFrameSystem : IWorldSystem
{
    void Frame(float deltaTime);
}

/// <summary>Runs each frame after the behaviours' late frame step.</summary>
public interface ILateFrameSystem : IWorldSystem
{
    void LateFrame(float deltaTime);
}

/// <summary>Runs at the end of each frame, after destruction.</summary>
public interface IEndOfFrameSystem : IWorldSystem
{
    void EndOfFrame();
}
