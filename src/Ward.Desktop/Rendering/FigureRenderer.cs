using System.Numerics;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Rendering;

/// <summary>
/// Turns a person into a dozen primitives: legs, body, arms, head, hair, eyes and shoes, posed from
/// its animation state. Joints swing with the walk cycle; lying and carried figures are turned onto
/// their backs about the feet's point; a sitting figure bends at hips and knees. Everything is
/// built in the figure's own frame (feet at the origin, facing +Z, 1.8 units tall at height 1) and
/// then placed by the object's world matrix.
/// </summary>
internal sealed class FigureRenderer
{
    private static readonly EngineColor EyeColor = new(0.12f, 0.12f, 0.16f);
    private static readonly EngineColor MaskColor = new(0.55f, 0.8f, 0.9f);
    private static readonly EngineColor StethoscopeColor = new(0.2f, 0.22f, 0.28f);

    /// <summary>Height of the head's centre in the figure's own frame, before its height scale.</summary>
    internal const float HeadY = 1.73f;

    private const float HipY = 0.86f;
    private const float LegLength = 0.84f;
    private const float ShoulderY = 1.46f;
    private const float ArmLength = 0.62f;

    /// <summary>Figures shorter than this many pixels (upright at their depth) draw limbs, eyes and hands with the coarse shapes.</summary>
    internal const float CoarseBelowPixels = 100f;

    public void Add(MeshBatcher batch, in Matrix4x4 world, in FigureLook look, FigurePose pose, float time) =>
        Add(batch, world, look, new FigureAction(pose), time);

    /// <summary>Adds a figure's parts; <paramref name="coarse"/> draws them with fewer vertices (for small figures).</summary>
    public void Add(MeshBatcher batch, in Matrix4x4 world, in FigureLook look, FigureAction action, float time, bool coarse = false)
    {
        var parts = coarse ? Coarse : Fine;
        var pose = action.Pose;
        var h = look.Height <= 0 ? 1f : look.Height;
        var body = Matrix4x4.CreateScale(h) * PoseFrame(pose, time) * world;

        // Swing angles (radians) of legs and arms, and the up-down bob of the walk.
        float legL = 0, legR = 0, armL = 0, armR = 0, knee = 0, bob = 0, armsOut = 0.08f;
        switch (pose)
        {
            case FigurePose.Walk:
                var (s, c) = MathF.SinCos(time * 2f * MathF.PI * 1.7f);
                legL = 0.55f * s; legR = -legL;
                armL = -0.5f * s; armR = -armL;
                bob = 0.035f * MathF.Abs(c);
                break;
            case FigurePose.Idle:
                bob = 0.012f * MathF.Sin(time * 2.2f);
                armL = armR = 0.05f * MathF.Sin(time * 1.1f);
                break;
            case FigurePose.Examining:
                armL = armR = -1.1f + 0.12f * MathF.Sin(time * 5f);
                bob = 0.01f * MathF.Sin(time * 3f);
                break;
            case FigurePose.Sitting:
                legL = legR = -MathF.PI / 2f;
                knee = MathF.PI / 2f;
                armL = armR = -0.5f;
                break;
            case FigurePose.Lying:
                armsOut = 0.12f;
                break;
            case FigurePose.Carried:
                var sway = 0.15f * MathF.Sin(time * 3f);
                legL = legR = -0.25f + sway;
                armL = armR = 0.35f - sway;
                armsOut = 0.3f;
                break;
        }
        if (action.ArmsUp)
        {
            // Both hands up holding the stack overhead, whatever the legs do.
            armL = armR = -2.75f;
            armsOut = 0.12f;
        }
        var up = new Vector3(0, bob, 0);
        var sleeves = look.Sleeves.a > 0 ? look.Sleeves : look.Shirt;

        // Legs: thigh to foot in one limb, bent at the knee only when sitting.
        Limb(batch, parts, body, new Vector3(-0.11f, HipY, 0) + up, legL, knee, LegLength, 0.2f, look.Trousers, look.Shoes);
        Limb(batch, parts, body, new Vector3(0.11f, HipY, 0) + up, legR, knee, LegLength, 0.2f, look.Trousers, look.Shoes);

        // Body, slightly narrower front to back.
        // (Always the fine capsule: the body is the biggest part, and its shading shows the coarse one's bands.)
        Part(batch, Shape.FigureCapsule, new Vector3(0.46f, 0.34f, 0.3f), new Vector3(0, 1.19f, 0) + up, body, look.Shirt);

        // Arms hang from the shoulders, a little away from the body.
        Arm(batch, parts, body, new Vector3(-0.3f, ShoulderY, 0) + up, armL, -armsOut, sleeves, look.Skin);
        Arm(batch, parts, body, new Vector3(0.3f, ShoulderY, 0) + up, armR, armsOut, sleeves, look.Skin);

        // Head, hair over its crown and back, two eyes that show where it faces.
        var head = new Vector3(0, HeadY, 0) + up;
        Part(batch, parts.Sphere, new Vector3(0.36f), head, body, look.Skin);
        if (look.HasHair)
        {
            Part(batch, parts.Sphere, new Vector3(0.385f, 0.28f, 0.385f), head + new Vector3(0, 0.1f, -0.02f), body, look.Hair);
            Part(batch, parts.Sphere, new Vector3(0.2f, 0.26f, 0.2f), head + new Vector3(0, 0.02f, -0.1f), body, look.Hair);
        }
        if (look.HasMask)
            Part(batch, Shape.Box, new Vector3(0.24f, 0.12f, 0.06f), head + new Vector3(0, -0.07f, 0.16f), body, MaskColor);
        if (look.HasStethoscope)
            Part(batch, Shape.Ring, new Vector3(0.34f, 1f, 0.26f), new Vector3(0, ShoulderY + 0.02f, 0.02f) + up, body, StethoscopeColor);
        Part(batch, parts.Small, new Vector3(0.055f), head + new Vector3(-0.075f, 0.02f, 0.165f), body, EyeColor);
        Part(batch, parts.Small, new Vector3(0.055f), head + new Vector3(0.075f, 0.02f, 0.165f), body, EyeColor);
        switch (look.Headwear)
        {
            case FigureHeadwear.Cap:
                Part(batch, Shape.Cylinder, new Vector3(0.36f, 0.12f, 0.36f), head + new Vector3(0, 0.2f, 0), body, look.HeadwearColor);
                break;
            case FigureHeadwear.Band:
                Part(batch, Shape.Cylinder, new Vector3(0.375f, 0.06f, 0.375f), head + new Vector3(0, 0.08f, 0), body, look.HeadwearColor);
                break;
        }
    }

    /// <summary>Where the pose puts the standing body: on its back for lying and carried, lowered for sitting.</summary>
    internal static Matrix4x4 PoseFrame(FigurePose pose, float time) => pose switch
    {
        // Turned about X so that up becomes backwards and the face looks at the sky, resting on its back.
        FigurePose.Lying => Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.16f, 0.9f),
        FigurePose.Carried => Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f)
            * Matrix4x4.CreateTranslation(0.9f, 0.16f + 0.02f * MathF.Sin(time * 3f), 0),
        FigurePose.Sitting => Matrix4x4.CreateTranslation(0, -0.42f, 0.05f),
        _ => Matrix4x4.Identity,
    };

    /// <summary>The shapes a figure is made of at one level of detail.</summary>
    private readonly record struct PartShapes(Shape Capsule, Shape Sphere, Shape Small);

    private static readonly PartShapes Fine = new(Shape.FigureCapsule, Shape.FigureSphere, Shape.SmallSphere);
    // Heads and hair keep their spheres: their outline is the roundest thing a small figure shows.
    private static readonly PartShapes Coarse = new(Shape.CoarseCapsule, Shape.FigureSphere, Shape.CoarseSmallSphere);

    private static void Limb(MeshBatcher batch, in PartShapes parts, in Matrix4x4 body, Vector3 joint, float swing, float knee, float length, float thickness, EngineColor color, EngineColor foot)
    {
        var hip = Matrix4x4.CreateRotationX(swing) * Matrix4x4.CreateTranslation(joint);
        if (knee == 0)
        {
            Segment(batch, parts, hip * body, length, thickness, color);
            var shoe = Matrix4x4.CreateScale(thickness * 1.05f, 0.09f, thickness * 1.5f)
                * Matrix4x4.CreateTranslation(0, -length + 0.02f, 0.05f) * hip * body;
            batch.Add(Shape.Box, shoe, foot);
            return;
        }
        var half = length * 0.5f;
        Segment(batch, parts, hip * body, half, thickness, color);
        var shin = Matrix4x4.CreateRotationX(knee) * Matrix4x4.CreateTranslation(0, -half, 0) * hip;
        Segment(batch, parts, shin * body, half, thickness, color);
        var sole = Matrix4x4.CreateScale(thickness * 1.05f, 0.09f, thickness * 1.5f)
            * Matrix4x4.CreateTranslation(0, -half + 0.02f, 0.05f) * shin * body;
        batch.Add(Shape.Box, sole, foot);
    }

    private static void Arm(MeshBatcher batch, in PartShapes parts, in Matrix4x4 body, Vector3 shoulder, float swing, float outward, EngineColor sleeve, EngineColor hand)
    {
        var joint = Matrix4x4.CreateRotationZ(outward) * Matrix4x4.CreateRotationX(swing) * Matrix4x4.CreateTranslation(shoulder);
        Segment(batch, parts, joint * body, ArmLength, 0.14f, sleeve);
        batch.Add(parts.Small, Matrix4x4.CreateScale(0.13f) * Matrix4x4.CreateTranslation(0, -ArmLength, 0) * joint * body, hand);
    }

    /// <summary>A capsule hanging from a joint at the frame's origin down to <paramref name="length"/>.</summary>
    private static void Segment(MeshBatcher batch, in PartShapes parts, in Matrix4x4 joint, float length, float thickness, EngineColor color)
    {
        // The unit capsule is 2 tall; round ends make a segment look longer by its thickness, so it is shortened by that.
        var stretch = MathF.Max(0.01f, (length - thickness * 0.5f) * 0.5f);
        var m = Matrix4x4.CreateScale(thickness, stretch, thickness) * Matrix4x4.CreateTranslation(0, -length * 0.5f, 0) * joint;
        batch.Add(parts.Capsule, m, color);
    }

    private static void Part(MeshBatcher batch, Shape shape, Vector3 size, Vector3 at, in Matrix4x4 body, EngineColor color)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at) * body;
        batch.Add(shape, m, color);
    }
}
