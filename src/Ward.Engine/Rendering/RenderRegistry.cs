using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Rendering;

/// <summary>
/// What a renderer draws, kept per world so that drawing never searches the scene: every camera,
/// mesh renderer, character model, light, particle effect and canvas registers here while it is
/// enabled and active, in the order in which it became so. Read the lists; do not change them.
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    private readonly List<Camera> cameras = [];
    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<CharacterModel> characters = [];
    private readonly List<Light> lights = [];
    private readonly List<ParticleEffect> particles = [];
    private readonly List<Canvas> canvases = [];

    /// <summary>Cameras that are enabled and active.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;
    public IReadOnlyList<CharacterModel> Characters => characters;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleEffect> Particles => particles;

    /// <summary>Every enabled canvas, nested ones included (see <see cref="Canvas.IsRootCanvas"/>).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// Appends the root canvases in drawing order: world-space canvases first (drawn with the 3D view),
    /// then overlays by ascending sorting order, ties in registration order. Allocates nothing when
    /// <paramref name="into"/> has room.
    /// </summary>
    public void GetCanvasesInDrawOrder(List<Canvas> into)
    {
        var start = into.Count;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsWorldSpace == (pass == 0) && c.IsRootCanvas) into.Add(c);
            }
        // Insertion sort keeps ties in order and needs no comparer object.
        for (var i = start + 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= start && Key(into[j]) > Key(c)) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    private static long Key(Canvas c) => (c.IsWorldSpace ? 0L : 1L << 32) + ((long)c.sortingOrder - int.MinValue);

    internal void Add(Camera c)
    {
        cameras.Add(c);
        cameraChanges++;
    }

    internal void Remove(Camera c)
    {
        cameras.Remove(c);
        cameraChanges++;
    }

    /// <summary>
    /// The first camera tagged "MainCamera", else the first camera (see <see cref="Camera.Main"/>). Asked for many
    /// times a frame (world canvases, hit tests, game code), so it is looked up again only after cameras or tags changed.
    /// </summary>
    internal Camera? MainCamera
    {
        get
        {
            if (mainFor == (cameraChanges, SceneObject.TagChanges)) return main;
            main = cameras.Count > 0 ? cameras[0] : null;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].SceneObject.CompareTag("MainCamera")) { main = cameras[i]; break; }
            mainFor = (cameraChanges, SceneObject.TagChanges);
            return main;
        }
    }

    private int cameraChanges;
    private (int Cameras, int Tags) mainFor = (-1, -1);
    private Camera? main;
    internal void Add(MeshRenderer r) => meshRenderers.Add(r);
    internal void Remove(MeshRenderer r) => meshRenderers.Remove(r);
    internal void Add(CharacterModel m) => characters.Add(m);
    internal void Remove(CharacterModel m) => characters.Remove(m);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleEffect p) => particles.Add(p);
    internal void Remove(ParticleEffect p) => particles.Remove(p);
    internal void Add(Canvas c) => canvases.Add(c);
    internal void Remove(Canvas c) => canvases.Remove(c);
}
