using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Navigation;

/// <summary>
/// Marks walkable floor for the navigation grid: a level rectangle of <see cref="size"/> (x and z, times the
/// object's scale) centred on the object's position, at the object's height. The object's rotation is not
/// used: the grid is aligned with the world axes. Several surfaces add up; the grid then uses the finest
/// <see cref="cellSize"/>, the largest <see cref="agentRadius"/> and <see cref="agentHeight"/>, and the union
/// of the <see cref="obstacleLayers"/>.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Extent of the walkable area along world x (X) and z (Y).</summary>
    public Vector2 size = new(10, 10);

    /// <summary>Edge of one grid cell in world units.</summary>
    public float cellSize = 0.25f;

    /// <summary>Clearance kept between an agent's centre and every obstacle.</summary>
    public float agentRadius = 0.3f;

    /// <summary>
    /// Height band above the floor in which colliders block walking; colliders entirely below
    /// <see cref="stepHeight"/> (the floor itself, rugs) or above this (lamps, signs) do not.
    /// </summary>
    public float agentHeight = 2f;

    /// <summary>Colliders whose top is at most this far above the floor do not block.</summary>
    public float stepHeight = 0.2f;

    /// <summary>
    /// Layers whose static solid colliders are obstacles. Objects that move out of the way, such as doors,
    /// belong on a layer outside this mask (or carry trigger colliders only).
    /// </summary>
    public int obstacleLayers = ~0;

    /// <summary>The walkable rectangle in world x/z: minimum corner and maximum corner.</summary>
    public (Vector2 Min, Vector2 Max) WorldRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Z)) * 0.5f;
            var c = new Vector2(p.X, p.Z);
            return (c - half, c + half);
        }
    }
}
