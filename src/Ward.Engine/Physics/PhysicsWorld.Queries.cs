using System.Numerics;

namespace Ward.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float ContactEpsilon = 1e-5f; // penetrations shallower than this count as touching
    private readonly List<Collider> slideCandidates = [];

    /// <summary>
    /// The nearest collider hit by the ray within <paramref name="maxDistance"/> (world units), among colliders
    /// whose object's layer is in <paramref name="layerMask"/>; triggers only when <paramref name="hitTriggers"/>.
    /// A collider that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0)) return false;
        var dir = direction / len;
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((c.isTrigger && !hitTriggers) || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            c.RefreshShape();
            if (!c.Shape.Bounds.IntersectRay(origin, dir, out var enter) || enter > best) continue;
            if (!c.Shape.Raycast(origin, dir, best, out var distance, out var normal)) continue;
            best = distance;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = distance, Normal = normal, Point = origin + dir * distance };
        }
        return found;
    }

    /// <summary>
    /// Moves a controller by a displacement in sub-steps of at most half its radius, pushing it out of static solid
    /// colliders after each and removing from the rest of the motion the part that points into what it hit.
    /// </summary>
    internal CollisionFlags SlideMove(CharacterController cc, Vector3 displacement, float deltaTime)
    {
        EnsureClassified();
        var t = cc.Transform;
        var start = t.Position;
        var pos = start;
        cc.RefreshShape();
        var maxStep = MathF.Max(cc.Shape.Radius * 0.5f, 0.01f);
        var length = displacement.Length();
        var steps = length > 0 ? Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, 64) : 1;
        var step = displacement / steps;
        var flags = CollisionFlags.None;
        for (var s = 0; s < steps; s++)
        {
            var before = pos;
            pos += step;
            t.Position = pos;
            var clear = false;
            for (var iteration = 0; iteration < 8; iteration++)
            {
                cc.RefreshShape();
                if (!DeepestStaticContact(cc, cc.Shape, out var normal, out var depth)) { clear = true; break; }
                pos += normal * depth;
                t.Position = pos;
                flags |= normal.Y > 0.7f ? CollisionFlags.Below : normal.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                var into = Vector3.Dot(step, normal);
                if (into < 0) step -= normal * into;
            }
            if (clear) continue;
            cc.RefreshShape();
            if (!DeepestStaticContact(cc, cc.Shape, out _, out _)) continue;
            // Wedged between contacts that push against each other: this sub-step cannot be taken.
            pos = before;
            t.Position = pos;
            break;
        }
        cc.RefreshShape();
        // Standing: something solid right under the capsule, within the skin.
        var probe = cc.Shape;
        var down = new Vector3(0, MathF.Max(cc.skinWidth, ContactEpsilon * 2), 0);
        probe.SetCapsule(probe.A - down, probe.B - down, probe.Radius);
        var grounded = DeepestStaticContact(cc, probe, out var groundNormal, out _) && groundNormal.Y > 0.7f;
        if (grounded) flags |= CollisionFlags.Below;
        cc.IsGrounded = grounded;
        cc.Velocity = deltaTime > 0 ? (pos - start) / deltaTime : Vector3.Zero;
        cc.LastCollisionFlags = flags;
        return flags;
    }

    private bool DeepestStaticContact(Collider self, in ColliderShape shape, out Vector3 normal, out float depth)
    {
        QueryStatics(shape.Bounds, slideCandidates);
        normal = Vector3.Zero;
        depth = ContactEpsilon;
        var found = false;
        for (var i = 0; i < slideCandidates.Count; i++)
        {
            var s = slideCandidates[i];
            if (s.isTrigger || ReferenceEquals(s.SceneObject, self.SceneObject)) continue;
            if (Geometry.Penetration(shape, s.Shape, out var n, out var d) && d > depth)
            {
                depth = d;
                normal = n;
                found = true;
            }
        }
        return found;
    }
}
