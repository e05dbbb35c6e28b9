namespace Ward.Desktop.Rendering;

/// <summary>
/// Reads the pose an animator state names. Matching is by words in the name, case ignored, so
/// controllers can name their states naturally: "carried" or "ontheplayer" (in the player's
/// stack), "lie"/"lay"/"bed"/"scan"/"mri" (lying), "sit" (sitting), "exam"/"treat"/"work"/"medicine"
/// (examining), "walk"/"move"/"run" (walking), otherwise idle; "carry" adds raised arms.
/// Each distinct name is read once and remembered.
/// </summary>
internal sealed class PoseNames
{
    private readonly Dictionary<string, FigureAction> known = new(StringComparer.Ordinal);

    public FigureAction Read(string pose)
    {
        if (known.TryGetValue(pose, out var action)) return action;
        action = Classify(pose);
        known[pose] = action;
        return action;
    }

    public static FigureAction Classify(string pose)
    {
        var p = pose.ToLowerInvariant();
        bool Has(string word) => p.Contains(word, StringComparison.Ordinal);
        if (Has("carried") || Has("ontheplayer") || Has("onplayer") || Has("stack")) return new(FigurePose.Carried);
        if (Has("lie") || Has("lay") || Has("lying") || Has("bed") || Has("scan") || Has("mri")) return new(FigurePose.Lying);
        var arms = Has("carry");
        if (Has("sit")) return new(FigurePose.Sitting, arms);
        if (Has("exam") || Has("treat") || Has("work") || Has("medicine")) return new(FigurePose.Examining, arms);
        if (Has("walk") || Has("move") || Has("run")) return new(FigurePose.Walk, arms);
        return new(FigurePose.Idle, arms);
    }
}
