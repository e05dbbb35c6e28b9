using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Rendering;

/// <summary>
/// Draws a primitive shape in one colour. The shape is the unit primitive of <see cref="shape"/>
/// (see <see cref="PrimitiveShape"/>), scaled by <see cref="size"/>, moved by <see cref="offset"/>
/// in local space, then placed by the object's transform (position, rotation, scale).
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Color color = Color.White;
    public bool castShadows = true;

    /// <summary>Centre of the shape in local space.</summary>
    [Mirrored(MirrorKind.Point)] public Vector3 offset;

    /// <summary>Scale of the unit primitive in local space, before the transform's scale.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Size of the unit primitive of a shape (see <see cref="PrimitiveShape"/>).</summary>
    public static Vector3 UnitSize(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder => new Vector3(1f, 2f, 1f),
        PrimitiveShape.Plane => new Vector3(10f, 0f, 10f),
        PrimitiveShape.Quad => new Vector3(1f, 1f, 0f),
        _ => Vector3.One,
    };

    /// <summary>The shape's box in local space (offset and size applied).</summary>
    public Bounds LocalBounds => new(offset, UnitSize(shape) * size);

    /// <summary>Local space to world space: size and offset, then the transform (row vectors).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    /// <summary>
    /// The unit primitive to world space: <see cref="size"/>, <see cref="offset"/>, then the
    /// transform. A renderer draws the unit primitive through this matrix.
    /// </summary>
    public Matrix4x4 ShapeToWorld => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * LocalToWorld;

    /// <summary>The world-space axis-aligned box that encloses the shape.</summary>
    public Bounds Bounds => LocalBounds.Transformed(LocalToWorld);

    /// <summary>Registers with the world's render registry (runs when enabled).</summary>
    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);

    /// <summary>Leaves the registry (runs when disabled or destroyed).</summary>
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
