using System.Numerics;
using Ward.Desktop.Interface;
using Ward.Engine.Animation;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Rendering;

/// <summary>
/// Draws an engine world: the main camera's view of every mesh renderer (culled against the
/// view frustum, batched by shape), every character model as a posed figure, the particle
/// effects as puffs, soft shadows under people and loose objects, then the world-space canvases
/// and the overlay through the <see cref="UiRenderer"/>. Reads the world's render registry only;
/// gathering a frame allocates nothing once the scene has been seen.
/// </summary>
internal sealed class RaylibRenderer(UiRenderer ui) : IScenePresenter
{
    private static readonly EngineColor ShoeColor = new(0.18f, 0.18f, 0.2f);

    private readonly Plane[] planes = new Plane[6];
    private readonly PoseNames poseNames = new();
    private readonly ZoneLook zones = new();
    private readonly Dictionary<CharacterModel, Vector3> lastPositions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CharacterModel, float> phases = new(ReferenceEqualityComparer.Instance);
    private int figuresSeen;

    /// <summary>The world drawn; the host sets it every frame (a scene load replaces it).</summary>
    public World? World { get; set; }

    public void Collect(RenderFrame frame)
    {
        var world = World;
        var registry = world?.FindSystem<RenderRegistry>();
        var camera = world is null ? null : Camera.Main;
        if (registry is null || camera is null)
        {
            frame.Camera = ViewCamera.LookAt(new Vector3(0, 10, -10), Vector3.Zero);
            return;
        }
        frame.Camera = ToView(camera);
        frame.Background = camera.backgroundColor;
        frame.Lighting = registry.Lights.Count > 0 ? ToLighting(registry.Lights[0]) : Lighting.Default;
        camera.GetFrustumPlanes(planes);
        zones.BeginFrame(world!, frame.Time);

        var meshes = registry.MeshRenderers;
        for (var i = 0; i < meshes.Count; i++) AddMesh(frame, meshes[i]);

        var people = registry.Characters;
        for (var i = 0; i < people.Count; i++) AddFigure(frame, people[i]);
        if (lastPositions.Count > 2 * people.Count + 64) lastPositions.Clear();
        if (phases.Count > 2 * people.Count + 64) phases.Clear();

        var effects = registry.Particles;
        for (var i = 0; i < effects.Count; i++)
            if (effects[i].IsPlaying) ParticlePuffs.Add(frame.Batch, effects[i]);
    }

    public void DrawWorldInterface(RenderFrame frame)
    {
        if (World?.FindSystem<RenderRegistry>() is { } registry) ui.DrawWorldCanvases(frame, registry.Canvases);
    }

    public void DrawOverlay(RenderFrame frame)
    {
        var world = World;
        if (world?.FindSystem<RenderRegistry>() is { } registry) ui.DrawOverlayCanvases(frame, registry.Canvases);
        if (world?.FindSystem<PointerRouter>() is { } router) ui.DrawJoysticks(frame, router.Joysticks);
    }

    private void AddMesh(RenderFrame frame, MeshRenderer r)
    {
        var bounds = r.Bounds;
        if (!Camera.TestPlanesAABB(planes, bounds)) return;
        var model = zones.Adjust(r.Transform, UnitAdjust(r.shape) * r.ShapeToWorld);
        frame.Batch.Add(ToShape(r.shape), model, zones.Tint(r.Transform, r.color));
        // Small things off the floor (money flying, medicine, a carried box) get a soft shadow to show their height.
        var e = bounds.extents;
        if (r.castShadows && e.X < 0.8f && e.Z < 0.8f && bounds.center.Y - e.Y > 0.15f && r.color.a > 0.5f)
            frame.Shadows.Add(bounds.center, MathF.Max(e.X, e.Z) * 1.3f, 0.6f);
    }

    private void AddFigure(RenderFrame frame, CharacterModel m)
    {
        var t = m.Transform;
        var position = t.Position;
        // A lying or carried figure reaches a body length from its origin: cull with a cube that holds every pose.
        var reach = m.height * MathF.Max(t.LossyScale.X, t.LossyScale.Y) * 0.5f;
        if (!Camera.TestPlanesAABB(planes, new Bounds(position + new Vector3(0, reach, 0), new Vector3(reach * 2f)))) return;
        var animator = m.GetComponent<Animator>();
        FigureAction action;
        float time;
        var offset = Phase(m); // so a crowd does not bob in step
        if (animator is not null && animator.CurrentPose.Length > 0)
        {
            action = poseNames.Read(animator.CurrentPose);
            time = action.Pose == FigurePose.Walk ? animator.NormalizedTime / 1.7f : frame.Time + offset;
        }
        else
        {
            // No animator: walk while the object moves.
            var moved = lastPositions.TryGetValue(m, out var last) && Vector3.DistanceSquared(last, position) > 1e-6f;
            action = new FigureAction(moved ? FigurePose.Walk : FigurePose.Idle);
            time = frame.Time + offset;
        }
        lastPositions[m] = position;

        var world = FigurePlacement.World(position, t.Rotation, t.LossyScale, action.Pose, frame.Camera.Forward);
        var look = Look(m);
        if (zones.IsLocked(t)) look = Dimmed(look);
        var coarse = frame.Camera.PixelsTall(position, m.height * t.LossyScale.Y, frame.Height) < FigureRenderer.CoarseBelowPixels;
        frame.Figures.Add(frame.Batch, world, look, action, time, coarse);
        if (action.Pose is FigurePose.Idle or FigurePose.Walk or FigurePose.Examining or FigurePose.Sitting)
            frame.Shadows.Add(position, 0.5f * m.height / 1.8f * t.LossyScale.X, 0.85f, MathF.Max(0, position.Y - 0.05f));
    }

    /// <summary>
    /// A figure's own offset into its idle motion, spread by the golden ratio in the order figures are first seen, so
    /// that the same scene looks the same from run to run (an object's hash code differs between runs).
    /// </summary>
    private float Phase(CharacterModel m)
    {
        if (phases.TryGetValue(m, out var phase)) return phase;
        phase = (figuresSeen++ * 0.618034f % 1f) * 378f;
        phases[m] = phase;
        return phase;
    }

    private static FigureLook Look(CharacterModel m) => new(
        m.headColor, m.bodyColor, m.limbColor, m.hairColor, ShoeColor,
        m.height / 1.8f,
        m.hasBandage ? FigureHeadwear.Band : m.hasCap ? FigureHeadwear.Cap : FigureHeadwear.None,
        m.hasBandage ? EngineColor.White : EngineColor.Lerp(m.bodyColor, EngineColor.White, 0.2f),
        HasHair: m.hasHair && !m.hasCap,
        HasMask: m.hasMask,
        HasStethoscope: m.hasStethoscope,
        Sleeves: m.kind == CharacterKind.Doctor ? m.bodyColor : m.limbColor);

    private static FigureLook Dimmed(in FigureLook l) => l with
    {
        Skin = ZoneLook.Dim(l.Skin), Shirt = ZoneLook.Dim(l.Shirt), Trousers = ZoneLook.Dim(l.Trousers), Hair = ZoneLook.Dim(l.Hair),
        Shoes = ZoneLook.Dim(l.Shoes), HeadwearColor = ZoneLook.Dim(l.HeadwearColor), Sleeves = ZoneLook.Dim(l.Sleeves),
    };

    private static ViewCamera ToView(Camera c)
    {
        var t = c.Transform;
        return new ViewCamera
        {
            Position = t.Position,
            Forward = t.Forward,
            Up = t.Up,
            FieldOfView = c.fieldOfView,
            Orthographic = c.orthographic,
            OrthographicSize = c.orthographicSize,
            Near = c.nearClipPlane,
            Far = c.farClipPlane,
        };
    }

    private static Lighting ToLighting(Light light)
    {
        var c = new Vector3(light.color.r, light.color.g, light.color.b);
        var ambient = Math.Clamp(light.ambient, 0f, 1f);
        return new Lighting(light.Direction, c * light.intensity * (1f - ambient), c * ambient * 1.1f, c * ambient * 0.75f);
    }

    /// <summary>The engine's unit primitive in terms of the mesh library's (cylinders are 2 tall, planes 10 wide there).</summary>
    private static Matrix4x4 UnitAdjust(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder => Matrix4x4.CreateScale(1f, 2f, 1f),
        PrimitiveShape.Plane => Matrix4x4.CreateScale(10f, 1f, 10f),
        _ => Matrix4x4.Identity,
    };

    private static Shape ToShape(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Shape.Box,
        PrimitiveShape.Sphere => Shape.Sphere,
        PrimitiveShape.Capsule => Shape.Capsule,
        PrimitiveShape.Cylinder => Shape.Cylinder,
        PrimitiveShape.Plane => Shape.Plane,
        PrimitiveShape.Quad => Shape.Quad,
        _ => Shape.Box,
    };
}
