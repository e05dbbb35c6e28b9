using System.Numerics;
using Ward.Engine.Platform;

namespace Ward.Game.Util;

public static partial class MathsAndPhysics
{
    /// <summary>Sampling of a Bézier curve of up to 16 control points (the factorial table ends at 16!).</summary>
    public static class BezierCurve
    {
        public const int MaxControlPoints = 16;

        /// <summary>0! to 16! in single precision.</summary>
        public static readonly float[] Factorial = BuildFactorials();

        private static float[] BuildFactorials()
        {
            // Products in double are exact up to 16!, so each entry is the float nearest the true value.
            var table = new float[MaxControlPoints + 1];
            var product = 1d;
            for (var i = 0; i < table.Length; i++)
            {
                if (i > 0) product *= i;
                table[i] = (float)product;
            }
            return table;
        }

        public static float Binomial(int n, int i) => Factorial[n] / (Factorial[i] * Factorial[n - i]);

        public static float Bernstein(int n, int i, float t) => Binomial(n, i) * MathF.Pow(t, i) * MathF.Pow(1f - t, n - i);

        /// <summary>Samples t = 0, interval, 2·interval, … up to and including t ≈ 1.</summary>
        public static List<Vector3> PointList3(List<Vector3> controlPoints, float interval = 0.01f)
        {
            LimitControlPoints(controlPoints);
            var points = new List<Vector3>();
            if (!(interval > 0f)) return points; // a step that never reaches 1 would never end
            // The end point is kept despite float error in the accumulated t.
            for (var t = 0f; t <= 1f + interval - 0.0001f; t += interval) points.Add(Point(controlPoints, t));
            return points;
        }

        /// <summary>Samples t = 0, 1/pointsCount, … while t &lt; 1 (the end point is not included).</summary>
        public static List<Vector3> PointList3(List<Vector3> controlPoints, int pointsCount)
        {
            LimitControlPoints(controlPoints);
            var points = new List<Vector3>(Math.Max(pointsCount, 0));
            if (pointsCount <= 0) return points; // a step that never reaches 1 would never end
            var step = 1f / pointsCount;
            for (var t = 0f; t < 1f; t += step) points.Add(Point(controlPoints, t));
            return points;
        }

        private static void LimitControlPoints(List<Vector3> controlPoints)
        {
            if (controlPoints.Count <= MaxControlPoints) return;
            Log.Info("You have used more than 16 control points. The maximum control points allowed is 16.");
            controlPoints.RemoveRange(MaxControlPoints, controlPoints.Count - MaxControlPoints);
        }

        private static Vector3 Point(List<Vector3> controlPoints, float t)
        {
            var n = controlPoints.Count - 1;
            float x = 0f, y = 0f, z = 0f;
            for (var i = 0; i <= n; i++)
            {
                var b = Bernstein(n, i, t);
                var p = controlPoints[i];
                x += b * p.X;
                y += b * p.Y;
                z += b * p.Z;
            }
            return new Vector3(x, y, z);
        }
    }
}
