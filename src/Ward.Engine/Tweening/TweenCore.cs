using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Tweening;

/// <summary>
/// The pooled state of one tween. <see cref="Tween"/> handles point at it together with the
/// <see cref="Version"/> they were made for; recycling bumps the version so old handles go stale.
/// Values of every kind are kept in <see cref="Vector4"/>s: x for a float, xyz for a vector,
/// rgba for a colour, xyzw for a quaternion.
/// </summary>
internal sealed class TweenCore(TweenSystem system)
{
    public readonly TweenSystem System = system;
    public int Version;
    public bool Alive;

    public TweenKind Kind;
    public object? Target;
    public Transform? Transform;
    public float Duration;
    public float DelayLeft;
    public double LoopTime;   // seconds into the current loop
    public double PlayedTime; // seconds played after the delay, all loops
    public int Loops;
    public int CompletedLoops;
    public LoopType LoopType;
    public Ease Ease;
    public TweenUpdate Update;
    public bool Unscaled;
    public bool Started;
    public long MadeInFrame;
    public long MadeInStep;

    /// <summary>The target as given (an Euler target for rotations, a float in x for single axes).</summary>
    public Vector4 Goal;
    public Vector4 From;
    public Vector4 To;

    public Action? OnComplete;
    public Action? OnUpdate;
    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector3>? GetVector;
    public Action<Vector3>? SetVector;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;

    // Shake and punch.
    public Vector3 Strength;
    public int Vibrato;
    public float Randomness;
    public bool Snapping;
    public bool FadeOut;
    public float Elasticity;
    public Vector3[] Waypoints = [];
    public int WaypointCount;

    public void Reset()
    {
        Kind = default;
        Target = null;
        Transform = null;
        Duration = 0;
        DelayLeft = 0;
        LoopTime = 0;
        PlayedTime = 0;
        Loops = 1;
        CompletedLoops = 0;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Update = TweenUpdate.Frame;
        Unscaled = false;
        Started = false;
        Goal = From = To = default;
        OnComplete = OnUpdate = null;
        GetFloat = null;
        SetFloat = null;
        GetVector = null;
        SetVector = null;
        GetColor = null;
        SetColor = null;
        Strength = default;
        Vibrato = 0;
        Randomness = 0;
        Snapping = false;
        FadeOut = false;
        Elasticity = 0;
        WaypointCount = 0;
    }

    /// <summary>True when the object the tween writes to has been destroyed.</summary>
    public bool TargetGone =>
        (Transform is not null && !Transform.Exists()) || (Target is Component c && !c.Exists())
        || (Target is SceneObject o && !o.Exists());

    /// <summary>Reads the start value and works out the end value.</summary>
    public void Begin(Random random)
    {
        Started = true;
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move: From = V(t!.Position); To = Goal; break;
            case TweenKind.LocalMove: From = V(t!.LocalPosition); To = Goal; break;
            case TweenKind.LocalMoveX: From = new Vector4(t!.LocalPosition.X, 0, 0, 0); To = Goal; break;
            case TweenKind.LocalMoveY: From = new Vector4(t!.LocalPosition.Y, 0, 0, 0); To = Goal; break;
            case TweenKind.LocalMoveZ: From = new Vector4(t!.LocalPosition.Z, 0, 0, 0); To = Goal; break;
            case TweenKind.Rotate: BeginRotation(t!.Rotation); break;
            case TweenKind.LocalRotate: BeginRotation(t!.LocalRotation); break;
            case TweenKind.Scale: From = V(t!.LocalScale); To = Goal; break;
            case TweenKind.ScaleX: From = new Vector4(t!.LocalScale.X, 0, 0, 0); To = Goal; break;
            case TweenKind.ScaleY: From = new Vector4(t!.LocalScale.Y, 0, 0, 0); To = Goal; break;
            case TweenKind.ScaleZ: From = new Vector4(t!.LocalScale.Z, 0, 0, 0); To = Goal; break;
            case TweenKind.ShakePosition: From = V(t!.LocalPosition); To = From; MakeShakeWaypoints(random); break;
            case TweenKind.PunchScale: From = V(t!.LocalScale); To = From; break;
            case TweenKind.FloatProperty: From = new Vector4(GetFloat!(), 0, 0, 0); To = Goal; break;
            case TweenKind.VectorProperty: From = V(GetVector!()); To = Goal; break;
            case TweenKind.ColorProperty: var c = GetColor!(); From = new Vector4(c.r, c.g, c.b, c.a); To = Goal; break;
            case TweenKind.Value: To = Goal; break; // From was given
            case TweenKind.GraphicColor: var g = ((Graphic)Target!).color; From = new Vector4(g.r, g.g, g.b, g.a); To = Goal; break;
            case TweenKind.GraphicAlpha: From = new Vector4(((Graphic)Target!).color.a, 0, 0, 0); To = Goal; break;
            case TweenKind.ImageFill: From = new Vector4(((Image)Target!).fillAmount, 0, 0, 0); To = Goal; break;
        }
    }

    private void BeginRotation(Quaternion current)
    {
        var goal = EulerMath.FromEuler(new Vector3(Goal.X, Goal.Y, Goal.Z));
        // The shortest way: q and −q are the same rotation, so pick the one on the near side of the start.
        if (Quaternion.Dot(current, goal) < 0f) goal = -goal;
        From = Q(current);
        To = Q(goal);
    }

    /// <summary>Moves start and end on by one loop's change (incremental loops).</summary>
    public void Increment()
    {
        switch (Kind)
        {
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                var from = ToQ(From);
                var to = ToQ(To);
                var delta = to * Quaternion.Inverse(from);
                From = To;
                To = Q(Quaternion.Normalize(delta * to));
                break;
            case TweenKind.ShakePosition:
            case TweenKind.PunchScale:
                break;
            default:
                var change = To - From;
                From = To;
                To += change;
                break;
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (linear progress <paramref name="p"/>).</summary>
    public void Apply(float p, float e)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move: t!.Position = V3(Vector4.Lerp(From, To, e)); break;
            case TweenKind.LocalMove: t!.LocalPosition = V3(Vector4.Lerp(From, To, e)); break;
            case TweenKind.LocalMoveX: { var v = t!.LocalPosition; v.X = Lerp(e); t.LocalPosition = v; break; }
            case TweenKind.LocalMoveY: { var v = t!.LocalPosition; v.Y = Lerp(e); t.LocalPosition = v; break; }
            case TweenKind.LocalMoveZ: { var v = t!.LocalPosition; v.Z = Lerp(e); t.LocalPosition = v; break; }
            case TweenKind.Rotate: t!.Rotation = Slerp(e); break;
            case TweenKind.LocalRotate: t!.LocalRotation = Slerp(e); break;
            case TweenKind.Scale: t!.LocalScale = V3(Vector4.Lerp(From, To, e)); break;
            case TweenKind.ScaleX: { var v = t!.LocalScale; v.X = Lerp(e); t.LocalScale = v; break; }
            case TweenKind.ScaleY: { var v = t!.LocalScale; v.Y = Lerp(e); t.LocalScale = v; break; }
            case TweenKind.ScaleZ: { var v = t!.LocalScale; v.Z = Lerp(e); t.LocalScale = v; break; }
            case TweenKind.ShakePosition:
                var pos = V3(From) + ShakeOffset(e);
                if (Snapping) pos = new Vector3(MathF.Round(pos.X), MathF.Round(pos.Y), MathF.Round(pos.Z));
                t!.LocalPosition = p >= 1f ? V3(From) : pos;
                break;
            case TweenKind.PunchScale: t!.LocalScale = V3(From) + Strength * PunchCurve(e); break;
            case TweenKind.FloatProperty: SetFloat!(Lerp(e)); break;
            case TweenKind.VectorProperty: SetVector!(V3(Vector4.Lerp(From, To, e))); break;
            case TweenKind.ColorProperty:
                var c = Vector4.Lerp(From, To, e);
                SetColor!(new Color(c.X, c.Y, c.Z, c.W));
                break;
            case TweenKind.Value: SetFloat!(Lerp(e)); break;
            case TweenKind.GraphicColor:
                var gc = Vector4.Lerp(From, To, e);
                ((Graphic)Target!).color = new Color(gc.X, gc.Y, gc.Z, gc.W);
                break;
            case TweenKind.GraphicAlpha:
                var graphic = (Graphic)Target!;
                graphic.color = graphic.color.WithAlpha(Lerp(e));
                break;
            case TweenKind.ImageFill: ((Image)Target!).fillAmount = Lerp(e); break;
        }
    }

    private float Lerp(float e) => From.X + (To.X - From.X) * e;

    private Quaternion Slerp(float e)
    {
        var from = ToQ(From);
        var to = ToQ(To);
        if (e <= 0f) return from;
        if (e == 1f) return to;
        return Quaternion.Normalize(SlerpUnclamped(from, to, e));
    }

    // Quaternion.Slerp clamps nothing but takes the short way on its own; From/To are already on one side.
    private static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        if (dot > 0.9995f) return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        var theta = MathF.Acos(dot);
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }

    /// <summary>
    /// Shake: a chain of offsets, one per vibration, each roughly opposite the previous one (turned off the
    /// opposite by up to <see cref="Randomness"/> degrees), shrinking to nothing with fade-out; the last is zero.
    /// </summary>
    public void MakeShakeWaypoints(Random random)
    {
        var n = Math.Max(2, (int)MathF.Round(Math.Max(1, Vibrato) * Duration));
        if (Waypoints.Length < n) Waypoints = new Vector3[Math.Max(n, 16)];
        WaypointCount = n;
        var dir = RandomUnit(random);
        for (var i = 0; i < n - 1; i++)
        {
            var scale = FadeOut ? 1f - (float)i / (n - 1) : 1f;
            Waypoints[i] = dir * Strength * scale;
            dir = Deviate(-dir, Randomness, random);
        }
        Waypoints[n - 1] = Vector3.Zero;
    }

    private Vector3 ShakeOffset(float e)
    {
        var n = WaypointCount;
        if (n == 0) return Vector3.Zero;
        var x = Math.Clamp(e, 0f, 1f) * n;
        var k = Math.Min((int)x, n - 1);
        var a = k == 0 ? Vector3.Zero : Waypoints[k - 1];
        return Vector3.Lerp(a, Waypoints[k], x - k);
    }

    /// <summary>0 at both ends; swings out by 1, back by up to <see cref="Elasticity"/>, dying away.</summary>
    private float PunchCurve(float e)
    {
        if (e <= 0f || e >= 1f) return 0f;
        var halfSwings = Math.Max(1, Vibrato) + 1;
        var s = MathF.Sin(e * halfSwings * MathF.PI);
        if (s < 0f) s *= Math.Clamp(Elasticity, 0f, 1f);
        return s * (1f - e);
    }

    private static Vector3 RandomUnit(Random random)
    {
        var z = (float)random.NextDouble() * 2f - 1f;
        var a = (float)random.NextDouble() * 2f * MathF.PI;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static Vector3 Deviate(Vector3 dir, float maxDegrees, Random random)
    {
        if (maxDegrees <= 0f) return dir;
        var axis = Vector3.Cross(dir, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f) return dir;
        var angle = ((float)random.NextDouble() * 2f - 1f) * maxDegrees * MathF.PI / 180f;
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    private static Vector4 V(Vector3 v) => new(v, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion ToQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
