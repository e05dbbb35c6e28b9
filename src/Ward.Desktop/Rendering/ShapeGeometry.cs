using System.Numerics;
using Raylib_cs;

namespace Ward.Desktop.Rendering;

/// <summary>A shape's vertices and triangles as the CPU keeps them for <see cref="BakedMeshes"/>.</summary>
internal sealed class ShapeGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public ushort[] Indices { get; } = indices;

    /// <summary>Copies a mesh's CPU arrays (raylib keeps them after upload); a mesh without indices is a list of triangles.</summary>
    public static unsafe ShapeGeometry Of(in Mesh mesh)
    {
        var v = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount).ToArray();
        var n = new ReadOnlySpan<Vector3>(mesh.Normals, mesh.VertexCount).ToArray();
        var i = mesh.Indices is null
            ? Enumerable.Range(0, mesh.VertexCount).Select(k => (ushort)k).ToArray()
            : new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3).ToArray();
        return new ShapeGeometry(v, n, i);
    }
}
