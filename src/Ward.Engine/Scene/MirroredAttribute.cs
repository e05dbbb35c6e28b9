namespace Ward.Engine.Scene;

/// <summary>How a vector field changes when a block is placed mirrored.</summary>
public enum MirrorKind
{
    /// <summary>A point or offset in the object's own space: its coordinate on the mirrored axis changes sign.</summary>
    Point,

    /// <summary>Rotation angles in degrees [x, y, z]: the angles about the two other axes change sign.</summary>
    Rotation,
}

/// <summary>
/// Marks a vector field of scene data that a mirrored block copy must flip with the positions, so that
/// the copy is the mirror image of the block and behaves as it does (a collider's centre, a mesh's
/// offset, the angle a door opens to).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MirroredAttribute(MirrorKind kind) : Attribute
{
    public MirrorKind Kind { get; } = kind;
}
