using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Physics;

/// <summary>Queries against the colliders of the current world (<see cref="World.Current"/>).</summary>
public static class PhysicsQueries
{
    /// <summary>
    /// The nearest collider hit by the ray within <paramref name="maxDistance"/>, among colliders whose object's
    /// layer is in <paramref name="layerMask"/>; triggers only when <paramref name="hitTriggers"/>. False without a current world.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
    {
        var world = World.Current;
        if (world is null) { hit = default; return false; }
        return world.GetSystem<PhysicsWorld>().Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }
}
