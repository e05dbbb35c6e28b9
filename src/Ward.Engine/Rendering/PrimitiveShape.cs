namespace Ward.Engine.Rendering;

/// <summary>
/// The unit primitives a mesh renderer draws, before <see cref="MeshRenderer.size"/> and the transform:
/// a box 1 × 1 × 1; a sphere of diameter 1; a capsule and a cylinder of diameter 1 and height 2 along Y;
/// a plane 10 × 10 on X–Z facing +Y; a quad 1 × 1 on X–Y facing −Z (towards a camera that looks along +Z).
/// All are centred on the object's origin.
/// </summary>
public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane, Quad }
