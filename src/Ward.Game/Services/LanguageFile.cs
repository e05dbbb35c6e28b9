using System.Xml;
using System.Xml.Linq;

namespace Ward.Game.Services;

/// <summary>
/// Reading a language file, apart from the table in use (<see cref="Language"/>, which sets itself up from the
/// stored settings on first use): the content check reads the files before any store is open.
/// </summary>
public static class LanguageFile
{
    /// <summary>
    /// A code made only of ASCII letters, digits, "-" and "_": anything else (separators, dots, "..")
    /// could steer the resource path, so it is never looked up.
    /// </summary>
    public static bool IsPlainCode(string code)
    {
        if (code.Length == 0 || code.Length > Language.MaxCodeLength) return false;
        foreach (var c in code)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    private static void Add(XElement entry, Dictionary<string, string> entries)
    {
        if (entry.FirstAttribute is not { } key) return;
        entries[key.Value] = ContentText(entry).Trim().UnescapeXML() ?? "";
    }

    /// <summary>The element's content as text: character data decoded, inner elements kept as their markup.</summary>
    private static string ContentText(XElement element)
    {
        if (!element.HasElements) return element.Value;
        var text = new System.Text.StringBuilder();
        foreach (var node in element.Nodes())
            text.Append(node switch
            {
                XText t => t.Value,
                XElement e => e.ToString(SaveOptions.DisableFormatting),
                _ => "",
            });
        return text.ToString();
    }

    /// <summary>As <see cref="Language.ReadEntries"/>, handing the fault back (null when the text was read to its end) instead of logging it.</summary>
    public static XmlException? TryReadEntries(string xml, Dictionary<string, string> entries)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = 16 * 1024 * 1024,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            while (!reader.EOF)
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "entry")
                {
                    reader.Read();
                    continue;
                }
                // The whole entry is read as a tree (which moves past its end tag): entries nested in it
                // count too, in document order, and markup inside an entry stays part of its text.
                var entry = (XElement)XNode.ReadFrom(reader);
                Add(entry, entries);
                foreach (var inner in entry.Descendants("entry")) Add(inner, entries);
            }
            return null;
        }
        catch (XmlException e)
        {
            return e;
        }
    }
}
