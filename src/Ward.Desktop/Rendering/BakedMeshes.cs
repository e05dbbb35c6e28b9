using System.Numerics;
using Raylib_cs;

namespace Ward.Desktop.Rendering;

/// <summary>
/// Places many small primitives on the CPU into a few big dynamic meshes (world-space positions, normals and
/// colours), drawn with one call each. Software GL pays a fixed cost for every instance of an instanced draw
/// (about as much as shading a few dozen vertices), and a crowd is thousands of parts of 35–63 vertices: a
/// figure's dozen parts become plain vertices here, at the price of transforming them in C#. A mesh holds at
/// most 65,536 vertices (16-bit indices), so a frame with more fills the next one.
/// </summary>
internal sealed class BakedMeshes : IDisposable
{
    /// <summary>Vertices a mesh holds: all that 16-bit indices reach.</summary>
    internal const int ChunkVertices = 65536;

    private const int ChunkIndices = ChunkVertices * 6; // lathed shapes have about two triangles per vertex

    private readonly List<Mesh> chunks = [];
    private readonly List<(int Vertices, int Indices)> filled = [];
    private int current = -1;

    /// <summary>Meshes in use since <see cref="Clear"/>.</summary>
    public int ChunksInUse => current + 1;

    /// <summary>Vertices placed since <see cref="Clear"/>.</summary>
    public int VertexCount { get; private set; }

    public void Clear()
    {
        for (var i = 0; i <= current; i++) filled[i] = (0, 0);
        current = -1;
        VertexCount = 0;
    }

    /// <summary>
    /// Adds a copy of <paramref name="shape"/> placed by <paramref name="model"/> (raylib's column-vector layout,
    /// as the instanced shaders read it: the colour in the bottom row, which an affine transform leaves unused).
    /// </summary>
    public unsafe void Add(ShapeGeometry shape, in Matrix4x4 model)
    {
        var n = shape.Positions.Length;
        if (current < 0 || filled[current].Vertices + n > ChunkVertices || filled[current].Indices + shape.Indices.Length > ChunkIndices)
            NextChunk();
        var mesh = chunks[current];
        var (v0, i0) = filled[current];
        var colour = new Color(
            ToByte(model.M41), ToByte(model.M42), ToByte(model.M43), ToByte(model.M44));
        var positions = new Span<Vector3>((Vector3*)mesh.Vertices + v0, n);
        var normals = new Span<Vector3>((Vector3*)mesh.Normals + v0, n);
        var colours = new Span<Color>((Color*)mesh.Colors + v0, n);
        // The same sums as the instanced shader: world = M·p, normal = normalize(M₃ₓ₃·n). Numerics works in row-vector
        // form, so it is handed the transpose (the colour row, now a column, is dropped by the 3-component forms).
        var t = Matrix4x4.Transpose(model);
        var p = shape.Positions;
        var q = shape.Normals;
        for (var k = 0; k < n; k++)
        {
            positions[k] = Vector3.Transform(p[k], t);
            normals[k] = Vector3.Normalize(Vector3.TransformNormal(q[k], t));
        }
        colours.Fill(colour);
        var indices = new Span<ushort>(mesh.Indices + i0, shape.Indices.Length);
        var src = shape.Indices;
        for (var k = 0; k < src.Length; k++) indices[k] = (ushort)(v0 + src[k]);
        filled[current] = (v0 + n, i0 + src.Length);
        VertexCount += n;
    }

    /// <summary>Sends what was placed to the renderer and draws it; call between BeginMode3D and EndMode3D.</summary>
    public unsafe int Draw(Material material)
    {
        for (var i = 0; i <= current; i++)
        {
            var mesh = chunks[i];
            var (vertices, indices) = filled[i];
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, vertices * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, indices * sizeof(ushort), 0);
            mesh.VertexCount = vertices;
            mesh.TriangleCount = indices / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
        return current + 1;
    }

    private void NextChunk()
    {
        current++;
        if (current < chunks.Count) return;
        // Made when first needed and kept: the CPU copies are the staging area, the GPU copies are updated in place.
        var mesh = new Mesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        chunks.Add(mesh);
        filled.Add((0, 0));
    }

    private static byte ToByte(float c) => (byte)Math.Clamp(c * 255f + 0.5f, 0f, 255f);

    public void Dispose()
    {
        foreach (var mesh in chunks) Raylib.UnloadMesh(mesh);
        chunks.Clear();
    }
}
