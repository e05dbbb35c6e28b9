namespace Ward.Engine.Scene.Files;

/// <summary>A scene file could not be loaded; <see cref="Problems"/> lists everything that is wrong with it.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(IReadOnlyList<SceneProblem> problems)
        : base(Describe(problems)) => Problems = problems;

    public IReadOnlyList<SceneProblem> Problems { get; }

    private static string Describe(IReadOnlyList<SceneProblem> problems)
    {
        var file = problems.Count > 0 ? problems[0].File : "the scene file";
        var oneFile = problems.All(p => p.File == file);
        var head = problems.Count == 1 ? $"{file} has a problem:"
            : oneFile ? $"{file} has {problems.Count} problems:"
            : $"{problems.Count} problems:";
        return head + Environment.NewLine + string.Join(Environment.NewLine, problems);
    }
}
