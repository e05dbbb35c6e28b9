using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Paths;

/// <summary>
/// A smooth open path of cubic Bézier segments through anchor points, with its points spaced evenly by
/// length. Control points are placed automatically: at each anchor the curve runs parallel to the line
/// between its neighbours (as a Catmull-Rom spline does), with arms of <c>controlLength</c> × the distance to
/// the neighbour on that side, so 0 gives a polyline and about 0.33 a round curve. A table of arc lengths
/// is built once, so lookups by distance cost a binary search and allocate nothing.
/// </summary>
public sealed class BezierPath
{
    /// <summary>Samples per segment in the arc-length table; enough for sub-millimetre error on room-sized paths.</summary>
    private const int SamplesPerSegment = 48;

    private readonly Vector3[] anchors;
    private readonly Vector3[] controls; // two per segment: after anchor i, before anchor i + 1
    private readonly float[] distances;  // arc length at each table entry
    private readonly float rollDegrees;

    /// <param name="anchors">The points the path passes through, in order; at least one.</param>
    /// <param name="controlLength">Length of the control arms as a fraction of the distance to the neighbour anchor.</param>
    /// <param name="normalsAngle">Turn, in degrees about the path's direction, of the up axis of
    /// <see cref="GetRotationAtFraction"/> away from the sideways axis: 90 (the default) keeps things upright.</param>
    public BezierPath(IReadOnlyList<Vector3> anchors, float controlLength = 0.3f, float normalsAngle = 90f)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        if (anchors.Count == 0) throw new ArgumentException("A path needs at least one anchor point.", nameof(anchors));
        this.anchors = new Vector3[anchors.Count];
        for (var i = 0; i < anchors.Count; i++) this.anchors[i] = anchors[i];
        ControlLength = controlLength;
        rollDegrees = normalsAngle - 90f;
        controls = new Vector3[Math.Max(0, (this.anchors.Length - 1) * 2)];
        PlaceControls(controlLength);
        distances = new float[SegmentCount * SamplesPerSegment + 1];
        BuildTable();
    }

    public IReadOnlyList<Vector3> Anchors => anchors;

    public int SegmentCount => anchors.Length - 1;

    public float ControlLength { get; }

    /// <summary>Length of the path in world units.</summary>
    public float Length => distances[^1];

    /// <summary>The two control points of segment <paramref name="segment"/> (after its start anchor, before its end anchor).</summary>
    public (Vector3 Out, Vector3 In) GetControls(int segment) => (controls[segment * 2], controls[segment * 2 + 1]);

    /// <summary>The point <paramref name="distance"/> along the path from its start (clamped to the path).</summary>
    public Vector3 GetPointAtDistance(float distance)
    {
        var (segment, t) = Locate(distance);
        return segment < 0 ? anchors[0] : Evaluate(segment, t);
    }

    /// <summary>The point at fraction <paramref name="t"/> of the length: 0 is the first anchor, 1 the last (clamped).</summary>
    public Vector3 GetPointAtFraction(float t) => GetPointAtDistance(Clamp01(t) * Length);

    /// <summary>The unit direction of travel at fraction <paramref name="t"/>; +Z for a path of no length.</summary>
    public Vector3 GetDirectionAtFraction(float t)
    {
        var (segment, s) = Locate(Clamp01(t) * Length);
        return segment < 0 ? Vector3.UnitZ : Direction(segment, s);
    }

    /// <summary>A rotation whose forward axis follows the path at fraction <paramref name="t"/>, upright (see the constructor).</summary>
    public Quaternion GetRotationAtFraction(float t)
    {
        var forward = GetDirectionAtFraction(t);
        var upright = EulerMath.LookRotation(forward, Vector3.UnitY);
        if (rollDegrees == 0f) return upright;
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);
        return Quaternion.Normalize(upright * roll);
    }

    /// <summary>The point of segment <paramref name="segment"/> at curve parameter <paramref name="t"/> (not evenly spaced).</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        var p0 = anchors[segment];
        var p1 = controls[segment * 2];
        var p2 = controls[segment * 2 + 1];
        var p3 = anchors[segment + 1];
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    private Vector3 Direction(int segment, float t)
    {
        var p0 = anchors[segment];
        var p1 = controls[segment * 2];
        var p2 = controls[segment * 2 + 1];
        var p3 = anchors[segment + 1];
        var u = 1f - t;
        var d = 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
        if (d.LengthSquared() < 1e-12f) d = p3 - p0; // arms of length 0 leave no derivative at the ends
        return d.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    private void PlaceControls(float controlLength)
    {
        var n = anchors.Length;
        if (n < 2) return;
        // Inner anchors: along the line between the neighbours.
        var tangents = new Vector3[n];
        for (var i = 1; i < n - 1; i++) tangents[i] = SafeNormalize(anchors[i + 1] - anchors[i - 1]);
        // End anchors: toward the neighbour's near arm, so the path leaves its ends without a kink.
        if (n == 2)
        {
            tangents[0] = tangents[1] = SafeNormalize(anchors[1] - anchors[0]);
        }
        else
        {
            var next = anchors[1] - tangents[1] * controlLength * Vector3.Distance(anchors[0], anchors[1]);
            tangents[0] = SafeNormalize(next - anchors[0]);
            var prev = anchors[n - 2] + tangents[n - 2] * controlLength * Vector3.Distance(anchors[n - 2], anchors[n - 1]);
            tangents[n - 1] = SafeNormalize(anchors[n - 1] - prev);
        }
        for (var s = 0; s < n - 1; s++)
        {
            var length = Vector3.Distance(anchors[s], anchors[s + 1]) * controlLength;
            controls[s * 2] = anchors[s] + tangents[s] * length;
            controls[s * 2 + 1] = anchors[s + 1] - tangents[s + 1] * length;
        }
    }

    private void BuildTable()
    {
        var total = 0f;
        distances[0] = 0f;
        var k = 1;
        for (var s = 0; s < SegmentCount; s++)
        {
            var previous = anchors[s];
            for (var i = 1; i <= SamplesPerSegment; i++)
            {
                var point = Evaluate(s, (float)i / SamplesPerSegment);
                total += Vector3.Distance(previous, point);
                distances[k++] = total;
                previous = point;
            }
        }
    }

    /// <summary>The segment and curve parameter at an arc length; segment −1 for a path of one anchor.</summary>
    private (int Segment, float T) Locate(float distance)
    {
        if (SegmentCount == 0) return (-1, 0f);
        var length = Length;
        if (!(distance > 0f)) return (0, 0f);
        if (distance >= length) return (SegmentCount - 1, 1f);
        // The first entry at or beyond the distance.
        int lo = 1, hi = distances.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (distances[mid] < distance) lo = mid + 1;
            else hi = mid;
        }
        var d0 = distances[lo - 1];
        var d1 = distances[lo];
        var f = d1 > d0 ? (distance - d0) / (d1 - d0) : 0f;
        var sample = lo - 1 + f; // in table steps from the start
        var segment = Math.Min((int)(sample / SamplesPerSegment), SegmentCount - 1);
        var t = (sample - segment * SamplesPerSegment) / SamplesPerSegment;
        return (segment, Clamp01(t));
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(v);

    private static float Clamp01(float t) => float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
}
