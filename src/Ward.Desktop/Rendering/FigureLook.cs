using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Rendering;

/// <summary>How a figure is posed this frame.</summary>
internal enum FigurePose
{
    Idle,
    Walk,
    /// <summary>On its back, head towards its back (on a bed, in the scanner).</summary>
    Lying,
    Sitting,
    /// <summary>Standing with the arms reaching forward (a doctor at work).</summary>
    Examining,
    /// <summary>Lying across, limbs hanging a little: a patient carried in the player's stack.</summary>
    Carried,
}

/// <summary>A pose and whether the arms are raised to hold a stack overhead.</summary>
internal readonly record struct FigureAction(FigurePose Pose, bool ArmsUp = false);

/// <summary>What a person looks like: colours, height and what they wear.</summary>
internal readonly record struct FigureLook(
    EngineColor Skin,
    EngineColor Shirt,
    EngineColor Trousers,
    EngineColor Hair,
    EngineColor Shoes,
    float Height = 1f,
    FigureHeadwear Headwear = FigureHeadwear.None,
    EngineColor HeadwearColor = default,
    bool HasHair = true,
    bool HasMask = false,
    bool HasStethoscope = false,
    EngineColor Sleeves = default);

internal enum FigureHeadwear { None, Cap, Band }
