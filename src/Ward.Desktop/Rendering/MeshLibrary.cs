using System.Numerics;
using Raylib_cs;

namespace Ward.Desktop.Rendering;

/// <summary>Makes the primitive meshes once (on the GPU) and frees them on close.</summary>
internal sealed class MeshLibrary : IDisposable
{
    public const int ShapeCount = 13;
    private const int Slices = 12;

    private readonly Mesh[] meshes = new Mesh[ShapeCount];

    public MeshLibrary()
    {
        meshes[(int)Shape.Box] = Raylib.GenMeshCube(1, 1, 1);
        meshes[(int)Shape.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        meshes[(int)Shape.Sphere] = Lathe(SphereProfile(0.5f, 0f, 5));
        meshes[(int)Shape.Capsule] = Lathe(SphereProfile(0.5f, 0.5f, 5));
        meshes[(int)Shape.Cylinder] = Lathe([
            new(0, 0.5f, 0, 1), new(0.5f, 0.5f, 0, 1),
            new(0.5f, 0.5f, 1, 0), new(0.5f, -0.5f, 1, 0),
            new(0.5f, -0.5f, 0, -1), new(0, -0.5f, 0, -1)]);
        var slant = Vector2.Normalize(new Vector2(1, 0.5f));
        meshes[(int)Shape.Cone] = Lathe([
            new(0, 0.5f, slant.X, slant.Y), new(0.5f, -0.5f, slant.X, slant.Y),
            new(0.5f, -0.5f, 0, -1), new(0, -0.5f, 0, -1)], 20);
        meshes[(int)Shape.Ring] = Lathe([new(0.36f, 0, 0, 1), new(0.5f, 0, 0, 1)], 40);
        meshes[(int)Shape.Quad] = Quad();
        meshes[(int)Shape.SmallSphere] = Lathe(SphereProfile(0.5f, 0f, 2), 6);
        // A character is a few dozen pixels tall: 8 sides look as round as 12, and software GL shades every vertex of
        // every figure on one processor, so a crowd costs about as many vertices as it has figures times these.
        meshes[(int)Shape.FigureCapsule] = Lathe(SphereProfile(0.5f, 0.5f, 2), 8);
        meshes[(int)Shape.FigureSphere] = Lathe(SphereProfile(0.5f, 0f, 3), 8);
        // Figures under 100 pixels tall (upright; the whole floor in view at 1280×720): a limb is a few pixels wide, an eye
        // or a hand two or three, so six or five sides draw the same outline; a figure's limbs, eyes and hands cost 170
        // vertices instead of 350.
        meshes[(int)Shape.CoarseCapsule] = Lathe(SphereProfile(0.5f, 0.5f, 1), 6);
        meshes[(int)Shape.CoarseSmallSphere] = Lathe(SphereProfile(0.5f, 0f, 1), 5);
    }

    public Mesh this[Shape shape] => meshes[(int)shape];

    /// <summary>Vertices drawn for one primitive of <paramref name="shape"/> (for the render benchmark's count).</summary>
    public int VertexCount(Shape shape) => meshes[(int)shape].VertexCount;

    /// <summary>One point of a profile turned about the Y axis: radius, height, and the outward normal in that plane.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalR, float NormalY);

    /// <summary>A sphere's profile from the top pole down; <paramref name="stretch"/> pulls the hemispheres apart into a capsule.</summary>
    private static ProfilePoint[] SphereProfile(float radius, float stretch, int ringsPerHalf)
    {
        var points = new List<ProfilePoint>();
        for (var half = 0; half < 2; half++)
        {
            var offset = half == 0 ? stretch : -stretch;
            for (var j = 0; j <= ringsPerHalf; j++)
            {
                // Latitude from +90° to 0° for the top half, from 0° to -90° for the bottom one.
                var lat = MathF.PI / 2f * (half == 0 ? 1f - j / (float)ringsPerHalf : -j / (float)ringsPerHalf);
                if (half == 1 && j == 0 && stretch == 0) continue; // a sphere shares its equator
                var (s, c) = MathF.SinCos(lat);
                points.Add(new ProfilePoint(radius * c, radius * s + offset, c, s));
            }
        }
        return [.. points];
    }

    /// <summary>
    /// Turns a profile about the Y axis. Walking the profile from the top centre outwards and down
    /// makes the triangles wind counter-clockwise seen from outside, as raylib culls.
    /// </summary>
    private static unsafe Mesh Lathe(ProfilePoint[] profile, int slices = Slices)
    {
        var columns = slices + 1;
        var vertexCount = profile.Length * columns;
        var triangleCount = (profile.Length - 1) * slices * 2;
        var mesh = new Mesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var row = 0; row < profile.Length; row++)
        {
            var p = profile[row];
            for (var i = 0; i < columns; i++)
            {
                var a = 2f * MathF.PI * i / slices;
                var (s, c) = MathF.SinCos(a);
                var k = row * columns + i;
                v[k] = new Vector3(p.Radius * c, p.Y, p.Radius * s);
                n[k] = Vector3.Normalize(new Vector3(p.NormalR * c, p.NormalY, p.NormalR * s));
                uv[k] = new Vector2(i / (float)slices, row / (float)(profile.Length - 1));
            }
        }
        var t = 0;
        for (var row = 0; row + 1 < profile.Length; row++)
        {
            for (var i = 0; i < slices; i++)
            {
                var a0 = (ushort)(row * columns + i);
                var a1 = (ushort)(a0 + 1);
                var b0 = (ushort)(a0 + columns);
                var b1 = (ushort)(b0 + 1);
                idx[t++] = b0; idx[t++] = a0; idx[t++] = b1;
                idx[t++] = b1; idx[t++] = a0; idx[t++] = a1;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A 1×1 square on X–Y facing raylib's +Z, which is the engine's −Z (towards a camera looking along +Z).</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        v[0] = new(-0.5f, -0.5f, 0); v[1] = new(0.5f, -0.5f, 0); v[2] = new(0.5f, 0.5f, 0); v[3] = new(-0.5f, 0.5f, 0);
        for (var i = 0; i < 4; i++) n[i] = Vector3.UnitZ;
        uv[0] = new(0, 1); uv[1] = new(1, 1); uv[2] = new(1, 0); uv[3] = new(0, 0);
        ReadOnlySpan<ushort> tris = [0, 1, 2, 0, 2, 3];
        tris.CopyTo(idx);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
    }
}
