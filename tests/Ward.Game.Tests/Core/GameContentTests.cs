/*
 * Tests GameContent's checks of the configuration asset, language files and animators on a private
 * copy of the shipped content. The constructor fills a temporary folder and points the static
 * Resources.Root at it; Dispose puts the root back. xUnit makes a new instance for each test and
 * each row of data, so a file broken by one case is whole again in the next. The later tests check
 * that the scene and catalogue checks pass on the same content problems.
 */
using Ward.Engine.Platform;
using Ward.Game.Core;
using Ward.Game.Tests.Services;

namespace Ward.Game.Tests.Core;

/// <summary>The content beside the scene: "GlobalData" and the language files, each problem with its file and place.</summary>
[Collection("Static state")]
public sealed class GameContentTests : IDisposable
{
    /// <summary>
    /// Read by the field initializer, before the constructor's body changes the root, so Dispose
    /// can restore the value found at the start.
    /// </summary>
    private readonly string shippedRoot = Resources.Root;
    private readonly TempFolder content = new();

    public GameContentTests()
    {
        foreach (var file in Directory.GetFiles(shippedRoot, "*", SearchOption.AllDirectories))
        {
            // The path relative to the root decides what is copied and keeps subfolders in place.
            // Only the language files and GlobalData.json come along, so each case starts with no
            // animators.
            var relative = Path.GetRelativePath(shippedRoot, file);
            if (!relative.StartsWith("Localization", StringComparison.Ordinal) && relative != "GlobalData.json") continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content.Path, relative))!);
            File.Copy(file, Path.Combine(content.Path, relative));
        }
        // Switched only after the copying is done, so the checks see a complete folder.
        Resources.Root = content.Path;
    }

    public void Dispose()
    {
        // The root is restored first, so it no longer points at the temporary folder when that is
        // disposed of.
        Resources.Root = shippedRoot;
        content.Dispose();
    }

    private string PathOf(string relative) => Path.Combine(content.Path, relative);

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        // Goes back to the shipped folder, because the copy leaves out part of the content.
        Resources.Root = shippedRoot;
        Assert.Empty(GameContent.CheckContent());
    }

    /// <summary>
    /// Each row gives a file, its new text or null to delete it, and the one problem expected.
    /// Positions count from 1: in '  "pushProjectID" 3 }' the quoted name fills columns 3 to 17,
    /// and the 3 that stands where a colon belongs is at column 19.
    /// </summary>
    [Theory]
    [InlineData("GlobalData.json", null, "GlobalData.json: missing: the configuration asset \"GlobalData\" is not in the content folder")]
    [InlineData("GlobalData.json", "{ \"securePrefPassword\": \"secret\",\n  \"pushProjectID\" 3 }", "GlobalData.json: malformed JSON at line 2, position 19")]
    [InlineData("GlobalData.json", "{ \"securePrefPassword\": 42 }", "GlobalData.json:securePrefPassword: expected a text, got a number")]
    [InlineData("GlobalData.json", "{ \"securePrefPasword\": \"x\" }", "GlobalData.json:securePrefPasword: unknown field 'securePrefPasword' of GlobalData")]
    [InlineData("GlobalData.json", "[]", "GlobalData.json: the configuration asset is one JSON object of text fields")]
    // Comments and a trailing comma are allowed; each kind of value that is no text is named.
    [InlineData("GlobalData.json", "{ // the password\n \"securePrefPassword\": true, }", "GlobalData.json:securePrefPassword: expected a text, got true or false")]
    [InlineData("GlobalData.json", "{ \"securePrefPassword\": null }", "GlobalData.json:securePrefPassword: expected a text, got null")]
    [InlineData("GlobalData.json", "{ \"securePrefPassword\": [] }", "GlobalData.json:securePrefPassword: expected a text, got a list")]
    [InlineData("GlobalData.json", "{ \"securePrefPassword\": {} }", "GlobalData.json:securePrefPassword: expected a text, got an object")]
    [InlineData("Localization/Lang_tr.xml", null, "Localization/Lang_tr.xml: missing: the language file of \"tr\", one of the supported languages")]
    [InlineData("Localization/Lang_tr.xml", "<language>\n  <entry name=\"a\">A</entry>\n  <entry name=\"b\">B</entr>\n</language>", "Localization/Lang_tr.xml: malformed XML at line 3, position 22: The 'entry' start tag on line 3 position 4 does not match the end tag of 'entr'")]
    [InlineData("Localization/Lang_en.xml", "<!DOCTYPE l [<!ENTITY x \"y\">]><language><entry name=\"a\">&x;</entry></language>", "Localization/Lang_en.xml: malformed XML: For security reasons DTD is prohibited in this XML document")]
    [InlineData("Localization/Lang_en.xml", "<language></language>", "Localization/Lang_en.xml: no entries")]
    [InlineData("Localization/Lang_en.xml", "", "Localization/Lang_en.xml: malformed XML: Root element is missing")]
    [InlineData("animators/broken.json", "{ \"states\": [ ", "animators/broken.json: ")]
    [InlineData("animators/empty.json", "{}", "animators/empty.json: no states: an animator controller needs at least one state")]
    public void A_broken_file_is_one_problem_with_its_place(string file, string? text, string problem)
    {
        if (text is null) File.Delete(PathOf(file));
        else
        {
            // The animators folder isn't in the copy, so it has to be made before a file can be
            // written there.
            Directory.CreateDirectory(Path.GetDirectoryName(PathOf(file))!);
            File.WriteAllText(PathOf(file), text);
        }

        // Single checks that there is exactly one problem and returns it, so a broken file may not
        // set off a second report.
        var line = Assert.Single(GameContent.CheckContent()).ToString();
        // Slashes are changed in the whole text, messages included, so the found line gets the
        // same treatment before comparing. XML problems must match to the end, others only at the
        // start.
        var expected = Path.Combine(content.Path, problem.Replace('/', Path.DirectorySeparatorChar));
        // Messages end where they say what was wrong (the XML reader's advice to programmers is cut).
        if (problem.Contains("malformed XML", StringComparison.Ordinal)) Assert.Equal(expected, line.Replace('/', Path.DirectorySeparatorChar));
        else Assert.StartsWith(expected, line.Replace('/', Path.DirectorySeparatorChar));
        // The configuration's text (the password) never reaches a problem.
        Assert.DoesNotContain("secret", line);
    }

    [Fact]
    public void A_language_file_may_be_plain_text_and_the_scene_check_includes_the_contents_problems()
    {
        // The language is looked up without regard to the ending: .xml, .txt and no ending at all
        // are accepted.
        File.Move(PathOf("Localization/Lang_tr.xml"), PathOf("Localization/Lang_tr.txt"));
        Assert.Empty(GameContent.CheckContent());
        File.Move(PathOf("Localization/Lang_tr.txt"), PathOf("Localization/Lang_tr"));
        Assert.Empty(GameContent.CheckContent());

        // A list is valid JSON but not the object that is required. The fixture scene has no
        // problems of its own, so this one must be the whole result.
        File.WriteAllText(PathOf("GlobalData.json"), "[]");
        var scene = Path.Combine(AppContext.BaseDirectory, "Fixtures/hospital.scene.json");
        Assert.Equal([Path.Combine(content.Path, "GlobalData.json") + ": the configuration asset is one JSON object of text fields"],
            GameContent.Check(scene).Select(p => p.ToString()));
    }

    [Fact]
    public void The_catalogue_check_includes_the_contents_problems()
    {
        File.WriteAllText(PathOf("GlobalData.json"), "[]");
        var catalogue = PathOf("catalogue.json");
        // An empty level list breaks the catalogue too, which shows the order: the catalogue's own
        // problems come first, then those of the content.
        File.WriteAllText(catalogue, "{ \"levels\": [] }");
        Assert.Equal([catalogue + ":levels: the catalogue has no level", Path.Combine(content.Path, "GlobalData.json") + ": the configuration asset is one JSON object of text fields"],
            GameContent.CheckCatalogue(catalogue).Select(p => p.ToString()));
    }
}
