/*
 * Runs shakes and punches in a headless world with a fixed frame length and reads the transform
 * after chosen numbers of frames. Frame lengths are picked so that jolts and swing peaks fall on
 * whole frames, so changing a duration, vibrato or frame length means working out the step counts
 * again. Shake and Punch each play one whole effect, check that it ends exactly on the start value
 * and return the samples; the tests then judge lengths, angles and signs. Directions are random,
 * so tests of randomness assert ranges and spreads instead of values.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;

namespace Ward.Engine.Tests.Tweening;

/// <summary>The shape of a shake (its jolts) and of a punch (its swings), sampled frame by frame.</summary>
public sealed class ShakeAndPunchTests
{
    private const float Strength = 2f;

    /// <summary>
    /// Shakes for 2 s at 10 jolts a second (20 jolts, one every 4 frames of 0.025 s) and returns the offset from
    /// the start at every jolt, then the offsets half way between jolts.
    /// </summary>
    private static (Vector3[] Jolts, Vector3[] Between, World World) Shake(float randomness, bool fadeOut)
    {
        // Assigned by the setup callback while Create runs, so it is set before its first use
        // below.
        Transform t = null!;
        var host = HeadlessHost.Create(w => t = w.CreateObject("camera").Transform, 0.025);
        var start = new Vector3(0.5f, 3f, -7f);
        t.LocalPosition = start;
        t.ShakePosition(2f, Strength, vibrato: 10, randomness: randomness, fadeOut: fadeOut);
        // The twentieth jolt is the return to the start, which leaves 19 with an offset to record.
        var jolts = new Vector3[19];
        var between = new Vector3[19];
        for (var k = 0; k < 19; k++)
        {
            // Two of a jolt's four frames reach its middle, the next two its end.
            host.Step(2);
            between[k] = t.LocalPosition - start;
            host.Step(2);
            jolts[k] = t.LocalPosition - start;
        }
        // 19 × 4 frames have passed, 76 of the 80 in 2 s; these four bring the last jolt home, and
        // the match must be exact.
        host.Step(4);
        Assert.Equal(start, t.LocalPosition);
        Assert.Equal(0, host.World.ExceptionCount);
        return (jolts, between, host.World);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
    /// hence the clamp. Neither vector may be zero, since it could not be normalised.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Without_randomness_a_shake_jolts_to_and_fro_along_one_line_at_full_strength()
    {
        var (jolts, between, _) = Shake(randomness: 0, fadeOut: false);
        Near(jolts[0] / 2, between[0]); // the first jolt starts from the start position
        for (var k = 0; k < jolts.Length; k++)
        {
            Assert.Equal(Strength, jolts[k].Length(), 1e-3f);
            if (k == 0) continue;
            Near(-jolts[k - 1], jolts[k]);
            Near(Vector3.Zero, between[k]); // straight through the start to the opposite side
        }
    }

    [Fact]
    public void Fading_out_shrinks_each_jolt_by_the_same_step_to_nothing()
    {
        var (jolts, _, _) = Shake(randomness: 0, fadeOut: true);
        // The step is 1/19 of the strength: the first jolt is 2 long, the last recorded one 2 × (1
        // − 18/19), about 0.105, and the twentieth would be 0.
        for (var k = 0; k < jolts.Length; k++)
            Assert.Equal(Strength * (1f - k / 19f), jolts[k].Length(), 1e-3f);
    }

    [Fact]
    public void Each_jolt_turns_off_the_opposite_of_the_last_by_up_to_the_randomness()
    {
        var (jolts, _, _) = Shake(randomness: 90, fadeOut: false);
        var turns = new List<float>();
        for (var k = 1; k < jolts.Length; k++)
        {
            Assert.Equal(Strength, jolts[k].Length(), 1e-3f);
            // Measured against the reversed last jolt, so 0° means straight back through the
            // start.
            turns.Add(Degrees(jolts[k], -jolts[k - 1]));
        }
        Assert.All(turns, a => Assert.InRange(a, 0f, 90.1f));
        // Staying within the limit is not enough: a shake that did not turn at all would pass that
        // check, so the 18 turns must also include wide and narrow ones.
        Assert.True(turns.Max() > 45f && turns.Min() < 30f, $"turns of {turns.Min()}° to {turns.Max()}°");
    }

    [Fact]
    public void Shakes_start_off_in_every_direction()
    {
        var objects = new List<Transform>();
        var host = HeadlessHost.Create(w =>
        {
            for (var i = 0; i < 300; i++) objects.Add(w.CreateObject("o" + i).Transform);
        }, 0.05);
        foreach (var o in objects) o.ShakePosition(0.2f, 1f, vibrato: 10, fadeOut: false); // jolts at 0.1 s and back
        host.Step(2);
        var directions = objects.Select(o => o.LocalPosition).ToList();
        Assert.All(directions, d => Assert.Equal(1f, d.Length(), 1e-3f));
        foreach (var axis in new Func<Vector3, float>[] { d => d.X, d => d.Y, d => d.Z })
        {
            // Directions spread evenly over a sphere average 0 on each axis; with 300 samples the
            // mean strays by about 0.03, well inside the range.
            Assert.InRange(directions.Average(axis), -0.15f, 0.15f);
            Assert.InRange(directions.Average(d => MathF.Abs(axis(d))), 0.4f, 0.6f); // 0.5 over a sphere
        }
    }

    [Fact]
    public void A_snapping_shake_from_between_whole_units_ends_exactly_where_it_began()
    {
        Transform t = null!;
        var host = HeadlessHost.Create(w => t = w.CreateObject("o").Transform, 0.05);
        t.LocalPosition = new Vector3(0.3f, 0.5f, -2.7f);
        t.ShakePosition(0.5f, 3f, snapping: true);
        // Half of the 10 frames: the position itself must be whole here, not just the offset from
        // 0.3.
        host.Step(5);
        Assert.Equal(MathF.Round(t.LocalPosition.X), t.LocalPosition.X);
        host.Step(5);
        Assert.Equal(new Vector3(0.3f, 0.5f, -2.7f), t.LocalPosition);
    }

    [Fact]
    public void Each_loop_of_a_restarting_shake_is_a_new_shake()
    {
        Transform t = null!;
        var host = HeadlessHost.Create(w => t = w.CreateObject("o").Transform, 0.05);
        t.ShakePosition(0.5f, 1f, vibrato: 10, fadeOut: false).SetLoops(2);
        host.Step(2);
        var first = t.LocalPosition;
        // Frame 12 is as far into the second loop as frame 2 was into the first, 0.1 s, so a
        // replayed shake would stand in the same place.
        host.Step(10);
        Assert.Equal(1f, t.LocalPosition.Length(), 1e-3f);
        Assert.True(Vector3.Distance(first, t.LocalPosition) > 1e-2f, "the second loop repeated the first one's jolts");
    }

    /// <summary>Punches the scale by 1 on x for 1 s in frames of 0.01 s and returns scale − 1 on x in each frame.</summary>
    private static List<float> Punch(int vibrato, float elasticity)
    {
        Transform t = null!;
        var host = HeadlessHost.Create(w => t = w.CreateObject("label").Transform, 0.01);
        t.PunchScale(new Vector3(1, 0, 0), 1f, vibrato, elasticity);
        var swing = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            swing.Add(t.LocalScale.X - 1f);
            Assert.Equal(1f, t.LocalScale.Y);
        }
        Assert.Equal(Vector3.One, t.LocalScale);
        return swing;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void A_punch_swings_out_first_and_turns_back_once_per_vibrato(int vibrato)
    {
        var swing = Punch(vibrato, 1f);
        Assert.True(swing[0] > 0f);
        var turns = 0;
        for (var i = 1; i < swing.Count - 1; i++)
            if (MathF.Sign(swing[i]) != MathF.Sign(swing[i - 1]) && swing[i] != 0f) turns++;
        Assert.Equal(vibrato, turns);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Back_swings_reach_the_elasticity_of_the_swing_before(float elasticity)
    {
        // Five half swings over 1 s, dying away: out to 0.9 at 0.1 s, back by elasticity × 0.7 at 0.3 s.
        var swing = Punch(4, elasticity);
        // Peaks shrink with the time left, 1 − 0.1 and 1 − 0.3. An elasticity of 0.5 makes the
        // back swing −0.35, and 0 leaves none.
        Assert.Equal(0.9f, swing.Max(), 0.01f);
        Assert.Equal(-elasticity * 0.7f, swing.Min(), 0.01f);
    }
}
