using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Game.Services;

namespace Ward.Game.Core.Checks;

/// <summary>
/// Every text the scene shows has an entry in every language of the game: each key of its localised
/// texts is in that language's file or in the scene's own "strings", and each key of the scene's own
/// strings is given for every language. The scene's strings name only languages the game has.
/// </summary>
public static class SceneTextRules
{
    public static void Check(World world, string file, ICollection<SceneProblem> problems)
    {
        if (LevelScene.Of(world, file, problems) is not { } level) return;
        // Not Global's list: reading Global sets up the device facts, which must wait for the window.
        var languages = SupportedLanguages.Codes;
        var shared = languages.ToDictionary(code => code, SharedEntries, StringComparer.Ordinal);
        var own = world.Strings;

        foreach (var code in own.Keys.Where(c => !languages.Contains(c)))
            level.AddToFile($"strings.{code}", $"the game has no language '{code}' (it has {string.Join(", ", languages)})");

        foreach (var setter in level.Components.OfType<LanguageSetterText>())
        {
            if (string.IsNullOrEmpty(setter.key)) continue;
            var lacking = languages.Where(code => !Has(code, setter.key)).ToList();
            if (lacking.Count == languages.Count && languages.Count > 0)
                level.Add(setter, "key", $"no language has the key '{setter.key}': the text would show !!!{setter.key}!!!; add it to the language files or the scene's strings");
            else
                foreach (var code in lacking)
                    level.Add(setter, "key", $"the key '{setter.key}' has no text in {code}: add it to Lang_{code}.xml or the scene's strings.{code}");
        }

        foreach (var key in own.Values.SelectMany(texts => texts.Keys).Distinct(StringComparer.Ordinal))
            foreach (var code in languages.Where(c => !Has(c, key)))
                level.AddToFile(own.ContainsKey(code) ? $"strings.{code}" : "strings",
                    $"the scene's key '{key}' has no text in {code}: every language of the game needs one");

        bool Has(string code, string key) =>
            (own.TryGetValue(code, out var texts) && texts.ContainsKey(key)) || shared[code].ContainsKey(key);
    }

    // A language file that cannot be read is reported by the content check; here it has no entries.
    private static Dictionary<string, string> SharedEntries(string code)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!LanguageFile.IsPlainCode(code)) return entries;
        var text = Resources.LoadText("Localization/Lang_" + code, ".xml", ".txt", "");
        if (text is not null) LanguageFile.TryReadEntries(text, entries);
        return entries;
    }
}
