using System.Numerics;
using Raylib_cs;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Rendering;

/// <summary>
/// Collects the frame's primitives and draws them in a few calls: the opaque ones placed on the CPU into
/// big meshes (<see cref="BakedMeshes"/>: one stream lit per pixel, one for flat faces lit per vertex),
/// then the see-through ones without depth writes, one instanced call per shape. Each primitive carries
/// its colour in the matrix row that an affine transform leaves unused. Software GL pays for every draw
/// call and every instance, so a crowd's thousands of parts cost a handful of calls.
/// Without the lit shaders it falls back to one call per primitive with the default shader.
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    private readonly MeshLibrary meshes;
    private readonly ShaderLibrary shaders;
    private readonly Material instancedMaterial;
    private readonly Material flatMaterial;
    private readonly Material plainMaterial;
    private readonly Material bakedMaterial;
    private readonly Material flatBakedMaterial;
    private readonly ShapeGeometry[] geometry = new ShapeGeometry[MeshLibrary.ShapeCount];
    private readonly BakedMeshes curved = new();
    private readonly BakedMeshes flat = new();
    private readonly BakedMeshes ground = new();
    private readonly Matrix4x4[][] opaque = new Matrix4x4[MeshLibrary.ShapeCount][];
    private readonly Matrix4x4[][] clear = new Matrix4x4[MeshLibrary.ShapeCount][];
    private readonly int[] opaqueCount = new int[MeshLibrary.ShapeCount];
    private readonly int[] clearCount = new int[MeshLibrary.ShapeCount];

    public MeshBatcher(MeshLibrary meshes, ShaderLibrary shaders)
    {
        this.meshes = meshes;
        this.shaders = shaders;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = shaders.Instanced;
        flatMaterial = Raylib.LoadMaterialDefault();
        flatMaterial.Shader = shaders.FlatInstanced;
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = shaders.Plain;
        bakedMaterial = Raylib.LoadMaterialDefault();
        bakedMaterial.Shader = shaders.Baked;
        flatBakedMaterial = Raylib.LoadMaterialDefault();
        flatBakedMaterial.Shader = shaders.FlatBaked;
        for (var i = 0; i < MeshLibrary.ShapeCount; i++) geometry[i] = ShapeGeometry.Of(meshes[(Shape)i]);
        for (var i = 0; i < MeshLibrary.ShapeCount; i++)
        {
            // Room for a busy hospital from the start, so play does not pause to grow them.
            opaque[i] = new Matrix4x4[512];
            clear[i] = new Matrix4x4[64];
        }
    }

    /// <summary>
    /// Opaque primitives are placed on the CPU (the default); false draws them as instances, one call per shape, as
    /// the see-through ones are (kept to compare the pictures and the costs of the two). Set between frames.
    /// </summary>
    public bool PlaceOnCpu { get; set; } = true;

    /// <summary>Primitives collected since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Draw calls the last <see cref="DrawOpaque"/> and <see cref="DrawTransparent"/> made.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices of the opaque primitives placed on the CPU since <see cref="Clear"/>.</summary>
    public int BakedVertices => curved.VertexCount + flat.VertexCount + ground.VertexCount;

    public void Clear()
    {
        Array.Clear(opaqueCount);
        Array.Clear(clearCount);
        curved.Clear();
        flat.Clear();
        ground.Clear();
        Count = 0;
    }

    /// <summary>Adds one primitive: its engine-space model matrix and colour.</summary>
    public void Add(Shape shape, in Matrix4x4 model, EngineColor color)
    {
        if (color.a <= 0.004f) return;
        var s = (int)shape;
        var m = Space.ToRaylibModel(model);
        m.M41 = color.r; m.M42 = color.g; m.M43 = color.b; m.M44 = color.a;
        if (color.a < 0.999f) Push(ref clear[s], ref clearCount[s], m);
        else if (!shaders.Lit || !PlaceOnCpu) Push(ref opaque[s], ref opaqueCount[s], m);
        else (!IsFlat(shape) ? curved : IsGround(m) ? ground : flat).Add(geometry[s], m);
        Count++;
    }

    /// <summary>Draws the opaque primitives collected; call between BeginMode3D and EndMode3D.</summary>
    public void DrawOpaque()
    {
        DrawCalls = 0;
        if (shaders.Lit)
        {
            DrawCalls += flat.Draw(flatBakedMaterial);
            DrawCalls += curved.Draw(bakedMaterial);
            DrawCalls += ground.Draw(flatBakedMaterial);
        }
        for (var s = 0; s < MeshLibrary.ShapeCount; s++) DrawSet((Shape)s, opaque[s], opaqueCount[s], instanced: shaders.Lit);
    }

    /// <summary>Draws the see-through primitives over what is drawn, without writing depth.</summary>
    public void DrawTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var s = 0; s < MeshLibrary.ShapeCount; s++) DrawSet((Shape)s, clear[s], clearCount[s], instanced: shaders.Lit);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawSet(Shape shape, Matrix4x4[] set, int count, bool instanced)
    {
        if (count == 0) return;
        var mesh = meshes[shape];
        if (instanced)
        {
            Raylib.DrawMeshInstanced(mesh, IsFlat(shape) ? flatMaterial : instancedMaterial, set, count);
            DrawCalls++;
            return;
        }
        var material = plainMaterial;
        for (var i = 0; i < count; i++)
        {
            var m = set[i];
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(m.M41, m.M42, m.M43, m.M44); }
            m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 1;
            Raylib.DrawMesh(mesh, material, m);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Floors and the ground: wide flat-faced pieces whose top is at floor level. They are drawn after everything else
    /// that is solid, so the pixels hidden under furniture, walls and people fail the depth test before they are
    /// shaded instead of being shaded twice (software GL shades each pixel on the processor).
    /// </summary>
    private static bool IsGround(in Matrix4x4 m)
    {
        // The unit shape spans ±0.5 on each axis; in raylib's layout a row holds one world axis.
        var top = m.M24 + 0.5f * (MathF.Abs(m.M21) + MathF.Abs(m.M22) + MathF.Abs(m.M23));
        var wide = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M12) + MathF.Abs(m.M13));
        var deep = 0.5f * (MathF.Abs(m.M31) + MathF.Abs(m.M32) + MathF.Abs(m.M33));
        return top < 0.1f && wide > 1f && deep > 1f;
    }

    /// <summary>Shapes whose faces are flat: one normal per face, so lighting per vertex is exact.</summary>
    private static bool IsFlat(Shape shape) => shape is Shape.Box or Shape.Plane or Shape.Quad or Shape.Ring;

    private static Color ToBytes(float r, float g, float b, float a) => new(
        (byte)Math.Clamp(r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(a * 255f + 0.5f, 0, 255));

    private static void Push(ref Matrix4x4[] set, ref int count, in Matrix4x4 m)
    {
        if (count == set.Length) Array.Resize(ref set, set.Length * 2);
        set[count++] = m;
    }

    public void Dispose()
    {
        // The materials share the library's shaders and meshes; only their map arrays are theirs.
        unsafe
        {
            Raylib.MemFree(instancedMaterial.Maps);
            Raylib.MemFree(flatMaterial.Maps);
            Raylib.MemFree(plainMaterial.Maps);
            Raylib.MemFree(bakedMaterial.Maps);
            Raylib.MemFree(flatBakedMaterial.Maps);
        }
        curved.Dispose();
        flat.Dispose();
        ground.Dispose();
    }
}
