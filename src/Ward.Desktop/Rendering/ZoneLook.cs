using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Goals;
using Ward.Game.Hospital;
using Ward.Game.Player;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Rendering;

/// <summary>
/// How the window shows places: the zone, marker or tile the player is being sent to (the tutorial
/// arrow's target, else the goal card's) pulses gently, and everything of a room still for sale —
/// floor, furniture, staff — is drawn dimmed until it is bought, its purchase tile excepted. Only the
/// drawing changes: no transform, collider or rule is touched.
/// </summary>
internal sealed class ZoneLook
{
    private const float PulseAmount = 0.08f;
    private const float PulseHz = 1.3f;

    // Per transform: the room it belongs to (null: none, or the purchase tile, which never dims).
    private readonly Dictionary<Transform, HospitalRoom?> roomOf = new(ReferenceEqualityComparer.Instance);
    private World? seen;
    private Transform? pulsing;

    /// <summary>The visual scale of the pulsing place this frame (1 when nothing pulses).</summary>
    public float PulseScale { get; private set; } = 1f;

    public void BeginFrame(World world, float time)
    {
        // Pieces come and go (money, medicine): forget what was learnt now and then rather than keep the dead.
        if (!ReferenceEquals(world, seen) || roomOf.Count > 8192)
        {
            roomOf.Clear();
            seen = world;
        }
        pulsing = PulseTarget();
        PulseScale = pulsing is null ? 1f : 1f + PulseAmount * (0.5f + 0.5f * MathF.Sin(time * 2f * MathF.PI * PulseHz));
    }

    /// <summary>A place to pulse: the arrow's or the goal's target when it is a zone or a flat marker.</summary>
    private static Transform? PulseTarget()
    {
        var player = PlayerController.Instance;
        var target = player is { showArrow: true } && player.arrowTarget is { } at && !at.IsDestroyed ? at.Transform : GoalTracker.Instance?.CurrentTarget;
        if (target is null || !target.SceneObject.ActiveInHierarchy) return null;
        for (var t = target; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(PlayerController.PatientDropAreaTag) || t.SceneObject.CompareTag(PlayerController.UpgradeAreaTag)) return t;
        var mesh = target.SceneObject.GetComponent<Ward.Engine.Rendering.MeshRenderer>();
        return mesh is not null && mesh.Bounds.extents.Y < 0.05f ? target : null;
    }

    /// <summary>The drawn matrix of something at <paramref name="t"/>: swelled about the place's centre while it pulses.</summary>
    public Matrix4x4 Adjust(Transform t, in Matrix4x4 model)
    {
        if (pulsing is null || !IsUnder(t, pulsing)) return model;
        var c = pulsing.Position;
        var s = PulseScale;
        return model * Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(s, 1f, s) * Matrix4x4.CreateTranslation(c);
    }

    /// <summary>The colour of something at <paramref name="t"/>: dimmed while its room is for sale.</summary>
    public EngineColor Tint(Transform t, EngineColor color) => IsLocked(t) ? Dim(color) : color;

    public bool IsLocked(Transform t) => RoomOf(t) is { isUnlocked: false };

    public static EngineColor Dim(EngineColor c)
    {
        var grey = (c.r * 0.3f + c.g * 0.59f + c.b * 0.11f) * 0.55f;
        return new EngineColor(c.r * 0.3f + grey * 0.7f, c.g * 0.3f + grey * 0.7f, c.b * 0.3f + grey * 0.7f + 0.04f, c.a);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private HospitalRoom? RoomOf(Transform t)
    {
        if (roomOf.TryGetValue(t, out var room)) return room;
        room = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.SceneObject.CompareTag(PlayerController.UpgradeAreaTag)) break;
            if (p.SceneObject.GetComponent<HospitalRoom>() is { } r) { room = r; break; }
        }
        roomOf[t] = room;
        return room;
    }
}
