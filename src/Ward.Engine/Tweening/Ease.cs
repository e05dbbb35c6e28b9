namespace Ward.Engine.Tweening;

/// <summary>
/// Easing curves (Robert Penner's set): each maps the linear progress 0–1 to the eased progress,
/// 0 at the start and 1 at the end. Back and Elastic overshoot in between; Bounce never exceeds 1.
/// The default of every tween is <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with more than one loop plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forth and back.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the previous one ended, by the same change.</summary>
    Incremental,
}

/// <summary>Which phase of the loop advances a tween.</summary>
public enum TweenUpdate
{
    /// <summary>Once per frame, after the behaviours' frame step and the routines due.</summary>
    Frame,

    /// <summary>Once per physics step (0.02 game seconds), after the behaviours' physics step.</summary>
    Physics,
}
