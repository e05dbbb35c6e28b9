/*
 * Pins the shape of the easing curves by sampling Easing.Evaluate, which maps a curve and a time
 * from 0 to 1 to a progress value. One theory runs over the whole Ease enum and checks ends and
 * smoothness; the rest take named curves and check ranges, mirror relations or known values. The
 * mirror theories only tie the out and in-out forms to their in form, so two curves that are wrong
 * alike would pass them, and the value tables are what catch that. The tests share no state.
 */
using Ward.Engine.Tweening;

namespace Ward.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a curve added to Ease is checked for its ends and
    /// continuity without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Penner's exponential curves step by 2^-10 at their ends; every other curve is continuous there.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2);
        // Precision 2 compares after rounding to two decimals: a step of 2^-10, about 0.00098,
        // leaves 0.99902 here, which still rounds to 1.00.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2);
        // No jumps: neighbouring samples stay close (elastic curves are the steepest).
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // Samples lie 0.001 apart, so a limit of 0.05 allows an average slope of up to 50
            // between neighbours.
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps at {i / 1000f}: {previous} → {v}");
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    public void Bounce_never_leaves_0_to_1(Ease ease)
    {
        for (var i = 0; i <= 100_000; i++)
            Assert.InRange(Easing.Evaluate(ease, i / 100_000f), 0f, 1f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    public void Known_values_at_the_half(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Back_and_elastic_overshoot_and_OutBounce_touches_1_on_its_first_bounce()
    {
        var max = 0f;
        for (var i = 0; i <= 1000; i++) max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, i / 1000f));
        Assert.True(max > 1.05f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        // The first arc is 7.5625 × t², and 7.5625 is 2.75², so it reaches exactly 1 at t = 1 /
        // 2.75.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), 4);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Each_out_curve_is_its_in_curve_played_backwards(Ease inEase, Ease outEase)
    {
        for (var i = 1; i < 100; i++)
        {
            var t = i / 100f;
            // A float as third argument is a tolerance, not a number of decimals. For the
            // quadratic pair at t = 0.25, InQuad(0.75) is 0.5625, so OutQuad must give 0.4375.
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-5f);
        }
    }

    /// <summary>
    /// Back and elastic have no row because their in-out forms do not follow this rule: InElastic
    /// at 0.8 is −0.125, half of which is −0.0625, while InOutElastic at 0.4 is −0.117462.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.InOutBounce)]
    public void An_in_out_curve_is_its_in_curve_at_half_size_then_the_same_turned_round(Ease inEase, Ease inOutEase)
    {
        for (var i = 1; i < 50; i++)
        {
            var t = i / 100f;
            // For the quadratic pair at t = 0.25, InQuad(0.5) / 2 gives 0.125; the next line then
            // demands 0.875 at 0.75.
            Assert.Equal(Easing.Evaluate(inEase, 2f * t) / 2f, Easing.Evaluate(inOutEase, t), 1e-5f);
            Assert.Equal(1f - Easing.Evaluate(inOutEase, t), Easing.Evaluate(inOutEase, 1f - t), 1e-5f);
        }
    }

    /// <summary>Reference values of the curves with their own constants (overshoot, period) and of bounce's four arcs.</summary>
    [Theory]
    [InlineData(Ease.InSine, 0.25f, 0.076120f)]
    [InlineData(Ease.InSine, 0.8f, 0.690983f)]
    [InlineData(Ease.InQuart, 0.8f, 0.4096f)]
    [InlineData(Ease.InExpo, 0.8f, 0.25f)]
    [InlineData(Ease.InExpo, 0.95f, 0.707107f)]
    [InlineData(Ease.InCirc, 0.8f, 0.4f)]
    [InlineData(Ease.InBack, 0.25f, -0.064137f)]
    [InlineData(Ease.InBack, 0.8f, 0.294198f)]
    [InlineData(Ease.InElastic, 0.25f, -0.005524f)]
    [InlineData(Ease.InElastic, 0.8f, -0.125f)]
    [InlineData(Ease.InElastic, 0.95f, 0.353553f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.472656f)]
    [InlineData(Ease.OutBounce, 0.4f, 0.91f)]
    [InlineData(Ease.OutBounce, 0.6f, 0.7725f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.984531f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.099682f)]
    [InlineData(Ease.InOutBack, 0.4f, 0.089926f)]
    [InlineData(Ease.InOutBack, 0.8f, 1.092556f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.011969f)]
    [InlineData(Ease.InOutElastic, 0.4f, -0.117462f)]
    [InlineData(Ease.InOutElastic, 0.8f, 1.003906f)]
    public void Known_values_along_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
}
