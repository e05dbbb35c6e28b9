using System.Text.Json;
using Ward.Engine.Platform;
using Ward.Engine.Scene.Files;
using Ward.Game.Services;

namespace Ward.Game.Core;

/// <summary>
/// Checks the content a level starts from, so that <c>ward validate</c> and the start-up refuse a
/// broken one with every problem and its place instead of starting half-built: the scene file with
/// its requirements (<see cref="SceneRequirements"/>), the configuration asset "GlobalData" (there,
/// one JSON object of text fields the asset has), and the language file of every supported language
/// (there, well-formed XML, at least one entry). At play time the same faults are only logged and
/// defaults used; here they are problems.
/// </summary>
public static class GameContent
{
    /// <summary>Every problem of the scene at <paramref name="scenePath"/> and of the content beside it; empty when the game can start.</summary>
    public static IReadOnlyList<SceneProblem> Check(string scenePath)
    {
        SceneRequirements.RegisterComponents();
        var problems = new List<SceneProblem>(SceneLoader.Check(scenePath, SceneRequirements.Rules).Problems);
        problems.AddRange(CheckContent());
        return problems;
    }

    /// <summary>
    /// Every problem of the level catalogue at <paramref name="cataloguePath"/>, of every hospital it names and of the
    /// content: what a start from the catalogue checks. The content is read while the hospitals are built.
    /// </summary>
    public static IReadOnlyList<SceneProblem> CheckCatalogue(string cataloguePath)
    {
        var content = Task.Run(CheckContent);
        var problems = new List<SceneProblem>(LevelCatalogue.Check(cataloguePath));
        problems.AddRange(content.GetAwaiter().GetResult());
        return problems;
    }

    /// <summary>The problems of "GlobalData", the language files and the animator controllers in the content folder.</summary>
    public static IReadOnlyList<SceneProblem> CheckContent()
    {
        var problems = new List<SceneProblem>();
        CheckSettings(problems);
        foreach (var code in SupportedLanguages.Codes) CheckLanguage(code, problems);
        AnimatorContent.Check(problems);
        return problems;
    }

    private static void CheckSettings(List<SceneProblem> problems)
    {
        var name = GlobalSettingsAsset.ResourceName;
        var path = Resources.Locate(name, ".json");
        if (path is null)
        {
            problems.Add(new SceneProblem(Path.Combine(Resources.Root, name + ".json"), null, null, null, $"missing: the configuration asset \"{name}\" is not in the content folder"));
            return;
        }
        if (!TryReadText(path, problems, out var text)) return;
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            // The parser's message may quote the file, password and all: give the place only.
            problems.Add(new SceneProblem(path, null, null, null, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}"));
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new SceneProblem(path, null, null, null, "the configuration asset is one JSON object of text fields"));
                return;
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                var field = typeof(GlobalSettingsAsset).GetField(member.Name);
                if (field is null || field.IsLiteral || field.FieldType != typeof(string))
                    problems.Add(new SceneProblem(path, null, null, member.Name, $"unknown field '{member.Name}' of {name}"));
                else if (member.Value.ValueKind != JsonValueKind.String)
                    problems.Add(new SceneProblem(path, null, null, member.Name, $"expected a text, got {Describe(member.Value.ValueKind)}"));
            }
        }
    }

    private static void CheckLanguage(string code, List<SceneProblem> problems)
    {
        var name = "Localization/Lang_" + code;
        var path = LanguageFile.IsPlainCode(code) ? Resources.Locate(name, ".xml", ".txt", "") : null;
        if (path is null)
        {
            problems.Add(new SceneProblem(Path.Combine(Resources.Root, name + ".xml"), null, null, null, $"missing: the language file of \"{code}\", one of the supported languages"));
            return;
        }
        if (!TryReadText(path, problems, out var text)) return;
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (LanguageFile.TryReadEntries(text, entries) is { } fault)
            problems.Add(new SceneProblem(path, null, null, null,
                (fault.LineNumber > 0 ? $"malformed XML at line {fault.LineNumber}, position {fault.LinePosition}: " : "malformed XML: ") + FirstSentence(fault.Message)));
        else if (entries.Count == 0)
            problems.Add(new SceneProblem(path, null, null, null, "no entries: a language file holds <entry key=\"...\">text</entry> elements"));
    }

    private static bool TryReadText(string path, List<SceneProblem> problems, out string text)
    {
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new SceneProblem(path, null, null, null, $"cannot read the file: {e.Message}"));
            text = "";
            return false;
        }
    }

    // The XML reader adds its own "Line n, position m." (which the problem already says) and advice for programmers.
    private static string FirstSentence(string message)
    {
        var at = message.IndexOf(". ", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).TrimEnd('.', ' ');
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
