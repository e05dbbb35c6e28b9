/*
 * Checks the numeric helpers for remapping, number text, angles, throws, easing and random draws,
 * then the sampling of Bezier curves. Most expected values are worked out by hand or from a
 * formula written in the test, and throws are also checked by a round trip from force to landing
 * point. Most of the helpers need no world; the test of seeded draws creates one, because a
 * running world's generator then supplies the numbers. The curve tests share one helper that
 * builds evenly spaced control points, and capture the log to check the message about too many
 * points.
 */
using System.Numerics;
using Ward.Game.Util;
using static Ward.Game.Util.MathsAndPhysics;

namespace Ward.Game.Tests.Util;

public sealed class MathsAndPhysicsTests
{
    [Theory]
    [InlineData(5f, false, 150f)]
    [InlineData(15f, true, 200f)]
    [InlineData(15f, false, 250f)]
    [InlineData(-5f, true, 100f)]
    public void Remap_maps_linearly_and_clamps_when_asked(float value, bool clamped, float expected)
    {
        // For 15 in 0 to 10 the fraction is 1.5, so the result is 100 + 1.5 × 100 = 250 when free
        // and 200 when clamped; -5 would give 50 but is held at 100.
        Assert.Equal(expected, Remap(value, 0, 10, 100, 200, clamped), 3);
        // The same map from a range that does not start at 0.
        Assert.Equal(expected, Remap(value + 2, 2, 12, 100, 200, clamped), 3);
        var free = 100 + value * 10; // the vector form never clamps
        // The Z range mirrors the X range, so Z must come out as the exact negative of X.
        var v = RemapVector3(value + 2, 2, 12, new Vector3(100, 0, -100), new Vector3(200, 0, -200));
        Assert.Equal(free, v.X, 3);
        Assert.Equal(-free, v.Z, 3);
    }

    [Fact]
    public void Remap_clamps_to_a_reversed_range_and_the_vector_form_never_clamps()
    {
        // Unclamped this would be 200 - 2 × 100 = 0. The clamp has to sort the ends first, because
        // here the first one, 200, is the larger.
        Assert.Equal(100f, Remap(20, 0, 10, 200, 100, true), 3);
        Assert.Equal(new Vector3(3, 6, 9), RemapVector3(15, 0, 10, Vector3.Zero, new Vector3(2, 4, 6)));
        // Both ends count as inside, and the two limits may be given in either order.
        Assert.True(IsNumberBetweenRange(5, 10, 5));
        Assert.True(IsNumberBetweenRange(10, 10, 5));
        Assert.True(IsNumberBetweenRange(7, 5, 10));
        Assert.False(IsNumberBetweenRange(4.99f, 10, 5));
        Assert.False(IsNumberBetweenRange(10.01f, 5, 10));
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1234f, "1,234")]
    [InlineData(9999f, "9,999")]
    [InlineData(10000f, "10k")]
    [InlineData(12340f, "12.34k")]
    [InlineData(100000f, "100k")]
    [InlineData(123456f, "123.5k")]
    [InlineData(1000000f, "1M")]
    [InlineData(1250000f, "1.25M")]
    [InlineData(100000000f, "100M")]
    [InlineData(123456789f, "123.5M")]
    public void FormatNumber_uses_the_compact_forms(float value, string expected)
    {
        // Below 10,000 the number is written out with a thousands separator. From there on it is
        // shortened to at most four significant digits, so 12,340 keeps two decimals as 12.34k
        // while 123,456 is rounded to 123.5k.
        Assert.Equal(expected, FormatNumber(value));
    }

    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(-800f, -1000f, 1000f, -440f)]
    [InlineData(400f, 0f, 360f, 40f)]
    [InlineData(30f, 0f, 10f, 10f)]
    [InlineData(-360f, -1000f, 1000f, -360f)] // a whole turn is not wrapped
    [InlineData(360f, -1000f, 1000f, 360f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
    {
        // One turn is added or taken off when the angle lies beyond 360 either way: -400 becomes
        // -40, but -800 only gets to -440. The limits are applied after that, so 30 with a maximum
        // of 10 gives 10.
        Assert.Equal(expected, ClampAngle(angle, min, max), 3);
    }

    [Fact]
    public void A_throw_lands_where_it_was_aimed()
    {
        // The last argument is the height of the arc above the start, here 2.
        var force = GetThrowForceFromAtoB(Vector3.Zero, new Vector3(0, 0, 10), 2);
        Assert.Equal(0f, force.X);
        Assert.True(force.Y > 0 && force.Z > 0);
        var landing = GetTargetPosFromThrowForce(Vector3.Zero, force);
        Assert.Equal(0f, landing.X, 3);
        Assert.Equal(0f, landing.Y, 3);
        Assert.Equal(10f, landing.Z, 3);

        // From a raised start down to a lower target: the flight takes the rise and the longer fall.
        var start = new Vector3(0, 4, 2);
        var down = GetThrowForceFromAtoB(start, new Vector3(0, 1, 12), 2);
        // Rising 2 takes √(4 / 9.81) ≈ 0.639 s and falling 2 + 3 = 5 takes √(10 / 9.81) ≈ 1.010 s,
        // so covering 10 along Z needs a speed of about 6.07.
        var rise = MathF.Sqrt(2 * 2 / 9.81f);
        var fall = MathF.Sqrt(2 * (2 + 3) / 9.81f);
        Assert.Equal(10f / (rise + fall), down.Z, 3);
        // The third argument is the landing height relative to the start: 1 - 4 = -3.
        var landed = GetTargetPosFromThrowForce(start, down, -3);
        Assert.Equal(new Vector3(0, 1, 12), new Vector3(landed.X, MathF.Round(landed.Y, 3), MathF.Round(landed.Z, 3)));

        var force3 = Get3DThrowForceFromAtoB(new Vector3(1, 0, 0), new Vector3(5, -1, 8), 3);
        // The upward speed depends on the arc height alone. X and Z share one flight time, so
        // their speeds stand in the ratio of the distances, 4 to 8.
        Assert.Equal(force3.Y, MathF.Sqrt(2 * 9.81f * 3), 3);
        Assert.Equal(4f / 8f, force3.X / force3.Z, 4);
    }

    [Fact]
    public void Easing_blends_at_the_middle_of_the_range()
    {
        // At the middle the in-curves give 0.5 to the power of 5 or 3, and the out-curves give 1
        // minus that.
        Assert.Equal(31f / 32f, EaseOutQuintBlend(0.5f), 5);
        Assert.Equal(7f / 8f, EaseOutCubicBlend(0.5f), 5);
        Assert.Equal(1f / 8f, EaseInCubicBlend(0.5f), 5);
        Assert.Equal(1f / 32f, EaseInQuintBlend(0.5f), 5);
        Assert.True(EaseOutBackBlend(0.5f) > 1f);
        Assert.True(EaseOutBackBlend(0.5f, scale: true) > 1f);           // the overshoot survives before the end
        // With a maximum of 4 the value 2 is half way, and the result is scaled by the same 4,
        // giving 3.5.
        Assert.Equal(7f / 8f * 4f, EaseOutCubicBlend(2f, max: 4f), 4);
        Assert.Equal(4f, EaseOutCubicBlend(9f, scale: true, max: 4f), 4);  // clamped
        Assert.Equal(-1f, EaseInCubicBlend(-1f), 4);                       // unclamped without scale

        // Over a range of 4, half way: the same shapes scaled by 4.
        Assert.Equal(31f / 32f * 4f, EaseOutQuintBlend(2f, max: 4f), 4);
        Assert.Equal(1f / 8f * 4f, EaseInCubicBlend(2f, max: 4f), 4);
        Assert.Equal(1f / 32f * 4f, EaseInQuintBlend(2f, max: 4f), 4);
        // Out-back: 1 + c3·b³ + c1·b² with b = u − 1, c1 = scale + 0.70158, c3 = c1 + 1.
        static float Back(float u, int s) { var b = u - 1; var c1 = s + 0.70158f; return 1 + (c1 + 1) * b * b * b + c1 * b * b; }
        // Half way b is -0.5, so the curve gives 1 - 0.3377 + 0.4254 ≈ 1.0877, already above its
        // end value; times 4 that is about 4.351.
        Assert.Equal(Back(0.5f, 1) * 4f, EaseOutBackBlend(2f, max: 4f), 4);
        Assert.Equal(Back(0.25f, 2), EaseOutBackBlend(0.25f, outValueScale: 2), 4);
        Assert.Equal(1f, EaseOutBackBlend(1f, scale: true), 4);
        // Past the end of the range the scaled out-back is held at its top; unscaled it runs on.
        Assert.Equal(1f, EaseOutBackBlend(2f, scale: true));
        Assert.True(EaseOutBackBlend(2f) > 1f);
        Assert.Equal(2f, EaseOutBackBlend(4f, scale: true, max: 2f));
    }

    [Fact]
    public void Random_draws_respect_exclusions_and_uniqueness()
    {
        var excluded = new List<int> { 0, 1, 3 };
        var seen = new HashSet<int>();
        // Taking 0, 1 and 3 out of 0 to 4 leaves 2 and 4; seeing 4 also shows that maxIncluded
        // takes in the upper end.
        for (var i = 0; i < 200; i++) seen.Add(GenerateRandomInteger(0, 4, maxIncluded: true, excluded));
        Assert.Equal([2, 4], seen.Order());
        seen.Clear();
        for (var i = 0; i < 200; i++) seen.Add(GenerateRandomInteger(0, 4));
        Assert.Equal([0, 1, 2, 3], seen.Order()); // the upper end only when asked for

        // Five unique numbers from a range that holds exactly five must be a full set in some
        // order, with 15 itself left out.
        var unique = GenerateRandomUniqueIntegers(10, 15, 5);
        Assert.Equal([10, 11, 12, 13, 14], unique.Order());

        var list = new List<string> { "a", "b", "c" };
        Assert.NotEqual("b", GetRandomElementFromList(list, ["b"]));
        // Asking for more picks than there are elements works in runs: each run of three uses
        // every element once before any repeats, and the seventh pick opens a third run.
        var picks = GetRandomElementsFromList(list, 7);
        Assert.Equal(3, picks.Take(3).Distinct().Count());
        Assert.Equal(3, picks.Skip(3).Take(3).Distinct().Count());
        Assert.Equal(7, picks.Count);
        var withExclusion = GetRandomElementsFromList(list, 2, ["a"]); // a run may not exhaust the allowed elements
        Assert.DoesNotContain("a", withExclusion);
        Assert.NotEqual(withExclusion[0], withExclusion[1]);
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => GetRandomElementFromList(new List<int>()));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => GetRandomElementsFromList(new List<int>(), 1));
        // An empty list is an error only when something must be drawn; a count of 0 gives an empty
        // result.
        Assert.Empty(GetRandomElementsFromList(new List<int>(), 0));
    }

    [Fact]
    public void Draws_in_a_running_world_come_from_its_generator_and_an_empty_range_gives_its_lower_end()
    {
        var host = Ward.Game.Tests.Fixtures.TestHost.Create(_ => { });
        try
        {
            // A simulation repeats because every draw comes from the world's seeded generator.
            host.World.Random = new Random(7);
            var drawn = Enumerable.Range(0, 20).Select(_ => GenerateRandomInteger(0, 1000)).ToList();
            // A second generator with the same seed matches only if each draw makes a single Next
            // call with the same bounds; one extra call would shift all later numbers.
            var reference = new Random(7);
            Assert.Equal(Enumerable.Range(0, 20).Select(_ => reference.Next(0, 1000)), drawn);
            Assert.Equal(5, GenerateRandomInteger(5, 3));
            Assert.Equal(5, GenerateRandomInteger(5, 5));
        }
        finally { host.World.Unload(); }
    }
}

[Collection("Static state")]
public sealed class BezierCurveTests
{
    /// <summary>
    /// Builds control points at X = 0, 1, 2 and so on. A Bezier curve through evenly spaced points
    /// on a line runs evenly too, so X is simply the parameter times (count - 1).
    /// </summary>
    private static List<Vector3> Line(int count) =>
        Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0)).ToList();

    [Fact]
    public void Two_control_points_at_interval_half_give_start_middle_and_end()
    {
        var points = BezierCurve.PointList3([new Vector3(0, 0, 0), new Vector3(2, 4, 6)], 0.5f);
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 2, 3), new Vector3(2, 4, 6)], points);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void A_point_count_excludes_the_end(int pointsCount, int expected)
    {
        var points = BezierCurve.PointList3(Line(2), pointsCount);
        Assert.Equal(expected, points.Count);
        // The two control points end at X = 1, so a last sample below 1 shows that the end point
        // was left out.
        if (expected > 0) Assert.True(points[^1].X < 1f);
    }

    /// <summary>
    /// A zero, negative or NaN step can never carry the parameter from 0 up to 1, so the result has
    /// to be empty instead of the sampling running on without end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void An_interval_that_never_reaches_the_end_samples_nothing(float interval) =>
        Assert.Empty(BezierCurve.PointList3(Line(2), interval));

    [Fact]
    public void The_default_interval_reaches_the_end_despite_float_error()
    {
        var points = BezierCurve.PointList3(Line(3));
        // 101 points are 100 steps plus the start, so the last sample must not be lost to rounding
        // errors that build up over the steps.
        Assert.Equal(101, points.Count);
        Assert.Equal(2f, points[^1].X, 3);
    }

    [Fact]
    public void Twenty_control_points_are_cut_to_sixteen_with_one_message()
    {
        using var log = new LogCapture();
        var controls = Line(20);
        var points = BezierCurve.PointList3(controls, 0.5f);
        // The cut is made in the caller's own list, which is shorter after the call.
        Assert.Equal(16, controls.Count);
        Assert.Equal(["You have used more than 16 control points. The maximum control points allowed is 16."], log.Infos);
        Assert.Equal(15f, points[^1].X, 2); // a curve of degree 15 ends on the 16th point
        Assert.Equal(7.5f, points[1].X, 2);

        log.Clear();
        var many = Line(20);
        Assert.Equal(4, BezierCurve.PointList3(many, 4).Count); // the same cut when sampling by count
        Assert.Equal(16, many.Count);
        Assert.Single(log.Infos);

        log.Clear();
        var sixteen = Line(16);
        // Sixteen is still allowed, so the list stays whole and nothing is logged.
        BezierCurve.PointList3(sixteen, 10);
        Assert.Equal(16, sixteen.Count);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void The_factorial_table_runs_to_sixteen()
    {
        // The table is indexed by the number itself, from 0 to 16, which makes 17 entries.
        Assert.Equal(17, BezierCurve.Factorial.Length);
        Assert.Equal(20922789888000f, BezierCurve.Factorial[16]);
        Assert.Equal(6f, BezierCurve.Binomial(4, 2));
        // The weight is 3 × 0.5 × 0.5² = 0.375.
        Assert.Equal(0.375f, BezierCurve.Bernstein(3, 1, 0.5f), 5);
    }
}
