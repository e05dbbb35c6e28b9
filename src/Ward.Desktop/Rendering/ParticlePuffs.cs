/*
 * Builds a playing effect's pieces anew for each frame and hands them to the frame's MeshBatcher.
 * No particle is stored: place, size and colour are computed from the piece's index, the effect's
 * time and a per-object seed. The effect's name picks the look, and an unknown name gives smoke.
 */
using System.Numerics;
using Ward.Engine.Rendering;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Rendering;

/// <summary>
/// Particle effects as a handful of see-through primitives whose place, size and fade follow the
/// effect's normalised time: smoke puffs that swell and rise, sparkles that burst outwards,
/// confetti that falls and tumbles. The same effect at the same time always looks the same.
/// </summary>
internal static class ParticlePuffs
{
    private static readonly EngineColor[] Confetti =
    [
        EngineColor.FromBytes(240, 90, 90), EngineColor.FromBytes(250, 200, 60), EngineColor.FromBytes(90, 190, 110),
        EngineColor.FromBytes(80, 150, 240), EngineColor.FromBytes(200, 110, 220),
    ];

    public static void Add(MeshBatcher batch, ParticleEffect effect)
    {
        var t = effect.NormalizedTime;
        var origin = effect.Transform.Position;
        var r = MathF.Max(0.05f, effect.radius);
        // The low eight bits give 0 to 25.5 radians, turning the ring of pieces so that effects on
        // different objects can differ.
        var seed = (effect.SceneObject.GetHashCode() & 255) * 0.1f;
        switch (effect.effect)
        {
            case "sparkle":
                // Ten steps of 0.628 radians close one full turn, so a changed count needs a new
                // step.
                for (var i = 0; i < 10; i++)
                {
                    var (s, c) = MathF.SinCos(i * 0.628f + seed);
                    var lift = 0.4f + 0.6f * Frac(i * 0.37f + seed);
                    var p = origin + new Vector3(c, lift, s) * r * (0.3f + 1.4f * t);
                    var size = r * 0.18f * (1f - t);
                    batch.Add(Shape.SmallSphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p), Fade(effect.color, t));
                }
                break;
            case "confetti":
                for (var i = 0; i < 16; i++)
                {
                    var (s, c) = MathF.SinCos(i * 0.393f + seed);
                    var spread = r * (0.4f + 1.6f * t) * (0.5f + Frac(i * 0.61f));
                    // The sine is held at zero from about t = 0.77, leaving the squared term to
                    // pull the piece down: at t = 1 height is -1.3r, and with the r added below it
                    // ends 0.3r under the origin.
                    var height = r * (2.2f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f)) + 0.2f) - r * 1.5f * t * t;
                    var p = origin + new Vector3(c * spread, height + r, s * spread);
                    var spin = Matrix4x4.CreateFromYawPitchRoll(t * 9f + i, t * 7f + i * 0.5f, 0);
                    var m = Matrix4x4.CreateScale(r * 0.16f, r * 0.02f, r * 0.1f) * spin * Matrix4x4.CreateTranslation(p);
                    batch.Add(Shape.Box, m, Fade(Confetti[i % Confetti.Length], t * t));
                }
                break;
            default: // smoke
                for (var i = 0; i < 7; i++)
                {
                    var (s, c) = MathF.SinCos(i * 0.898f + seed);
                    var p = origin + new Vector3(c * r * (0.3f + 0.8f * t), r * (0.2f + 1.6f * t) + i * 0.04f, s * r * (0.3f + 0.8f * t));
                    var size = r * (0.45f + 0.7f * t) * (0.8f + 0.4f * Frac(i * 0.53f));
                    batch.Add(Shape.Sphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p), Fade(effect.color, t));
                }
                break;
        }
    }

    /// <summary>
    /// The 0.98 cap stays below the batcher's 0.999 limit for opaque, so a fresh piece is still
    /// see-through; at t = 1 alpha is 0 and the batcher skips it.
    /// </summary>
    private static EngineColor Fade(EngineColor c, float t) => c with { a = Math.Clamp(c.a * (1f - t), 0f, 0.98f) };

    private static float Frac(float v) => v - MathF.Floor(v);
}
