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

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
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
