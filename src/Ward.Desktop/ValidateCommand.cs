using Ward.Engine.Scene.Files;
using Ward.Engine.Scene.Files.Blocks;
using Ward.Game.Core;

namespace Ward.Desktop;

/// <summary>
/// <c>ward validate FILE</c>: checks a scene file as the game would load it (its own text, what a level
/// must hold, and the configuration and language files of the content folder) and prints every problem,
/// one per line as "file:line:objectId:Component.field: message" (exit 2), or "ok: N objects, M templates"
/// (exit 0). A file that cannot be read is one line on the error output (exit 2). Never a stack trace:
/// the reader of this output is a level designer. Given the level catalogue (<c>catalogue.json</c>) it
/// checks the catalogue and every hospital it names.
/// </summary>
internal static class ValidateCommand
{
    public static int Run(ReadOnlySpan<string> args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            error.WriteLine("ward validate: give one scene file, as in 'ward validate content/scenes/hospital.scene.json'.");
            return 2;
        }
        var path = args[0];
        if (path.EndsWith(BlockCheck.Extension, StringComparison.Ordinal)) return ValidateBlock(path, output);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"ward validate: cannot read '{path}': {Reason(path, e)}.");
            return 2;
        }

        if (Path.GetFileName(path) == LevelCatalogue.FileName) return ValidateLevels(path, output, error);

        try
        {
            // Checked as the game loads a level: the file, the level's requirements, and the content beside it.
            var check = SceneRequirements.CheckText(text, path);
            var content = GameContent.CheckContent();
            foreach (var problem in check.Problems.Concat(content)) output.WriteLine(problem.ToString().ReplaceLineEndings(" "));
            if (!check.IsValid || content.Count > 0) return 2;
            output.WriteLine($"ok: {check.ObjectCount} objects, {check.TemplateCount} templates");
            return 0;
        }
        catch (Exception e)
        {
            error.WriteLine($"ward validate: checking '{path}' failed: {e.GetType().Name}: {e.Message}".ReplaceLineEndings(" "));
            return 2;
        }
    }

    /// <summary>The level catalogue: its own form, and every hospital it names checked as above, with its level table.</summary>
    private static int ValidateLevels(string path, TextWriter output, TextWriter error)
    {
        try
        {
            var problems = GameContent.CheckCatalogue(path).ToList();
            foreach (var problem in problems) output.WriteLine(problem.ToString().ReplaceLineEndings(" "));
            if (problems.Count > 0) return 2;
            var catalogue = LevelCatalogue.Read(path);
            output.WriteLine($"ok: {catalogue.Count} levels in {catalogue.ScenePaths.Distinct().Count()} hospitals");
            return 0;
        }
        catch (Exception e)
        {
            error.WriteLine($"ward validate: checking '{path}' failed: {e.GetType().Name}: {e.Message}".ReplaceLineEndings(" "));
            return 2;
        }
    }

    // A block is a part of a level: its own file is checked, not what a whole level needs.
    private static int ValidateBlock(string path, TextWriter output)
    {
        SceneRequirements.RegisterComponents();
        var check = BlockCheck.Check(path, out var needs);
        foreach (var problem in check.Problems) output.WriteLine(problem.ToString().ReplaceLineEndings(" "));
        if (!check.IsValid) return 2;
        output.WriteLine($"ok: block of {check.ObjectCount} objects" + (needs.Count > 0 ? $"; the scene that places it provides {string.Join(", ", needs)}" : ""));
        return 0;
    }

    private static string Reason(string path, Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException when Directory.Exists(path) => "it is a folder",
        UnauthorizedAccessException => "permission denied",
        _ => e.Message.TrimEnd('.'),
    };
}
