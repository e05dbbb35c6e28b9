namespace Ward.Desktop.Rendering;

/// <summary>
/// The primitive meshes the renderer draws, each of unit size centred on its origin: a 1×1×1 box,
/// a sphere, cylinder and cone of diameter 1 and height 1, a capsule of diameter 1 and height 2
/// (Y up), a 1×1 plane facing up, a 1×1 quad facing the engine's −Z, and a flat ring (outer
/// diameter 1) for marks on the floor.
/// </summary>
internal enum Shape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Quad,
    Ring,
    /// <summary>A coarse sphere for small parts (eyes, hands) where the full one's vertices would be wasted.</summary>
    SmallSphere,
    /// <summary>The capsule with fewer vertices, for the limbs and bodies of characters (a crowd has hundreds).</summary>
    FigureCapsule,
    /// <summary>The sphere with fewer vertices, for characters' heads and hair.</summary>
    FigureSphere,
    /// <summary><see cref="FigureCapsule"/> for figures a few dozen pixels tall, where its roundness is lost anyway.</summary>
    CoarseCapsule,
    /// <summary><see cref="SmallSphere"/> for the eyes and hands of figures a few dozen pixels tall.</summary>
    CoarseSmallSphere,
}
