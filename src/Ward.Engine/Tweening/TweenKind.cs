/*
 * Selects the TweenCore branch that reads, writes and increments a tween's values.
 */
namespace Ward.Engine.Tweening;

/// <summary>What a tween writes each update.</summary>
internal enum TweenKind
{
    Move, LocalMove, LocalMoveX, LocalMoveY, LocalMoveZ,
    Rotate, LocalRotate,
    Scale, ScaleX, ScaleY, ScaleZ,
    /// <summary>
    /// These end where they start, so Increment skips them.
    /// </summary>
    ShakePosition, PunchScale,
    FloatProperty, VectorProperty, ColorProperty,
    Value,
    GraphicColor, GraphicAlpha, ImageFill,
}
