using System.Globalization;
using System.Numerics;

namespace Ward.Game.Util;

/// <summary>
/// Numeric helpers: remapping, random picks with exclusions, a compact number format, angle clamping,
/// ballistic launch velocities and easing curves scaled to a range. Single precision throughout.
/// The random loops have no limit of their own: callers leave at least one allowed value.
/// </summary>
public static partial class MathsAndPhysics
{
    public const float DefaultGravity = -9.81f;

    /// <summary>Maps <paramref name="value"/> from [from1, to1] to [from2, to2]; clamped to the target range when asked.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2, bool clamped = false)
    {
        var r = (value - from1) / (to1 - from1) * (to2 - from2) + from2;
        return clamped ? Math.Clamp(r, Math.Min(from2, to2), Math.Max(from2, to2)) : r;
    }

    /// <summary>Maps a number onto the segment from <paramref name="from2"/> to <paramref name="to2"/>, never clamped.</summary>
    public static Vector3 RemapVector3(float value, float from1, float to1, Vector3 from2, Vector3 to2)
    {
        var t = (value - from1) / (to1 - from1);
        return from2 + t * (to2 - from2);
    }

    /// <summary>Whether <paramref name="number"/> lies between the bounds (either order), ends included.</summary>
    public static bool IsNumberBetweenRange(float number, float bound1, float bound2) =>
        Math.Min(bound1, bound2) <= number && number <= Math.Max(bound1, bound2);

    /// <summary>Wraps the angle by one turn at most (below −360 or above 360), then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>A random integer of [min, max) — or [min, max] — that is not in <paramref name="excludedIntegers"/>.</summary>
    public static int GenerateRandomInteger(int min, int max, bool maxIncluded = false, List<int>? excludedIntegers = null)
    {
        var upper = maxIncluded ? max + 1 : max;
        while (true)
        {
            var value = GameRandom.Range(min, upper);
            if (excludedIntegers is null || !excludedIntegers.Contains(value)) return value;
        }
    }

    /// <summary><paramref name="count"/> distinct integers of [min, max) in drawing order (needs count ≤ max − min).</summary>
    public static List<int> GenerateRandomUniqueIntegers(int min, int max, int count)
    {
        var result = new List<int>(Math.Max(count, 0));
        while (result.Count < count)
        {
            var value = GameRandom.Range(min, max);
            if (!result.Contains(value)) result.Add(value);
        }
        return result;
    }

    /// <summary>An element at a uniform random index; an empty list raises an out-of-range error.</summary>
    public static T GetRandomElementFromList<T>(List<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>A random element that is not in <paramref name="excludedItems"/>.</summary>
    public static T GetRandomElementFromList<T>(List<T> list, List<T>? excludedItems = null)
    {
        while (true)
        {
            var item = GetRandomElementFromList(list);
            if (excludedItems is null || !excludedItems.Contains(item)) return item;
        }
    }

    /// <summary>
    /// <paramref name="count"/> picks: within each run of list-length picks no element repeats; the
    /// exclusions start again from <paramref name="excludedItems"/> at every run.
    /// </summary>
    public static List<T> GetRandomElementsFromList<T>(List<T> list, int count, List<T>? excludedItems = null)
    {
        var result = new List<T>(Math.Max(count, 0));
        var working = excludedItems is null ? new List<T>() : new List<T>(excludedItems);
        for (var i = 0; i < count; i++)
        {
            if (list.Count > 0 && i % list.Count == 0)
            {
                working.Clear();
                if (excludedItems is not null) working.AddRange(excludedItems);
            }
            var item = GetRandomElementFromList(list, working);
            result.Add(item);
            working.Add(item);
        }
        return result;
    }

    /// <summary>Compact amounts: "1,234", "12.35k", "123.5k", "1.25M", "123.5M" (invariant culture, trailing zeros dropped).</summary>
    public static string FormatNumber(float num)
    {
        var c = CultureInfo.InvariantCulture;
        if (num >= 100_000_000f) return (num / 1_000_000d).ToString("0.#M", c);
        if (num >= 1_000_000f) return (num / 1_000_000f).ToString("0.##M", c);
        if (num >= 100_000f) return (num / 1_000f).ToString("0.#k", c);
        if (num >= 10_000f) return (num / 1_000f).ToString("0.##k", c);
        return num.ToString("#,0", c);
    }

    /// <summary>Flight time up to <paramref name="topHeight"/> above the start and down to the target's height.</summary>
    private static float FlightTime(float deltaY, float topHeight, float gravity) =>
        MathF.Sqrt(-2f * topHeight / gravity) + MathF.Sqrt(2f * (deltaY - topHeight) / gravity);

    /// <summary>Launch velocity that rises <paramref name="topHeight"/> above the start and lands at the target's height and z (x stays 0).</summary>
    public static Vector3 GetThrowForceFromAtoB(Vector3 startPos, Vector3 endPos, float topHeight, float gravity = DefaultGravity)
    {
        var d = endPos - startPos;
        var t = FlightTime(d.Y, topHeight, gravity);
        return new Vector3(0f, MathF.Sqrt(-2f * gravity * topHeight), d.Z / t);
    }

    /// <summary>As <see cref="GetThrowForceFromAtoB"/>, reaching the target's x as well.</summary>
    public static Vector3 Get3DThrowForceFromAtoB(Vector3 startPos, Vector3 endPos, float topHeight, float gravity = DefaultGravity)
    {
        var d = endPos - startPos;
        var t = FlightTime(d.Y, topHeight, gravity);
        return new Vector3(d.X / t, MathF.Sqrt(-2f * gravity * topHeight), d.Z / t);
    }

    /// <summary>Where a launch with <paramref name="throwForce"/> lands at <paramref name="relativeHeight"/> above the start.</summary>
    public static Vector3 GetTargetPosFromThrowForce(Vector3 startPos, Vector3 throwForce, float relativeHeight = 0f, float gravity = DefaultGravity)
    {
        var apex = throwForce.Y * throwForce.Y / (-2f * gravity);
        var t = FlightTime(relativeHeight, apex, gravity);
        return startPos + new Vector3(0f, relativeHeight, throwForce.Z * t);
    }

    private static float Blend(float value, bool scale, float max) => scale ? Math.Clamp(value, 0f, max) : value;

    public static float EaseOutQuintBlend(float x, bool scale = false, float max = 1f)
    {
        var u = x / max;
        return Blend((1f - MathF.Pow(1f - u, 5f)) * max, scale, max);
    }

    public static float EaseOutCubicBlend(float x, bool scale = false, float max = 1f)
    {
        var u = x / max;
        return Blend((1f - MathF.Pow(1f - u, 3f)) * max, scale, max);
    }

    public static float EaseInCubicBlend(float x, bool scale = false, float max = 1f)
    {
        var u = x / max;
        return Blend(u * u * u * max, scale, max);
    }

    public static float EaseInQuintBlend(float x, bool scale = false, float max = 1f)
    {
        var u = x / max;
        return Blend(MathF.Pow(u, 5f) * max, scale, max);
    }

    /// <summary>Out-back easing; the overshoot above <paramref name="max"/> survives unless <paramref name="scale"/> is set and the input reached the end.</summary>
    public static float EaseOutBackBlend(float x, bool scale = false, float max = 1f, int outValueScale = 1)
    {
        var u = x / max;
        var b = u - 1f;
        var c1 = Math.Max(outValueScale, 0) + 0.70158f;
        var c3 = c1 + 1f;
        var value = (1f + c3 * b * b * b + c1 * b * b) * max;
        return scale && u >= max ? Math.Clamp(value, 0f, max) : value;
    }
}
