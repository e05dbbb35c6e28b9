/*
 * Pins down how JsonRecords turns plain record classes into JSON text and back. The nested classes
 * are the records: some shaped like saved progress, others built to show field order across
 * inheritance and which members are stored. Writing is checked against exact text, reading against
 * field values, and the two are then joined in round trips. The last tests separate bad text,
 * which TryFromJson reports through its result, from null arguments, which throw.
 */
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Storage;

public sealed class JsonRecordsTests
{
    /// <summary>
    /// The numbers are what gets stored, so Ward is written as 2; renumbering a member would change
    /// the meaning of text already written.
    /// </summary>
    public enum Kind { Room = 0, Hall = 1, Ward = 2 }

    public sealed class Upgrade
    {
        public Kind type;
        public Kind roomType;
        public int speedLevel;
        public int capacityLevel;
    }

    public sealed class Unlock
    {
        public int id;
        public bool isUnlocked;
        public bool isSetted;
        public float price;
    }

    public sealed class Progress
    {
        public List<Upgrade> upgradeDataProperties = [];
        public List<Unlock> roomDataProperties = [];
        public List<string> completedTutorials = [];
    }

    // Declared before its base class: the base's fields still come first.
    public sealed class Grandchild : Middle
    {
        public int c = 3;
    }

    public class Middle : Root
    {
        public int b = 2;
    }

    public class Root
    {
        public int a = 1;
    }

    public class Base
    {
        public int first = 1;
        public int second = 2;
    }

    /// <summary>
    /// Mixes the stored field third with members that must stay out of the text: two computed
    /// properties, a settable one, a field marked NonSerialized and a private field.
    /// </summary>
    public sealed class Derived : Base
    {
        public int third = 3;
        public int Computed => third * 2;
        public int Property { get; set; } = 9;
        [NonSerialized] public int notStored = 4;
        private int hidden = 5;
        /// <summary>
        /// Lets the test see the private field, to prove that reading left it at 5.
        /// </summary>
        public int Hidden => hidden;
    }

    [Fact]
    public void Record_is_written_field_by_field_in_declaration_order_with_enums_as_integers()
    {
        var progress = new Progress
        {
            upgradeDataProperties = [new() { type = Kind.Room, roomType = Kind.Ward, speedLevel = 2, capacityLevel = 1 }],
            roomDataProperties = [new() { id = 7, isUnlocked = true, isSetted = false, price = 12.5f }],
            completedTutorials = ["lets_start"],
        };
        Assert.Equal(
            """{"upgradeDataProperties":[{"type":0,"roomType":2,"speedLevel":2,"capacityLevel":1}],"roomDataProperties":[{"id":7,"isUnlocked":true,"isSetted":false,"price":12.5}],"completedTutorials":["lets_start"]}""",
            JsonRecords.ToJson(progress));
    }

    [Fact]
    public void Base_class_fields_come_first_and_properties_and_non_serialized_fields_are_left_out()
    {
        Assert.Equal("""{"first":1,"second":2,"third":3}""", JsonRecords.ToJson(new Derived()));
        Assert.Equal("""{"a":1,"b":2,"c":3}""", JsonRecords.ToJson(new Grandchild()));
        // The members arrive out of order and second is missing, so it keeps its initial 2. The
        // values 40, 90 and 50 name members that are not stored and are ignored, leaving 4, 9 and
        // 5.
        var read = JsonRecords.FromJson<Derived>("""{"third":30,"first":10,"notStored":40,"Property":90,"hidden":50}""");
        Assert.Equal((10, 2, 30, 4, 9, 5), (read.first, read.second, read.third, read.notStored, read.Property, read.Hidden));
    }

    /// <summary>
    /// Covers the smallest positive float, both ends of the range, and NaN and infinity, which JSON
    /// has no number form for.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(123456.79f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-3.4028235E+38f)]
    [InlineData(1e-7f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Float_reads_back_to_the_same_float(float price)
    {
        var back = JsonRecords.FromJson<Unlock>(JsonRecords.ToJson(new Unlock { price = price }));
        // Compares bit patterns, so a result that is merely close fails and NaN is held to the
        // same pattern.
        Assert.Equal(BitConverter.SingleToInt32Bits(price), BitConverter.SingleToInt32Bits(back.price));
    }

    [Fact]
    public void Reading_skips_unknown_members_and_keeps_initial_values_of_missing_ones()
    {
        // Unknown members appear at both levels, and extra holds an object with an array inside,
        // which has to be skipped as a whole for the reader to reach roomDataProperties.
        var read = JsonRecords.FromJson<Progress>("""
            {"version": 3, "extra": {"nested": [1, 2]},
             "roomDataProperties": [{"id": 4, "isUnlocked": true, "colour": "red"}]}
            """);
        Assert.Empty(read.upgradeDataProperties);
        Assert.Empty(read.completedTutorials);
        var room = Assert.Single(read.roomDataProperties);
        Assert.Equal((4, true, false, 0f), (room.id, room.isUnlocked, room.isSetted, room.price));
    }

    [Fact]
    public void Round_trip_keeps_the_whole_record()
    {
        var progress = new Progress
        {
            upgradeDataProperties = [new() { roomType = Kind.Hall, speedLevel = 3, capacityLevel = 4 }, new() { roomType = Kind.Ward, speedLevel = 1, capacityLevel = 1 }],
            roomDataProperties = [new() { id = 1, isSetted = true, price = 250.75f }, new() { id = 2 }],
            completedTutorials = ["lets_start", "take_patient"],
        };
        var text = JsonRecords.ToJson(progress);
        // The record classes define no value equality, so the texts are compared instead. A value
        // lost in reading, such as speedLevel 3, would be written the second time as its initial 0
        // and show up as a difference.
        Assert.Equal(text, JsonRecords.ToJson(JsonRecords.FromJson<Progress>(text)));
    }

    /// <summary>
    /// The cases include text cut off before its closing brace, an array where an object is
    /// expected, and values of the wrong type, such as 1.5 for an int. The word null is valid JSON
    /// but yields no record, so it is refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{"id": "seven"}""")]
    [InlineData("""{"id": 1.5}""")]
    [InlineData("""{"isUnlocked": "true"}""")]
    [InlineData("""{"id": 1""")]
    [InlineData("[1, 2]")]
    public void Bad_text_is_reported_not_thrown(string json)
    {
        Assert.False(JsonRecords.TryFromJson<Unlock>(json, out var record, out var error));
        Assert.Null(record);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_sound_text_is_read_without_an_error_and_no_record_at_all_is_refused_by_name()
    {
        Assert.True(JsonRecords.TryFromJson<Unlock>("""{"id":4,"price":2.5}""", out var unlock, out var error));
        Assert.Equal((4, 2.5f, ""), (unlock.id, unlock.price, error));
        // A null argument is a caller's mistake and throws. Checking ParamName ties the test to
        // the parameter names record and json.
        Assert.Equal("record", Assert.Throws<ArgumentNullException>(() => JsonRecords.ToJson(null!)).ParamName);
        Assert.Equal("json", Assert.Throws<ArgumentNullException>(() => JsonRecords.FromJson<Unlock>(null!)).ParamName);
    }
}
