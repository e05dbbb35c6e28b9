namespace Ward.Engine.Scene.Files;

/// <summary>What checking a scene file found: its problems, and how many objects and templates it declares.</summary>
public sealed record SceneCheck(IReadOnlyList<SceneProblem> Problems, int ObjectCount, int TemplateCount)
{
    public bool IsValid => Problems.Count == 0;
}
