using System.Numerics;
using Raylib_cs;
using Ward.Engine.Platform;

namespace Ward.Desktop.Rendering;

/// <summary>
/// The lit shaders: one directional light, a sky/ground ambient and a soft pool of light around the
/// point the camera looks at; curved shapes are lit per pixel, flat-faced ones per vertex. GLSL 330 compiles on Mesa's software GL (460 does not). The instanced
/// variant reads each instance's model matrix from an attribute and its colour from that matrix's
/// unused bottom row, so one draw call covers every primitive of a shape whatever its colour.
/// A shader that fails to compile is never handed to raylib (drawing with it crashes); the default
/// shader stands in and <see cref="Lit"/> is false.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 focus;
        uniform float focusRadius;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float pool = 1.0 - 0.28 * smoothstep(0.0, focusRadius, distance(fragPos.xz, focus.xz));
            vec3 c = fragTint.rgb * (ambient + lightColor * diffuse) * pool;
            finalColor = vec4(c, fragTint.a);
        }
        """;

    private const string PlainVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTint = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instance's model matrix with its colour in the bottom row (see the summary), read apart; the model's own
    // 3×3 part turns normals right for rotations and for boxes of any scale (their face normals lie on the scaled
    // axes); an inverse per vertex would cost more than it shows.
    private const string InstanceHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec4 fragTint;
        vec3 placeInstance(out vec4 world)
        {
            mat4 model = instanceTransform;
            fragTint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            world = model * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            gl_Position = mvp * world;
            return normalize(mat3(model) * vertexNormal);
        }

        """;

    private const string InstancedVertexSource = InstanceHead + """
        out vec3 fragNormal;
        void main()
        {
            vec4 world;
            fragNormal = placeInstance(world);
        }
        """;

    // Flat faces (boxes, planes, quads, rings) have one normal per face, so their light is the same at every pixel
    // of a face: it is worked out per vertex, and a pixel only adds the pool of light, which varies over a face.
    // Software GL shades every pixel on the processor; this spares the normalise, dot and mix there.
    private const string FlatFragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragLight;
        in vec4 fragTint;
        uniform vec3 focus;
        uniform float focusRadius;
        out vec4 finalColor;
        void main()
        {
            float pool = 1.0 - 0.28 * smoothstep(0.0, focusRadius, distance(fragPos.xz, focus.xz));
            finalColor = vec4(fragTint.rgb * fragLight * pool, fragTint.a);
        }
        """;

    private const string FlatInstancedVertexSource = InstanceHead + """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec3 fragLight;
        void main()
        {
            vec4 world;
            vec3 n = placeInstance(world);
            float diffuse = max(dot(n, -lightDir), 0.0);
            fragLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * diffuse;
        }
        """;

    // Primitives placed on the CPU (see BakedMeshes) arrive in world space with their colour per vertex; the rest is
    // the same light as the instanced shaders'.
    private const string BakedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            fragPos = vertexPosition;
            fragNormal = vertexNormal;
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatBakedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec3 fragPos;
        out vec3 fragLight;
        out vec4 fragTint;
        void main()
        {
            fragPos = vertexPosition;
            fragTint = vertexColor;
            float diffuse = max(dot(vertexNormal, -lightDir), 0.0);
            fragLight = mix(ambientGround, ambientSky, vertexNormal.y * 0.5 + 0.5) + lightColor * diffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly Shader[] lit;
    private readonly int[][] locs;
    private static readonly string[] UniformNames = ["lightDir", "lightColor", "ambientSky", "ambientGround", "focus", "focusRadius"];

    public ShaderLibrary()
    {
        var sources = new (string Vertex, string Fragment, string Name)[]
        {
            (PlainVertexSource, FragmentSource, "lit"),
            (InstancedVertexSource, FragmentSource, "lit instanced"),
            (FlatInstancedVertexSource, FlatFragmentSource, "flat lit instanced"),
            (BakedVertexSource, FragmentSource, "lit baked"),
            (FlatBakedVertexSource, FlatFragmentSource, "flat lit baked"),
        };
        lit = new Shader[sources.Length];
        var ok = new bool[sources.Length];
        for (var i = 0; i < sources.Length; i++) lit[i] = Load(sources[i].Vertex, sources[i].Fragment, sources[i].Name, out ok[i]);
        Lit = ok.All(o => o);
        locs = new int[sources.Length][];
        if (!Lit)
        {
            for (var i = 0; i < lit.Length; i++) Unload(ref ok[i], lit[i]);
            unsafe { Array.Fill(lit, new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }); }
            return;
        }
        lit[1] = BindInstances(lit[1]);
        lit[2] = BindInstances(lit[2]);
        for (var s = 0; s < lit.Length; s++)
            locs[s] = UniformNames.Select(name => Raylib.GetShaderLocation(lit[s], name)).ToArray();
        SetLighting(Lighting.Default);
        SetFocus(Vector3.Zero, 30f);
    }

    /// <summary>The per-object shader (tint from the material colour).</summary>
    public Shader Plain => lit[0];

    /// <summary>The instanced shader (tint from the instance matrix).</summary>
    public Shader Instanced => lit[1];

    /// <summary>The instanced shader for shapes with flat faces, lit per vertex.</summary>
    public Shader FlatInstanced => lit[2];

    /// <summary>The shader for primitives placed on the CPU (world-space vertices, colour per vertex).</summary>
    public Shader Baked => lit[3];

    /// <summary>The shader for flat-faced primitives placed on the CPU, lit per vertex.</summary>
    public Shader FlatBaked => lit[4];

    /// <summary>Every lit shader compiled; false means flat default shading and no instancing.</summary>
    public bool Lit { get; }

    /// <summary>Sets the light for both shaders; <see cref="Lighting.Direction"/> is in engine space.</summary>
    public void SetLighting(in Lighting light)
    {
        if (!Lit) return;
        for (var i = 0; i < lit.Length; i++) Apply(lit[i], locs[i], light);
    }

    /// <summary>Moves the pool of light to where the camera looks (engine space).</summary>
    public void SetFocus(Vector3 focus, float radius)
    {
        if (!Lit) return;
        var f = Space.ToRaylib(focus);
        for (var i = 0; i < lit.Length; i++)
        {
            Raylib.SetShaderValue(lit[i], locs[i][4], f, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit[i], locs[i][5], radius, ShaderUniformDataType.Float);
        }
    }

    private static unsafe Shader BindInstances(Shader sh)
    {
        // Without this raylib binds no per-instance matrices and draws nothing, silently.
        sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        return sh;
    }

    private static void Apply(Shader sh, int[] locs, in Lighting light)
    {
        var dir = Space.ToRaylib(Vector3.Normalize(light.Direction));
        Raylib.SetShaderValue(sh, locs[0], dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, locs[1], light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, locs[2], light.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, locs[3], light.AmbientGround, ShaderUniformDataType.Vec3);
    }

    private static Shader Load(string vertex, string fragment, string name, out bool ok)
    {
        var sh = Raylib.LoadShaderFromMemory(vertex, fragment);
        ok = sh.Id != 0 && Raylib.IsShaderValid(sh);
        if (!ok) Log.Warning($"ward: the {name} shader did not compile; drawing without lighting");
        return sh;
    }

    private static void Unload(ref bool ok, Shader sh)
    {
        if (ok) Raylib.UnloadShader(sh);
        ok = false;
    }

    public void Dispose()
    {
        // raylib never unloads a shader it did not make when a model goes; the shaders are ours to free.
        if (!Lit) return;
        foreach (var sh in lit) Raylib.UnloadShader(sh);
    }
}

/// <summary>The scene's light: a direction (engine space, the way the light travels), its colour and the ambient.</summary>
internal readonly record struct Lighting(Vector3 Direction, Vector3 Color, Vector3 AmbientSky, Vector3 AmbientGround)
{
    public static Lighting Default => new(
        new Vector3(-0.45f, -1f, 0.35f),
        new Vector3(0.62f, 0.6f, 0.56f),
        new Vector3(0.52f, 0.55f, 0.62f),
        new Vector3(0.36f, 0.34f, 0.32f));
}
