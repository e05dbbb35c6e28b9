using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

/// <summary>
/// Scene data for the physics world's layer matrix: the pairs of layers whose colliders make no trigger contacts
/// with each other (a crowd of walkers on one layer that no rule needs to hear touching, say). Applied while the
/// component is enabled; disabling or destroying it restores the pairs.
/// </summary>
public sealed class LayerContacts : Behaviour
{
    /// <summary>Layer pairs that never make trigger contacts.</summary>
    public List<LayerPair> ignore = [];

    private readonly List<(int A, int B)> applied = [];

    protected internal override void OnEnabled()
    {
        var physics = World.GetSystem<PhysicsWorld>();
        foreach (var pair in ignore)
        {
            if (pair.a is < 0 or >= PhysicsWorld.LayerCount || pair.b is < 0 or >= PhysicsWorld.LayerCount)
                throw new InvalidOperationException(
                    $"{SceneObject.Name}: LayerContacts.ignore holds the pair ({pair.a}, {pair.b}); layers are 0 to {PhysicsWorld.LayerCount - 1}.");
            if (physics.GetIgnoreLayerCollision(pair.a, pair.b)) continue; // someone else ignores it already
            physics.IgnoreLayerCollision(pair.a, pair.b);
            applied.Add((pair.a, pair.b));
        }
    }

    protected internal override void OnDisabled()
    {
        var physics = World.GetSystem<PhysicsWorld>();
        foreach (var (a, b) in applied) physics.IgnoreLayerCollision(a, b, ignore: false);
        applied.Clear();
    }
}
