/*
 * Feeds seeded fuzz inputs to four readers and fails when one throws or breaks a promise about its
 * result. Each test builds valid samples, hands them with format tokens to a Fuzzer, and passes
 * Run a property, so any exception or failed assertion is reported with its seed and iteration.
 * The preferences are process-wide static state, which is why the class sits in the shared
 * collection and switches to the memory store around each test. Walk and IsWellFormed support the
 * properties, while Defaults gives the game-data test its starting record.
 */
using System.Text;
using Ward.Engine.Json;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Services;

namespace Ward.Game.Tests.Fuzzing;

/// <summary>
/// The readers of stored and shipped data never throw on any input: the cipher of the secured
/// preferences, the game-data record, the language files and the JSON node readers. Seeds are fixed;
/// WARD_FUZZ_ITERATIONS runs them longer.
/// </summary>
[Collection("Static state")]
[Trait("Category", "Fuzz")]
public sealed class ReaderFuzzTests : IDisposable
{
    private const string Password = "qorv";

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts from this setup, whatever ran
    /// before it.
    /// </summary>
    public ReaderFuzzTests()
    {
        Prefs.UseMemory();
        SecuredPrefs.useSecure = true;
    }

    /// <summary>
    /// Selects the memory store again, so values written by the test's last input are not what the
    /// next class in the collection starts with.
    /// </summary>
    public void Dispose() => Prefs.UseMemory();

    [Fact]
    public void Decrypt_returns_a_text_for_any_input_and_deciphers_what_Encrypt_made()
    {
        string[] plain = ["level", "1", "en", "True", "", "şğü İ", new string('x', 300), "{\"a\":1}"];
        // Samples are encrypted under the same password the property decrypts with, so lightly
        // mutated inputs stay close to real ciphertext. The tokens add padding, alphabet signs and
        // characters outside Base64.
        var fuzzer = new Fuzzer(1001, plain.Select(p => SecuredPrefs.Encrypt(p, Password)),
            ["=", "==", "+", "/", "VmVsdmV0T3R0ZXJEdW5l", "AAAAAAAA", "\u00e9", " "]);
        fuzzer.Run(Fuzzer.Iterations(3000), text =>
        {
            Assert.NotNull(SecuredPrefs.Decrypt(text, Password));
            // The input doubles as the password here, so empty, very long and non-ASCII passwords
            // are tried too.
            Assert.NotNull(SecuredPrefs.Decrypt(text, text));
            // Whatever text goes in (lone surrogates aside, which UTF-8 cannot hold) comes back out.
            if (IsWellFormed(text)) Assert.Equal(text, SecuredPrefs.Decrypt(SecuredPrefs.Encrypt(text, Password), Password));
        });
    }

    [Fact]
    public void Game_data_reads_any_stored_text_into_whole_lists_and_keeps_an_unreadable_one()
    {
        var sample = new GameData
        {
            upgradeDataProperties = [new() { roomType = RoomTypes.Radiology, speedLevel = 2, capacityLevel = 3 }],
            roomDataProperties = [new() { id = 3, isUnlocked = true, isSetted = true, price = 12.5f }, new() { id = 4 }],
            completedTutorials = ["take_patient", "goto_med_exam"],
        }.ToJson();
        // With json on, about a third of the sample-based inputs are first changed as trees, which
        // keeps them parseable with wrong kinds or missing members. Of 3000 inputs about 375 are
        // random bytes and roughly 875 begin with a tree change.
        var fuzzer = new Fuzzer(1002, [sample, new GameData().ToJson()],
            ["null", "true", "-1", "1e999", "\"\\u0000\"", "[", "]", "{", "}", "\"type\":", "\"price\":", ",", "NaN", "\"Infinity\""], json: true);
        fuzzer.Run(Fuzzer.Iterations(3000), text =>
        {
            // Every input needs a store without leftovers: a backup kept from an earlier input
            // would fail the comparison at the end of this property.
            Prefs.UseMemory();
            Prefs.SetString(GameData.Key, text);
            var data = Defaults();
            data.GetData();

            // Assert.All also fails on a null list, so these three lines check the lists
            // themselves as well as their items.
            Assert.All(data.upgradeDataProperties, Assert.NotNull);
            Assert.All(data.roomDataProperties, Assert.NotNull);
            Assert.All(data.completedTutorials, Assert.NotNull);
            // What is stored afterwards reads back as the record in memory.
            var reread = Defaults();
            // Starts from the same defaults as the first record, so a difference can come only
            // from what is stored after the first read.
            reread.GetData();
            Assert.Equal(data.ToJson(), reread.ToJson());
            if (Prefs.HasKey(GameData.UnreadableBackupKey)) Assert.Equal(text, Prefs.GetString(GameData.UnreadableBackupKey));
        });
    }

    [Fact]
    public void Language_files_of_any_content_fill_the_table_with_texts_only()
    {
        const string sample = """
            <?xml version="1.0" encoding="utf-8"?>
            <language code="en">
              <group>
                <entry name="play">  Play  </entry>
                <entry name="amp">Tom &amp;amp; Jerry</entry>
                <entry id="lt">&amp;lt;b&amp;gt;</entry>
              </group>
              <entry name="cdata"><![CDATA[<not a tag>]]></entry>
              <entry name="play">Again</entry>
              <entry>no key</entry>
            </language>
            """;
        // The first sample mixes nested and direct entries, a repeated key, a CDATA section,
        // doubly escaped text and an entry without a key. The second has an entry as its root.
        var fuzzer = new Fuzzer(1003, [sample, "<entry k=\"a\">b</entry>"],
            ["<", ">", "</entry>", "<entry a=\"\">", "<!DOCTYPE l [<!ENTITY e \"x\">]>", "&e;", "&amp;", "&#0;", "&#x110000;",
             "<![CDATA[", "]]>", "<?xml version=\"1.0\"?>", "<!--", "-->", "xmlns:a=\"u\"", "\"", "'"]);
        fuzzer.Run(Fuzzer.Iterations(3000), text =>
        {
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            Language.ReadEntries(text, entries);
            foreach (var (key, value) in entries)
            {
                Assert.NotNull(key);
                Assert.NotNull(value);
            }
        });
    }

    [Fact]
    public void Json_nodes_and_the_toolkit_readers_answer_every_typed_read_of_any_text()
    {
        // The numbers sit at type limits: 1e40 is beyond float, and the long value is the largest
        // there is. The token ending in 808 is one above it.
        const string sample = """
            { "name": "desk", "count": 3, "price": 12.5, "big": 1e40, "neg": -7, "text": "42", "flag": true,
              "nothing": null, "list": [1, "2", 3.5, false, null, {"x": [ ]}], "nested": {"a": {"b": "c"}}, "long": 9223372036854775807 }
            """;
        var fuzzer = new Fuzzer(1004, [sample, "[]", "0", "\"s\""],
            ["null", "true", "false", "-0", "1e999", "-1e999", "\"\\ud800\"", "9223372036854775808", "[", "]", "{", "}", "/*", "*/", "//", ","], json: true);
        fuzzer.Run(Fuzzer.Iterations(3000), text =>
        {
            var ok = JsonNodeReader.TryParse(text, out var root, out var error);
            // A parse either succeeds without an error or fails with one, and Parse must agree
            // with TryParse through Exists.
            Assert.Equal(ok, error is null);
            Assert.Equal(ok, JsonNodeReader.Parse(text).Exists);
            // The budget is shared by reference across the whole recursion, so an input with
            // thousands of repeated pieces costs at most 2000 node visits.
            var budget = 2000;
            Walk(root, ref budget);
        });
    }

    /// <summary>Every read a caller can make of a node and of its children, down to a node budget.</summary>
    internal static void Walk(JsonData node, ref int budget)
    {
        if (--budget < 0) return;
        _ = (node.AsString(), node.AsInt(), node.AsLong(), node.AsFloat(), node.AsDouble(), node.AsBool(), node.RawText, node.ToString());
        // Missing names, out-of-range indexes and lone surrogates are asked of every kind of node,
        // scalars included, and must answer without throwing.
        _ = (node.IsNull, node.IsObject, node.IsArray, node.IsString, node.IsNumber, node.IsBool, node.Count, node["missing"], node[-1], node[int.MaxValue], node["\uD800"], node.Has("\uDC00"));
        foreach (var key in node.Keys)
        {
            Assert.True(node.Has(key));
            // The toolkit's tolerant readers over the same field.
            _ = (UtilScript.GetString(key, node), UtilScript.GetInt(key, node), UtilScript.GetInt(key, node, catcher: true),
                UtilScript.GetIntAsBool(key, node), UtilScript.GetBool(key, node), UtilScript.GetFloat(key, node), UtilScript.GetLong(key, node));
            Walk(node[key], ref budget);
        }
        foreach (var child in node.Elements) Walk(child, ref budget);
    }

    /// <summary>
    /// Room 3 is also in the sample while 2 is not, and neither room type here is the sample's, so
    /// stored items both match and miss the defaults.
    /// </summary>
    private static GameData Defaults() => new()
    {
        upgradeDataProperties = [new() { roomType = RoomTypes.MedicalExamination }, new() { roomType = RoomTypes.CashDesk }],
        roomDataProperties = [new() { id = 2, isUnlocked = true }, new() { id = 3 }],
    };

    private static bool IsWellFormed(string text)
    {
        try
        {
            // The strict encoder throws on a lone surrogate, where the default one would
            // substitute a replacement character and make the round trip differ.
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException) { return false; }
    }
}
