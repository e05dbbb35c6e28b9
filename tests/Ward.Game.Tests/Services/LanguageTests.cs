/*
 * Covers Language from the file to the screen: how a code selects a file, how its entries become
 * the current table, how a scene's own texts are laid over it, and how a switch reaches the
 * localisers and listeners of a scene. The first class writes its own small language files into a
 * temporary content folder, and most tests switch to a code and then read Language.Get or a
 * component's text. The second class reads the shipped files instead. Both work on static state,
 * so they share a collection and do not run beside its other tests.
 */
using System.Numerics;
using System.Xml.Linq;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.UI;
using Ward.Game.Services;
using Ward.Tests.Common;

namespace Ward.Game.Tests.Services;

[Collection("Static state")]
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and scope, and
    /// a file written by one is not seen by another.
    /// </summary>
    private readonly TempFolder content = new();
    private readonly ServicesScope scope = new();

    public LanguageTests()
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "Localization", "Assets", "tr"));
        // Ten entries stand here, but the table ends up with eight: "dup" occurs twice and one
        // entry has no key. A key may come from name or id. The special characters are escaped
        // twice, because the XML reader removes one level and UnescapeXML the other.
        Write("Localization/Lang_en.xml", """
            <?xml version="1.0" encoding="utf-8"?>
            <language>
              <entry name="hello">
                  Hello
              </entry>
              <group><deeper><entry id="nested">Deep</entry></deeper></group>
              <entry name="amp">Salt &amp;amp; Pepper</entry>
              <entry name="lt">&amp;lt;b&amp;gt;</entry>
              <entry name="quote">&amp;quot;hi&amp;quot; &amp;apos;x&amp;apos;</entry>
              <entry name="dup">first</entry>
              <entry name="dup">second</entry>
              <entry>no key</entry>
              <entry name="empty"/>
              <entry name="after">After</entry>
              <other name="ignored">Ignored</other>
            </language>
            """);
        Write("Localization/Lang_tr.xml", """<root><entry name="hello">Merhaba</entry></root>""");
        // Bait for codes that contain a path: without a check, "en/../evil" would resolve to this
        // file and "hello" would be found.
        Write("Localization/evil.xml", """<root><entry name="hello">Reached outside</entry></root>""");
        // Bait for the empty code, whose file name would be just the prefix. With this file
        // present, an empty table shows that the code was refused, not that the file was missing.
        Write("Localization/Lang_.xml", """<root><entry name="hello">No code at all</entry></root>""");
        File.WriteAllBytes(Path.Combine(content.Path, "Localization/Assets/tr/flag.png"), TinyPng.Solid(4, 2, 200, 10, 10));
        // The root is set after the scope has been created by its field initialiser, so the
        // content folder of this test is the one in force.
        Resources.Root = content.Path;
    }

    public void Dispose()
    {
        // The scope closes first, in reverse order of creation, while the folder that
        // Resources.Root names still exists.
        scope.Dispose();
        content.Dispose();
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(content.Path, name), text);

    [Fact]
    public void Entries_are_trimmed_unescaped_found_at_any_depth_and_the_last_wins()
    {
        Language.SwitchLanguage("en");
        Assert.Equal("Hello", Language.Get("hello"));
        Assert.Equal("Deep", Language.Get("nested"));
        Assert.Equal("Salt & Pepper", Language.Get("amp"));
        Assert.Equal("<b>", Language.Get("lt"));
        Assert.Equal("\"hi\" 'x'", Language.Get("quote"));
        Assert.Equal("second", Language.Get("dup"));
        Assert.Equal("", Language.Get("empty"));
        Assert.Equal("After", Language.Get("after"));
        // A key that is not in the table comes back between exclamation marks, so a missing text
        // is visible on screen; an entry that exists but is empty gives an empty text.
        Assert.Equal("!!!ignored!!!", Language.Get("ignored"));
        Assert.Equal("!!!missing!!!", Language.Get("missing"));
        Assert.Equal(8, Language.currentEntrySheets.Count);
    }

    [Fact]
    public void A_scene_brings_its_own_texts_beside_the_files_in_the_current_language_until_the_next_scene()
    {
        Language.SwitchLanguage("tr");
        // The loader finds component types by name, so the game's assembly has to be registered
        // before a scene naming LanguageSetterText and Maintainer is loaded.
        Engine.Scene.Files.ComponentTypes.Register(typeof(Maintainer).Assembly);
        const string scene = """
            { "format": 1,
              "strings": { "en": { "clinic": "Riverside", "hello": "Hi there" }, "tr": { "clinic": "Nehir" } },
              "objects": [
                { "id": "label", "components": [ { "type": "Text" }, { "type": "LanguageSetterText", "fields": { "key": "clinic", "text": { "ref": "label" } } } ] },
                { "id": "services", "components": [ { "type": "Maintainer" } ] } ] }
            """;
        var world = Engine.Scene.Files.SceneLoader.LoadText(scene, "s.scene.json", new Engine.Time.GameClock(), 0);
        try
        {
            // The label made before the services took the scene's texts is shown them too.
            Assert.Equal("Nehir", world.FindById("label")!.GetComponent<Text>()!.text);
            // The scene has no Turkish "hello", so the file's text stays. In English it has one,
            // and "Hi there" takes the place of the file's "Hello".
            Assert.Equal("Merhaba", Language.Get("hello"));
            Language.SwitchLanguage("en");
            Assert.Equal(("Riverside", "Hi there"), (Language.Get("clinic"), Language.Get("hello")));
            Assert.Equal("Riverside", world.FindById("label")!.GetComponent<Text>()!.text);
        }
        finally
        {
            world.Unload();
        }
        // An empty set acts as a next scene without texts: "clinic" is unknown again and "hello"
        // returns to the file's text.
        Language.UseSceneStrings(new Dictionary<string, IReadOnlyDictionary<string, string>>());
        Assert.Equal(("!!!clinic!!!", "Hello"), (Language.Get("clinic"), Language.Get("hello")));
    }

    [Fact]
    public void A_code_in_capitals_is_lowered_loaded_and_stored()
    {
        Language.SwitchLanguage("EN");
        Assert.Equal("en", Language.currentLanguage);
        Assert.Equal("Hello", Language.Get("hello"));
        Assert.Equal("en", Global.language);
        Language.SwitchLanguage("tr");
        Assert.Equal("Merhaba", Language.Get("hello"));
        Assert.Equal("tr", Global.language);
    }

    [Theory]
    [InlineData("de")]                                        // no file
    [InlineData("x/../../Localization/evil")]                 // would reach another file of the folder
    [InlineData("en/../evil")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData(null)]
    public void Missing_files_and_codes_that_are_not_plain_give_an_empty_table_quietly(string? code)
    {
        // Clearing the log limits the check for warnings below to what the switch itself writes.
        scope.Log.Clear();
        Language.SwitchLanguage(code!);
        // A code without a table does not fall back to English, although Lang_en.xml has "hello".
        // The code is still lowered and stored as the current language, and null is stored as an
        // empty text.
        Assert.Empty(Language.currentEntrySheets);
        Assert.Equal("!!!hello!!!", Language.Get("hello"));
        Assert.Equal((code ?? "").ToLowerInvariant(), Global.language);
        Assert.Equal((code ?? "").ToLowerInvariant(), Language.currentLanguage);
        Assert.Empty(scope.Log.Warnings);
    }

    // A language file may be XML, text or have no extension; a code is looked up up to sixteen characters.
    [Theory]
    [InlineData("Lang_aa.txt", "aa", "Text")]
    [InlineData("Lang_bb", "bb", "Text")]
    [InlineData("Lang_abcdefghijklmnop.xml", "abcdefghijklmnop", "Text")]
    [InlineData("Lang_abcdefghijklmnopq.xml", "abcdefghijklmnopq", "!!!hello!!!")]
    public void Language_files_are_found_by_code(string file, string code, string hello)
    {
        // The file exists in every row, so the last one fails only through the length of its code:
        // a to p are sixteen letters, a to q seventeen.
        Write("Localization/" + file, """<root><entry name="hello">Text</entry></root>""");
        Language.SwitchLanguage(code);
        Assert.Equal(hello, Language.Get("hello"));
    }

    [Fact]
    public void An_empty_language_file_is_an_empty_table_without_a_warning()
    {
        Write("Localization/Lang_em.xml", "");
        scope.Log.Clear();
        Language.SwitchLanguage("em");
        Assert.Empty(Language.currentEntrySheets);
        Assert.Empty(scope.Log.Warnings);
    }

    [Fact]
    public void A_file_beyond_sixteen_million_characters_is_cut_off_at_the_limit()
    {
        // The padding alone is as long as the limit, 16 * 1024 * 1024 characters, so the first
        // entry lies before the cut and the second behind it. The cut text lacks its closing tag,
        // yet the entry already read is kept and a single warning is logged.
        var padding = new string(' ', 16 * 1024 * 1024);
        Write("Localization/Lang_big.xml", "<root><entry name=\"first\">First</entry>" + padding + "<entry name=\"late\">Late</entry></root>");
        scope.Log.Clear();
        Language.SwitchLanguage("big");
        Assert.Equal(("First", "!!!late!!!"), (Language.Get("first"), Language.Get("late")));
        Assert.Single(scope.Log.Warnings);
    }

    [Fact]
    public void The_same_scene_texts_again_or_none_after_none_switch_nothing()
    {
        Language.SwitchLanguage("en");
        // The scene is needed because the line that reports a switch is logged under the
        // maintainer's tag; counting those lines shows whether a switch took place.
        scope.Scene();
        var strings = new Dictionary<string, IReadOnlyDictionary<string, string>> { ["en"] = new Dictionary<string, string> { ["clinic"] = "Riverside" } };
        Language.UseSceneStrings(strings);
        Assert.Equal("Riverside", Language.Get("clinic"));
        scope.Log.Clear();
        // Handing over the same dictionary again adds no line. The empty set that follows does
        // change the texts and adds one; a second empty set adds none.
        Language.UseSceneStrings(strings);
        Assert.Empty(scope.Tagged(Maintainer.logTag));

        Language.UseSceneStrings(new Dictionary<string, IReadOnlyDictionary<string, string>>());
        Assert.Equal(["Language Changed To: en"], scope.Tagged(Maintainer.logTag));
        Assert.Equal("!!!clinic!!!", Language.Get("clinic"));
        Language.UseSceneStrings(new Dictionary<string, IReadOnlyDictionary<string, string>>());
        Assert.Single(scope.Tagged(Maintainer.logTag));
    }

    [Fact]
    public void Pictures_are_looked_up_only_for_a_key_and_a_plain_code()
    {
        Language.SwitchLanguage("tr");
        Assert.NotNull(Language.GetAsset("flag"));
        Assert.Null(Language.GetAsset(""));
        // As a path this would lead back to the same folder, where the flag exists, so null can
        // only come from the code not being plain.
        Language.SwitchLanguage("tr/../tr");
        Assert.Null(Language.GetAsset("flag"));
    }

    [Fact]
    public void Localisers_without_a_key_leave_their_text_and_picture_alone()
    {
        Language.SwitchLanguage("tr");
        var own = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero);
        Text text = null!;
        Image image = null!;
        LanguageSetterText textLocaliser = null!;
        scope.Scene((w, _) =>
        {
            var t = w.CreateObject("label");
            text = t.AddComponent<Text>();
            text.text = "Designer's text";
            textLocaliser = t.AddComponent<LanguageSetterText>();
            var i = w.CreateObject("picture");
            image = i.AddComponent<Image>();
            image.picture = own;
            i.AddComponent<LanguageSetterImage>();
        });
        // The switch runs the refresh over both localisers; neither has a key, so the text has to
        // stay and the picture has to be the very same sprite object.
        Language.SwitchLanguage("en");
        Assert.Equal("Designer's text", text.text);
        Assert.Same(own, image.picture);
        Assert.Same(text, textLocaliser.text); // found at creation all the same
    }

    [Fact]
    public void A_text_localiser_finds_a_text_added_after_it()
    {
        Language.SwitchLanguage("en");
        LanguageSetterText keyed = null!, plain = null!;
        var scene = scope.Scene((w, _) =>
        {
            keyed = w.CreateObject("keyed").AddComponent<LanguageSetterText>();
            plain = w.CreateObject("plain").AddComponent<LanguageSetterText>();
        });
        // When the localisers were created there was no Text beside them to find, so SetKey and
        // SetText have to look for it again when they are called.
        var keyedText = keyed.SceneObject.AddComponent<Text>();
        var plainText = plain.SceneObject.AddComponent<Text>();
        keyed.SetKey("hello");
        plain.SetText("Score: 5");
        Assert.Equal(("Hello", "Score: 5"), (keyedText.text, plainText.text));
    }

    [Fact]
    public void A_switch_refreshes_inactive_pictures_and_listeners_too()
    {
        Language.SwitchLanguage("en");
        LanguageSetterImage picture = null!;
        CountingListener listener = null!;
        scope.Scene((w, _) =>
        {
            var p = w.CreateObject("picture");
            p.AddComponent<Image>();
            picture = p.AddComponent<LanguageSetterImage>();
            picture.key = "flag";
            var l = w.CreateObject("listener");
            listener = l.AddComponent<CountingListener>();
        });
        // Both objects are switched off before the change of language, so a refresh that searched
        // only active objects would miss them and they would show the old language when turned on.
        picture.SceneObject.SetActive(false);
        listener.SceneObject.SetActive(false);
        Language.SwitchLanguage("tr");
        Assert.NotNull(picture.sp);
        // The switch to English ran before the listener existed, so the one call expected is the
        // one for Turkish.
        Assert.Equal(1, listener.Calls);
    }

    private sealed class CountingListener : Engine.Scene.Behaviour, ILanguageListener
    {
        public int Calls { get; private set; }

        public void OnLanguageChanged() => Calls++;
    }

    [Fact]
    public void A_DTD_is_refused_and_a_broken_file_keeps_what_came_before_the_fault()
    {
        // The whole file is refused because of its document type, so not even the entry is kept
        // with its entity left out; the table is empty.
        Write("Localization/Lang_xx.xml", """
            <?xml version="1.0"?>
            <!DOCTYPE lolz [<!ENTITY lol "lol"><!ENTITY lol2 "&lol;&lol;&lol;">]>
            <root><entry name="hello">&lol2;</entry></root>
            """);
        Language.SwitchLanguage("xx");
        Assert.Empty(Language.currentEntrySheets);

        // The fault lies in the closing tag of the second entry: "a" was complete by then and
        // stays, while the unfinished "b" is dropped.
        Write("Localization/Lang_yy.xml", """<root><entry name="a">A</entry><entry name="b">B</broken></root>""");
        Language.SwitchLanguage("yy");
        Assert.Equal("A", Language.Get("a"));
        Assert.Equal("!!!b!!!", Language.Get("b"));
        // One warning for each of the two files; the filter on the message leaves out warnings
        // about anything else.
        Assert.Equal(2, scope.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("language file", StringComparison.Ordinal)));
    }

    [Fact]
    public void Markup_inside_an_entry_stays_text_and_entries_nested_in_an_entry_count_too()
    {
        Write("Localization/Lang_zz.xml", """
            <root>
              <entry name="bold">Tap <b>here</b> &amp;amp; go</entry>
              <entry name="outer">Outer <entry name="inner">Inner</entry></entry>
              <entry name="later">Later</entry>
              <entry name="noted">Tap <b>here<!-- a translator's note --><?hint loud?></b></entry>
            </root>
            """);
        scope.Log.Clear();
        Language.SwitchLanguage("zz");
        Assert.Equal("Tap <b>here</b> & go", Language.Get("bold"));
        // The outer entry takes its whole content as text, including the inner entry's markup.
        // Reading must still go into that content and then on past it, or "inner" and "later"
        // would be lost; with "bold" and "noted" that makes five.
        Assert.Equal("Inner", Language.Get("inner"));
        Assert.Equal("Outer <entry name=\"inner\">Inner</entry>", Language.Get("outer"));
        Assert.Equal("Later", Language.Get("later"));
        Assert.Equal("Tap <b>here</b>", Language.Get("noted")); // notes and instructions are no part of the text
        Assert.Equal(5, Language.currentEntrySheets.Count);
        Assert.DoesNotContain(scope.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("&amp;lt;", "&lt;")]   // one pass: "&amp;" is replaced last
    [InlineData("a &gt; b", "a > b")]
    public void UnescapeXML_replaces_in_its_order(string? input, string? expected)
    {
        // An extension method can be called on null, and null comes back as null. In the third row
        // the less-than replacement finds nothing at first, then the ampersand is restored and no
        // further pass decodes the result.
        Assert.Equal(expected, input.UnescapeXML());
    }

    [Fact]
    public void A_switch_refreshes_every_localiser_through_the_maintainer()
    {
        Language.SwitchLanguage("en");
        LanguageSetterText keyed = null!, erased = null!, overridden = null!, hidden = null!;
        LanguageSetterImage picture = null!;
        var scene = scope.Scene((w, _) =>
        {
            // The Text is added before its localiser, and the key is set while the scene is still
            // being built, so the English text is already there once Scene returns.
            LanguageSetterText Localiser(string name, string key)
            {
                var o = w.CreateObject(name);
                o.AddComponent<Text>();
                var l = o.AddComponent<LanguageSetterText>();
                l.key = key;
                return l;
            }
            keyed = Localiser("keyed", "hello");
            erased = Localiser("erased", "hello");
            overridden = Localiser("overridden", "hello");
            hidden = Localiser("hidden", "hello");
            var p = w.CreateObject("picture");
            p.AddComponent<Image>();
            picture = p.AddComponent<LanguageSetterImage>();
            picture.key = "flag";
        });
        Assert.Equal("Hello", keyed.text!.text);
        Assert.Null(picture.GetComponent<Image>()!.picture);   // no English picture
        // Erasing the key cuts the label off from later switches, so the score survives. SetText
        // without it keeps the key, and the next switch writes the translation over the temporary
        // text.
        erased.SetText("Score: 5", eraseKey: true);
        overridden.SetText("temporary");
        hidden.SceneObject.SetActive(false);
        scope.Log.Clear();

        Language.SwitchLanguage("tr");

        Assert.Equal(["Language Changed To: tr"], scope.Tagged(Maintainer.logTag));
        Assert.Equal("Merhaba", keyed.text.text);
        Assert.Equal("Score: 5", erased.text!.text);
        Assert.Equal("Merhaba", overridden.text!.text);
        Assert.Equal("Merhaba", hidden.text!.text);
        var sprite = Assert.IsType<Sprite>(picture.sp);
        Assert.Same(sprite, picture.GetComponent<Image>()!.picture);
        // Size and colour are those of the flag written in the constructor, 4 x 2 pixels in one
        // red. The sprite covers the whole texture, and the pixel checked is the corner opposite
        // the pivot.
        Assert.Equal((4, 2), (sprite.texture.Width, sprite.texture.Height));
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.rect);
        Assert.Equal(Vector2.Zero, sprite.pivot); // the lower-left corner
        Assert.Equal(new Color32(200, 10, 10, 255), sprite.texture.GetPixel(3, 1));

        Language.SwitchLanguage("en");
        // English has no flag, so the switch back has to clear both the localiser's sprite and the
        // image, or the Turkish flag would stay on screen.
        Assert.Null(picture.sp);
        Assert.Null(picture.GetComponent<Image>()!.picture);
    }
}

/// <summary>
/// Guards the real translations: a key added to one language has to be added to the other. No
/// content root is set here, so the files come from the one the scope works with.
/// </summary>
[Collection("Static state")]
public sealed class ShippedLanguageFilesTests
{
    [Fact]
    public void English_and_Turkish_have_the_same_keys_and_no_empty_texts()
    {
        using var scope = new ServicesScope();
        var tables = new Dictionary<string, Dictionary<string, string>>();
        foreach (var code in Global.languages)
        {
            var text = Resources.LoadText("Localization/Lang_" + code, ".xml");
            Assert.NotNull(text);
            // Parsed strictly because the game's own reader keeps what comes before a fault; a
            // broken file would otherwise only show up as a shorter table.
            XDocument.Parse(text); // well-formed
            Language.SwitchLanguage(code);
            // This keeps the table itself and not a copy, so the comparison below relies on each
            // switch putting a new dictionary in place; one that was refilled would be compared
            // with itself.
            tables[code] = Language.currentEntrySheets;
            Assert.NotEmpty(Language.currentEntrySheets);
            Assert.DoesNotContain(Language.currentEntrySheets, e => e.Value.Length == 0);
        }
        // Keys are sorted before comparing, so the two files may list their entries in a different
        // order.
        Assert.Equal(tables["en"].Keys.Order(), tables["tr"].Keys.Order());
    }
}
