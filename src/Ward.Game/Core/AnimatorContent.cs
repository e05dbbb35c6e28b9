using Ward.Engine.Animation;
using Ward.Engine.Platform;
using Ward.Engine.Scene.Files;

namespace Ward.Game.Core;

/// <summary>
/// The animator controllers of the content folder (animators/*.json), read as the game reads them: at play
/// time a broken one is only logged and leaves its figures without states (a patient that never sits down
/// stalls the hospital), so before start-up every problem of every file is one problem with its file.
/// </summary>
public static class AnimatorContent
{
    public const string Folder = "animators";

    /// <summary>Adds the problems of every controller file to <paramref name="problems"/>.</summary>
    public static void Check(List<SceneProblem> problems)
    {
        var folder = Path.Combine(Resources.Root, Folder);
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new SceneProblem(path, null, null, null, $"cannot read the file: {e.Message}"));
                continue;
            }
            var controller = AnimatorController.Parse(text, Path.GetFileNameWithoutExtension(path), out var found);
            foreach (var problem in found) problems.Add(new SceneProblem(path, null, null, null, problem.TrimEnd('.')));
            if (controller is not null && found.Count == 0 && controller.States.Count == 0)
                problems.Add(new SceneProblem(path, null, null, null, "no states: an animator controller needs at least one state"));
        }
    }
}
