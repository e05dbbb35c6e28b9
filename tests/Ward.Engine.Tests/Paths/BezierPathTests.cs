/*
 * Checks paths laid through anchor points and addressed by fraction or by distance along their
 * length. A path is built once from its anchors and an optional control length, then queried for
 * points and rotations; the tests compare these with lengths and directions that follow from the
 * anchors. Straight, curved and cornered paths are covered, as well as a single anchor and an
 * empty list.
 */
using System.Numerics;
using Ward.Engine.Paths;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Paths;

public sealed class BezierPathTests
{
    [Fact]
    public void A_straight_line_has_its_length_and_evenly_spaced_points()
    {
        // The legs are 4 m and 6 m, so a fraction counted per leg rather than by length would
        // miss: 0.25 must give z = 2.5, not 2.
        var path = new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 0, 10)]);
        Assert.Equal(10f, path.Length, 3);
        foreach (var t in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.9f, 1f })
        {
            var p = path.GetPointAtFraction(t);
            Assert.Equal(0f, p.X, 4);
            Assert.Equal(10f * t, p.Z, 2);
        }
        Assert.Equal(new Vector3(0, 0, 10), path.GetPointAtFraction(2f));
        Assert.Equal(Vector3.Zero, path.GetPointAtDistance(-1f));
        Assert.Equal(0f, EulerMath.ToEuler(path.GetRotationAtFraction(0.5f)).Y, 2);
    }

    [Fact]
    public void A_curve_passes_through_its_anchors_with_points_equally_far_apart_along_it()
    {
        var anchors = new[] { new Vector3(0, 0, 0), new Vector3(5, 0, 5), new Vector3(10, 2, 0), new Vector3(15, 0, 5) };
        var path = new BezierPath(anchors, controlLength: 0.3f);
        var polyline = 0f;
        for (var i = 1; i < anchors.Length; i++) polyline += Vector3.Distance(anchors[i - 1], anchors[i]);
        Assert.True(path.Length > polyline && path.Length < polyline * 1.2f, $"length {path.Length} vs polyline {polyline}");

        // Each anchor lies on the path.
        foreach (var a in anchors)
        {
            var nearest = float.MaxValue;
            // The path is at most about 26 m long (1.2 × 21.8), so 2000 samples lie about 13 mm
            // apart, fine enough for the 20 mm limit.
            for (var i = 0; i <= 2000; i++) nearest = MathF.Min(nearest, Vector3.Distance(a, path.GetPointAtFraction(i / 2000f)));
            Assert.True(nearest < 0.02f, $"anchor {a} is {nearest} from the path");
        }

        // Equal steps of fraction are equal steps of distance along the curve.
        const int n = 50;
        var step = path.Length / n;
        for (var i = 0; i < n; i++)
        {
            var chord = Vector3.Distance(path.GetPointAtFraction((float)i / n), path.GetPointAtFraction((float)(i + 1) / n));
            // A chord cannot be longer than the arc it spans; the lower bound leaves 3 % for
            // bending and the upper one 0.1 % for rounding.
            Assert.InRange(chord, step * 0.97f, step * 1.001f);
        }
    }

    [Fact]
    public void The_rotation_faces_along_the_path_and_stays_upright()
    {
        var path = new BezierPath([new Vector3(0, 0, 0), new Vector3(10, 0, 10), new Vector3(20, 0, 0)]);
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            // At t = 0 and t = 1 the clamp makes this a one-sided difference, as there is no path
            // beyond the ends.
            var ahead = path.GetPointAtFraction(MathF.Min(1f, t + 0.01f)) - path.GetPointAtFraction(MathF.Max(0f, t - 0.01f));
            var forward = Vector3.Transform(Vector3.UnitZ, path.GetRotationAtFraction(t));
            Assert.True(Vector3.Dot(Vector3.Normalize(ahead), forward) > 0.999f, $"at {t}");
            Assert.True(Vector3.Transform(Vector3.UnitY, path.GetRotationAtFraction(t)).Y > 0.999f);
        }
        // At the top of the arc the path runs along +X.
        Assert.Equal(90f, EulerMath.ToEuler(path.GetRotationAtFraction(0.5f)).Y, 1);
    }

    [Fact]
    public void Short_control_arms_keep_the_path_close_to_the_polyline_and_one_anchor_is_a_point()
    {
        var tight = new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(5, 0, 5)], controlLength: 0.04f);
        Assert.InRange(tight.Length, 10f, 10.05f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2.5f), tight.GetPointAtFraction(0.25f)) < 0.1f);

        var single = new BezierPath([new Vector3(1, 2, 3)]);
        Assert.Equal(0f, single.Length);
        // With a length of 0 there is nothing to divide a distance by; the anchor itself must come
        // back.
        Assert.Equal(new Vector3(1, 2, 3), single.GetPointAtFraction(0.7f));
        Assert.Throws<ArgumentException>(() => new BezierPath([]));
    }
}
