/*
 * Checks that parsed JSON can be read without guarding each step: a missing field, wrong type or
 * bad index gives a null node or the caller's default and does not throw. Malformed text is
 * reported by the parser alone, through the node's Error or through TryParse. Most tests read one
 * shared sample document, which they never change.
 */
using Ward.Engine.Json;

namespace Ward.Engine.Tests.Json;

public sealed class JsonDataTests
{
    private static readonly JsonData Data = JsonNodeReader.Parse("""
    {
      "name": "Radiology", "price": 250, "ratio": 0.75, "unlocked": true, "big": 12345678901,
      "quoted": "42", "quotedBool": "true", "nothing": null,
      "levels": [ { "capacity": 3 }, { "capacity": 4 } ],
      // comments and trailing commas are allowed in hand-edited files
      "tags": [ "a", "b", ],
    }
    """);

    [Fact]
    public void Fields_and_elements_read_with_their_types()
    {
        Assert.True(Data.IsObject);
        Assert.Equal("Radiology", Data["name"].AsString());
        Assert.Equal(250, Data["price"].AsInt());
        Assert.Equal(0.75f, Data["ratio"].AsFloat());
        Assert.True(Data["unlocked"].AsBool());
        Assert.Equal(12345678901L, Data["big"].AsLong());
        Assert.Equal(4, Data["levels"][1]["capacity"].AsInt());
        Assert.Equal(2, Data["tags"].Count);
        // The count covers the top-level fields, including the one whose value is null.
        Assert.Equal(10, Data.Count);
        Assert.Equal("name", Data.Keys[0]);
        Assert.True(Data.Has("nothing"));
        Assert.True(Data["nothing"].IsNull);
        // Exists tells a field that is present but null from one that is absent; IsNull is true
        // for both.
        Assert.True(Data["nothing"].Exists);
    }

    /// <summary>
    /// The default of -1 differs from every stored number, so it shows where a conversion was
    /// refused. 0.75 is cut to 0 as an int, 12345678901 does not fit an int and gives the default,
    /// and the quoted "42" is still read as a number.
    /// </summary>
    [Theory]
    // field, AsInt, AsFloat, AsBool, AsString (each with a default of -1 / -1 / true / "?")
    [InlineData("missing", -1, -1f, true, "?")]
    [InlineData("nothing", -1, -1f, true, "?")]
    [InlineData("name", -1, -1f, true, "Radiology")]
    [InlineData("price", 250, 250f, true, "250")]
    [InlineData("ratio", 0, 0.75f, true, "0.75")]
    [InlineData("unlocked", -1, -1f, true, "true")]
    [InlineData("quoted", 42, 42f, true, "42")]
    [InlineData("quotedBool", -1, -1f, true, "true")]
    [InlineData("levels", -1, -1f, true, "?")]
    [InlineData("big", -1, 12345678901f, true, "12345678901")]
    public void Missing_fields_and_wrong_types_give_the_default_without_throwing(string field, int i, float f, bool b, string s)
    {
        var node = Data[field];
        Assert.Equal(i, node.AsInt(-1));
        Assert.Equal(f, node.AsFloat(-1f));
        Assert.Equal(b, node.AsBool(true));
        Assert.Equal(s, node.AsString("?"));
    }

    [Fact]
    public void Lookups_through_missing_and_wrong_nodes_stay_null()
    {
        // A failed lookup returns a node that can itself be indexed, so a long chain needs no
        // check in the middle.
        Assert.True(Data["missing"]["deeper"][3].IsNull);
        Assert.False(Data["missing"].Exists);
        Assert.True(Data["name"]["x"].IsNull);
        Assert.True(Data["levels"][-1].IsNull);
        Assert.True(Data["levels"][2].IsNull);
        // An object has no positions, so a numeric index finds nothing even though it has fields.
        Assert.True(Data[0].IsNull);
        Assert.Empty(Data["name"].Keys);
        Assert.Equal(0, Data["price"].Count);
        Assert.False(Data["levels"].Has("capacity"));
        Assert.False(Data["unlocked"].AsBool(true) == false);
        Assert.Equal(0, JsonData.Null.AsInt());
    }

    [Theory]
    [InlineData("{ \"a\": ")]
    [InlineData("{ a: 1 }")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{ \"a\": \"\\ud800\" }")]  // half of a surrogate pair: parses, but the string could never be read
    [InlineData("{ \"\\udc00\": 1 }")]
    public void Only_parsing_reports_malformed_text(string? text)
    {
        // Parse does not throw, even for null: it returns a null node that carries the error and
        // reads like any other missing value.
        var node = JsonNodeReader.Parse(text);
        Assert.True(node.IsNull);
        Assert.False(string.IsNullOrEmpty(node.Error));
        Assert.Equal(0, node["a"].AsInt());
        Assert.False(JsonNodeReader.TryParse(text, out _, out var error));
        Assert.NotNull(error);
        // A success after the failures must give a null error, so callers can test either the
        // result or the error.
        Assert.True(JsonNodeReader.TryParse("[1, 2]", out var ok, out var none));
        Assert.Null(none);
        Assert.Equal(2, ok[1].AsInt());
    }

    [Fact]
    public void A_key_that_no_field_can_have_finds_nothing()
    {
        // Half a surrogate pair is not valid text, so no parsed key can match it; the lookup must
        // answer "not found" instead of failing on the conversion.
        Assert.True(Data["\ud800"].IsNull);
        // A text (made in memory) holding the half itself is refused by the parser.
        Assert.False(JsonNodeReader.TryParse("{ \"a\": \"" + '\ud800' + "\" }", out _, out var error));
        Assert.NotNull(error);
        Assert.False(Data.Has("\udc00x"));
    }
}
