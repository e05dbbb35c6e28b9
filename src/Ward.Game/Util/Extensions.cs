using System.Numerics;
using Ward.Engine.Rendering;

namespace Ward.Game.Util;

/// <summary>Extension helpers of the toolkit: list picks and vector setters.</summary>
public static partial class Extensions
{
    /// <summary>A uniformly random element of the list, drawn with the running world's random generator.</summary>
    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[GameRandom.Generator.Next(0, list.Count)];
    }

    /// <summary>Removes a uniformly random element from the list and returns it.</summary>
    public static T RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        var index = GameRandom.Generator.Next(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>Whether the renderer's world bounds meet the camera's view frustum; false without a renderer.</summary>
    public static bool IsRendererVisible(this Camera camera, MeshRenderer? renderer)
    {
        if (renderer is null) return false;
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        camera.GetFrustumPlanes(planes);
        return Camera.TestPlanesAABB(planes, renderer.Bounds);
    }

    /// <summary>A copy of the vector with its z replaced.</summary>
    public static Vector3 SetZ(this Vector3 vector, float z) => new(vector.X, vector.Y, z);
}
