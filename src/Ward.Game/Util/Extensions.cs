using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Game.Util;

/// <summary>Extension helpers of the toolkit: list picks and vector setters.</summary>
public static partial class Extensions
{
    /// <summary>A uniformly random element of the list, drawn with the running world's random generator.</summary>
    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[Random().Next(0, list.Count)];
    }

    /// <summary>Removes a uniformly random element from the list and returns it.</summary>
    public static T RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        var index = Random().Next(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>A copy of the vector with its z replaced.</summary>
    public static Vector3 SetZ(this Vector3 vector, float z) => new(vector.X, vector.Y, z);

    // The engine's shared generator, seeded by the host so that a simulation can be repeated.
    private static Random Random() => World.Current?.Random ?? System.Random.Shared;
}
