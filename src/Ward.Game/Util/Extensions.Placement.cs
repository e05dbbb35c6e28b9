using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Game.Util;

public static partial class Extensions
{
    /// <summary>Coordinate axes for <see cref="IncreaseOnAxis"/>.</summary>
    public enum Axes { X = 0, Y = 1, Z = 2 }

    /// <summary>Longest ray of <see cref="MousePosition"/>.</summary>
    public const float MouseRayLength = 500f;

    public static void AddX(this Transform t, float v) => t.Position += new Vector3(v, 0, 0);
    public static void AddY(this Transform t, float v) => t.Position += new Vector3(0, v, 0);
    public static void AddZ(this Transform t, float v) => t.Position += new Vector3(0, 0, v);

    public static void SetX(this Transform t, float v) => t.Position = t.Position with { X = v };
    public static void SetY(this Transform t, float v) => t.Position = t.Position with { Y = v };
    public static void SetZ(this Transform t, float v) => t.Position = t.Position with { Z = v };

    public static void AddLocalX(this Transform t, float v) => t.LocalPosition += new Vector3(v, 0, 0);
    public static void AddLocalY(this Transform t, float v) => t.LocalPosition += new Vector3(0, v, 0);
    public static void AddLocalZ(this Transform t, float v) => t.LocalPosition += new Vector3(0, 0, v);

    public static void SetLocalX(this Transform t, float v) => t.LocalPosition = t.LocalPosition with { X = v };
    public static void SetLocalY(this Transform t, float v) => t.LocalPosition = t.LocalPosition with { Y = v };
    public static void SetLocalZ(this Transform t, float v) => t.LocalPosition = t.LocalPosition with { Z = v };

    public static Vector3 SetX(this Vector3 vector, float x) => vector with { X = x };
    public static Vector3 SetY(this Vector3 vector, float y) => vector with { Y = y };

    public static Vector3 ResetX(this Vector3 vector) => vector with { X = 0 };
    public static Vector3 ResetY(this Vector3 vector) => vector with { Y = 0 };
    public static Vector3 ResetZ(this Vector3 vector) => vector with { Z = 0 };

    /// <summary>A copy with <paramref name="incValue"/> added to the chosen coordinate.</summary>
    public static Vector3 IncreaseOnAxis(this Vector3 vector, Axes axis, float incValue) => axis switch
    {
        Axes.X => vector with { X = vector.X + incValue },
        Axes.Y => vector with { Y = vector.Y + incValue },
        _ => vector with { Z = vector.Z + incValue },
    };

    /// <summary>The last child in the object's child order; null when it has none.</summary>
    public static Transform? GetLastChild(this Transform t) => t.ChildCount == 0 ? null : t.GetChild(t.ChildCount - 1);

    /// <summary>The rotation that looks from the object toward <paramref name="target"/>, world up; the current rotation when they coincide.</summary>
    public static Quaternion GetLookAtRotation(this Transform me, Vector3 target)
    {
        var direction = target - me.Position;
        return direction.LengthSquared() < 1e-12f ? me.Rotation : EulerMath.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Turns the object toward <paramref name="point"/> horizontally (the height difference is ignored).</summary>
    public static void LookAtY(this Transform t, Vector3 point) => t.LookAt(point with { Y = t.Position.Y });

    /// <summary>
    /// The world box around every renderer of the object and its descendants, inactive ones included;
    /// an empty box at the object's position when there is none.
    /// </summary>
    public static Bounds GetWorldBound(this Transform t)
    {
        var renderers = new List<MeshRenderer>();
        t.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        if (renderers.Count == 0) return new Bounds(t.Position, Vector3.Zero);
        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Count; i++) bounds.Encapsulate(renderers[i].Bounds);
        return bounds;
    }

    /// <summary>The point hit by a ray from the camera through the pointer, at most 500 units, against <paramref name="mask"/>; zero when nothing is hit.</summary>
    public static Vector3 MousePosition(this Camera camera, int mask)
    {
        var ray = camera.ScreenPointToRay(InputState.PointerPosition);
        return PhysicsQueries.Raycast(ray.origin, ray.direction, out var hit, MouseRayLength, mask) ? hit.Point : Vector3.Zero;
    }

    /// <summary>
    /// Adds a component of the source's type to <paramref name="destination"/> and copies every instance
    /// field marked as scene data (<see cref="SceneDataAttribute"/>), public or not, from the source.
    /// </summary>
    public static T CopyComponent<T>(this SceneObject destination, T original) where T : Component
    {
        var copy = (T)destination.AddComponent(original.GetType());
        for (var type = original.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                         | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                if (field.IsDefined(typeof(SceneDataAttribute), inherit: false) && !field.IsInitOnly)
                    field.SetValue(copy, field.GetValue(original));
        }
        return copy;
    }
}
