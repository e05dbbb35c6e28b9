using System.Xml;
using System.Xml.Linq;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;

namespace Ward.Game.Services;

/// <summary>
/// The localisation table: the entries of one XML language file ("Localization/Lang_" + code in the
/// content folder) and lookups by key. Every element named "entry", at any depth, gives one entry: its
/// first attribute's value is the key, its trimmed and unescaped text the value; a later key wins.
/// Initialises itself on first use with the stored language. Main thread only.
/// </summary>
public static class Language
{
    /// <summary>Longest language code that is looked up ("en", "tr", "pt-br", "zh_hans" fit).</summary>
    public const int MaxCodeLength = 16;

    /// <summary>Entries of the current language file; a new dictionary on every switch.</summary>
    public static Dictionary<string, string> currentEntrySheets = new(StringComparer.Ordinal);

    /// <summary>The current language code, lower case.</summary>
    public static string currentLanguage = "";

    static Language()
    {
        // The stored language may be read before any manager exists: unreadable settings are put aside first.
        Core.StoredData.CheckOnce();
        var lang = Global.language;
        if (string.IsNullOrEmpty(lang)) lang = Global.defaultLanguage;
        SwitchLanguage(lang);
    }

    /// <summary>
    /// Switches to <paramref name="lang"/> (lower-cased): loads its file (a missing file, or a code that
    /// is not a plain language code, gives an empty table), stores the code in the language setting and
    /// lets the maintainer refresh every localiser.
    /// </summary>
    public static void SwitchLanguage(string lang)
    {
        currentEntrySheets = new Dictionary<string, string>(StringComparer.Ordinal);
        currentLanguage = (lang ?? "").ToLowerInvariant();

        var text = IsPlainCode(currentLanguage) ? Resources.LoadText("Localization/Lang_" + currentLanguage, ".xml", ".txt", "") ?? "" : "";
        if (text.Length > 0) ReadEntries(text, currentEntrySheets);
        // The scene's own texts stand beside the file's; a key of both is the scene's.
        if (sceneStrings.TryGetValue(currentLanguage, out var own))
            foreach (var (key, value) in own) currentEntrySheets[key] = value;

        Global.language = currentLanguage;
        Maintainer.Instance?.LanguageChanged(currentLanguage);
    }

    private static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> sceneStrings =
        new Dictionary<string, IReadOnlyDictionary<string, string>>();

    /// <summary>
    /// Takes the texts a scene brings (by language code, then key; a scene file's "strings") beside the
    /// language files, replacing the previous scene's, and refreshes every localiser in the current language.
    /// </summary>
    public static void UseSceneStrings(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> strings)
    {
        if (ReferenceEquals(strings, sceneStrings) || (strings.Count == 0 && sceneStrings.Count == 0)) return;
        sceneStrings = strings;
        SwitchLanguage(currentLanguage);
    }

    /// <summary>The entry's text; "!!!" + key + "!!!" for a key the table does not have.</summary>
    public static string Get(string key) =>
        key is not null && currentEntrySheets.TryGetValue(key, out var value) ? value : "!!!" + key + "!!!";

    /// <summary>
    /// The localised picture of <paramref name="key"/> for the current language (the resource
    /// "Localization/Assets/" + code + "/" + key, a PNG or JPEG), or null when there is none.
    /// </summary>
    public static Texture2D? GetAsset(string key)
    {
        if (string.IsNullOrEmpty(key) || !IsPlainCode(currentLanguage)) return null;
        return Resources.LoadTexture("Localization/Assets/" + currentLanguage + "/" + key);
    }

    /// <summary>See <see cref="LanguageFile.IsPlainCode"/>.</summary>
    internal static bool IsPlainCode(string code) => LanguageFile.IsPlainCode(code);

    /// <summary>Fills <paramref name="entries"/> from the XML text; stops at the first fault, keeping what it read. DTDs are refused.</summary>
    internal static void ReadEntries(string xml, Dictionary<string, string> entries)
    {
        if (TryReadEntries(xml, entries) is { } e)
            Log.Warning($"A language file is not well-formed XML (line {e.LineNumber}); entries after the fault are missing.");
    }

    /// <summary>See <see cref="LanguageFile.TryReadEntries"/>.</summary>
    internal static XmlException? TryReadEntries(string xml, Dictionary<string, string> entries) => LanguageFile.TryReadEntries(xml, entries);
}
