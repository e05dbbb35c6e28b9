using Ward.Engine.Scene;

namespace Ward.Game.Services;

/// <summary>Placeholder for the push-notification SDK; it has no behaviour of its own.</summary>
public sealed class ManagerPush : Behaviour;
