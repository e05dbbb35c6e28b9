/*
 * Feeds one-line JSON scenes to SceneLoader and checks either the value that lands in a
 * component's field or the exact text of the reported problem. Scene builds the text around one
 * field and one raw JSON value; Read loads it and fetches the field by reflection, while the
 * failure tests pass it to CheckText and look at Problems. The component types must be registered
 * before a scene naming them is loaded, which the constructor does. The types after the test class
 * are the fixtures: their names and field names are the keys written in the JSON and quoted in the
 * expected messages, so renaming one means changing the rows that use it.
 */
using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Time;

namespace Ward.Engine.Tests.Scene.Files;

/// <summary>
/// Every kind of value a field can take in a scene file, as a designer writes it, and the message for each way
/// of writing it wrong. One component, <see cref="ValueHolder"/>, has a field of each type.
/// </summary>
public sealed class SceneValueTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so this runs many times with
    /// the same assembly and relies on repeated registration being harmless.
    /// </summary>
    public SceneValueTests() => ComponentTypes.Register(typeof(ValueHolder).Assembly);

    private static string Scene(string field, string json) =>
        $$"""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "ValueHolder", "fields": { "{{field}}": {{json}} } } ] }, { "id": "b", "components": [ { "type": "Room" }, { "type": "Pickup" } ] } ] }""";

    /// <summary>
    /// Returns the field boxed, so an int? without a value comes back as plain null. GetField with
    /// only a name finds public fields; a misspelt name gives null and ends in a
    /// NullReferenceException, not in a failed assertion.
    /// </summary>
    private static object? Read(string field, string json)
    {
        var world = SceneLoader.LoadText(Scene(field, json), "t.json", new GameClock(), 0);
        var holder = world.FindById("a")!.GetComponent<ValueHolder>()!;
        return typeof(ValueHolder).GetField(field)!.GetValue(holder);
    }

    /// <summary>
    /// The casts give each expected value the type of its field, as both sides are compared as
    /// objects. 9007199254740993 is 2^53 + 1, which a double cannot hold, so it shows that a long
    /// is not read by way of one. For AccessFlags, 6 is 2 + 4, Write and Share. In "#FF8800" the
    /// bytes are divided by 255: 255 gives 1, 0x88 (136) gives about 0.533, and the unwritten alpha
    /// becomes 1.
    /// </summary>
    public static TheoryData<string, string, object?> Good => new()
    {
        { "whole", "4", 4 },
        { "whole", "-7", -7 },
        { "big", "9007199254740993", 9007199254740993L },
        { "small", "-300", (short)-300 },
        { "octet", "255", (byte)255 },
        { "signedOctet", "-128", (sbyte)-128 },
        { "unsignedSmall", "65535", (ushort)65535 },
        { "unsigned", "4000000000", 4000000000u },
        { "unsignedBig", "18446744073709551615", ulong.MaxValue },
        { "real", "0.8", 0.8f },
        { "real", "3", 3f },
        { "precise", "1e300", 1e300 },
        { "money", "0.1", 0.1m },
        { "flag", "true", true },
        { "flag", "false", false },
        { "text", "\"Open\"", "Open" },
        { "text", "null", null },
        { "mood", "\"Angry\"", Mood.Angry },
        { "mood", "1", Mood.Worried },
        { "access", "\"Read, Write\"", AccessFlags.Read | AccessFlags.Write },
        { "access", "6", AccessFlags.Write | AccessFlags.Share },
        { "flat", "[1, 2]", new Vector2(1, 2) },
        { "place", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "four", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "tint", "\"#FF8800\"", new Color(1, 0x88 / 255f, 0, 1) },
        { "tint", "[1, 0.5, 0]", new Color(1, 0.5f, 0, 1) },
        { "tint", "[1, 0.5, 0, 0.25]", new Color(1, 0.5f, 0, 0.25f) },
        { "maybe", "3", 3 },
        { "maybe", "null", null },
        { "seat", "{ \"offset\": [1, 2], \"taken\": true }", new Seat { offset = new Vector2(1, 2), taken = true } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Each_kind_of_value_is_read_as_written(string field, string json, object? expected) => Assert.Equal(expected, Read(field, json));

    [Fact]
    public void Lists_arrays_turns_and_references_are_read_to_any_depth()
    {
        Assert.Equal([1, 2, 3], (List<int>)Read("numbers", "[1, 2, 3]")!);
        Assert.Equal([4, 5], (int[])Read("array", "[4, 5]")!);
        // The field starts as [0], so neither the empty array here nor the null below can pass by
        // being left untouched.
        Assert.Empty((int[])Read("array", "[]")!);
        Assert.Null(Read("array", "null"));
        var nested = (List<List<int>>)Read("nested", "[[1], [], [2, 3]]")!;
        Assert.Equal([[1], [], [2, 3]], nested);
        Assert.Equal([1, null], (List<int?>)Read("maybes", "[1, null]")!);
        var turn = (Quaternion)Read("turn", "[0, 90, 0]")!;
        // The angle goes from degrees to a quaternion and back, which costs some precision, hence
        // the comparison to three decimals.
        Assert.Equal(90, EulerMath.ToEuler(turn).Y, 3);

        // The four elements cover the ways to pick a component for a list of Component: without
        // "component" the result is the Room, the first one listed for b; a name picks that one;
        // "Transform" gives the object's transform; and null stays a null element.
        var world = SceneLoader.LoadText(Scene("targets", """[ { "ref": "b" }, { "ref": "b", "component": "Pickup" }, { "ref": "b", "component": "Transform" }, null ]"""), "t.json", new GameClock(), 0);
        var b = world.FindById("b")!;
        Assert.Equal([b.GetComponent<Room>(), b.GetComponent<Pickup>(), b.Transform, null], world.FindById("a")!.GetComponent<ValueHolder>()!.targets);

        world = SceneLoader.LoadText(Scene("spot", """{ "ref": "b", "component": "Transform" }"""), "t.json", new GameClock(), 0);
        Assert.Same(world.FindById("b")!.Transform, world.FindById("a")!.GetComponent<ValueHolder>()!.spot);
        // The component of a reference may also be written with its namespace, as the type of a
        // component can.
        world = SceneLoader.LoadText(Scene("room", """{ "ref": "b", "component": "Ward.Engine.Tests.Scene.Files.Room" }"""), "t.json", new GameClock(), 0);
        Assert.Same(world.FindById("b")!.GetComponent<Room>(), world.FindById("a")!.GetComponent<ValueHolder>()!.room);
    }

    /// <summary>
    /// An empty message marks a value that must be accepted. Several numbers are wrong only by
    /// range: 3000000000 is over int's 2147483647, 1e39 over float's roughly 3.4e38, 1e30 over
    /// decimal's roughly 7.9e28. A quoted value is cut after 40 characters: the 43-character string
    /// loses "xyz" to an ellipsis, and the one of exactly 40 is shown whole. A comma-separated pair
    /// of names is refused for Mood though AccessFlags, which has [Flags], takes one. A Dictionary
    /// field refuses {} but accepts null.
    /// </summary>
    public static TheoryData<string, string, string> Bad => new()
    {
        { "whole", "1.5", "expected a whole number, got 1.5" },
        { "whole", "3000000000", "expected a whole number, got 3000000000" },
        { "whole", "\"4\"", "expected a whole number, got \"4\"" },
        { "whole", "\"0123456789012345678901234567890123456789xyz\"", "expected a whole number, got \"0123456789012345678901234567890123456789…\"" },
        { "whole", "\"0123456789012345678901234567890123456789\"", "expected a whole number, got \"0123456789012345678901234567890123456789\"" },
        { "big", "18446744073709551615", "expected a whole number, got 18446744073709551615" },
        { "small", "40000", "expected a whole number that fits a Int16, got 40000" },
        { "unsignedBig", "-1", "expected a whole number that fits a UInt64, got -1" },
        { "real", "1e39", "expected a number, got 1e39" },
        { "real", "true", "expected a number, got true" },
        { "precise", "\"x\"", "expected a number, got \"x\"" },
        { "precise", "1e400", "expected a number, got 1e400" },
        { "mood", "\"Worried, Angry\"", "expected one of Calm, Worried, Angry (or its number), got \"Worried, Angry\"" },
        { "letter", "\"a\"", "a field of type Char cannot be set in a scene file" },
        { "shape", "{}", "a field of type Shape cannot be set in a scene file" },
        { "chime", "\"bell\"", "a field of type Chime cannot be set in a scene file" },
        { "money", "1e30", "expected a number, got 1e30" },
        { "flag", "1", "expected true or false, got 1" },
        { "flag", "null", "expected true or false, got null" },
        { "text", "3", "expected a string, got 3" },
        { "text", "false", "expected a string, got false" },
        { "text", "{}", "expected a string, got an object" },
        { "mood", "\"9\"", "expected one of Calm, Worried, Angry (or its number), got \"9\"" },
        { "mood", "\"-1\"", "expected one of Calm, Worried, Angry (or its number), got \"-1\"" },
        { "mood", "\"\"", "expected one of Calm, Worried, Angry (or its number), got \"\"" },
        { "mood", "\"Happy\"", "expected one of Calm, Worried, Angry (or its number), got \"Happy\"" },
        { "mood", "1.5", "expected one of Calm, Worried, Angry (or its number), got 1.5" },
        { "mood", "3", "expected one of Calm, Worried, Angry (or its number), got 3" },
        { "mood", "[1]", "expected one of Calm, Worried, Angry (or its number), got a list of 1" },
        { "mood", "null", "expected one of Calm, Worried, Angry (or its number), got null" },
        { "access", "\"Execute\"", "expected one of None, Read, Write, Share (or its number), got \"Execute\"" },
        { "access", "\"read\"", "expected one of None, Read, Write, Share (or its number), got \"read\" (names are case-sensitive: Read)" },
        { "flat", "[1, 2, 3]", "expected [x, y], got a list of 3" },
        { "place", "[1, \"a\", 3]", "expected [x, y, z], got a list of 3" },
        { "place", "[1, 1e39, 3]", "expected [x, y, z], got a list of 3" },
        { "place", "[1, 2, 3, 4]", "expected [x, y, z], got a list of 4" },
        { "place", "null", "expected [x, y, z], got null" },
        { "four", "\"x\"", "expected [x, y, z, w], got \"x\"" },
        { "four", "[1, 2, 3]", "expected [x, y, z, w], got a list of 3" },
        { "turn", "[0, 90]", "expected Euler angles [x, y, z] in degrees, got a list of 2" },
        { "turn", "[0, 90, 0, 1]", "expected Euler angles [x, y, z] in degrees, got a list of 4" },
        { "tint", "[1, 1]", "expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0-1, got a list of 2" },
        { "tint", "[1, 1, 1, 1, 1]", "expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0-1, got a list of 5" },
        { "tint", "\"red\"", "expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0-1, got \"red\"" },
        { "maybe", "\"x\"", "expected a whole number, got \"x\"" },
        { "maybes", "\"x\"", "expected a list of a whole number or null, got \"x\"" },
        { "numbers", "\"x\"", "expected a list of a whole number, got \"x\"" },
        { "numbers", "{}", "expected a list of a whole number, got an object" },
        { "array", "3", "expected a list of a whole number, got 3" },
        { "seat", "3", "expected an object with fields of Seat, got 3" },
        { "seat", "{ \"legs\": 4 }", "unknown field 'legs' of Seat: its fields are offset, taken" },
        { "blank", "{ \"legs\": 4 }", "unknown field 'legs': Blank has no scene data" },
        { "grumpy", "{}", "making a Grumpy failed: InvalidOperationException: not today" },
        { "table", "{}", "a field of type Dictionary`2 cannot be set in a scene file" },
        { "anything", "3", "a field of type Object cannot be set in a scene file" },
        { "disposable", "{}", "a field of type IDisposable cannot be set in a scene file" },
        { "grid", "[[1]]", "a field of type Int32[,] cannot be set in a scene file" },
        { "table", "null", "" },
        { "spot", "{ \"ref\": \"b\", \"component\": \"Room\" }", "a Transform field takes the object's transform: leave out \"component\"" },
        { "spot", "\"b\"", "expected a reference {\"ref\": \"objectId\"}, got \"b\"" },
        { "room", "{ \"ref\": \"b\", \"component\": \"Nowhere\" }", "unknown component type 'Nowhere'" },
        { "room", "{ \"ref\": \"b\", \"id\": \"b\" }", "unknown key 'id' in a reference: a reference has \"ref\" or \"template\", and may have \"component\"" },
        { "room", "{ \"ref\": 3 }", "\"ref\" of a reference must be a string, got 3" },
        { "room", "{ \"component\": \"Room\" }", "a reference needs \"ref\": \"objectId\" or \"template\": \"Name\"" },
        { "room", "{}", "a reference needs \"ref\": \"objectId\" or \"template\": \"Name\"" },
        { "room", "3", "expected a reference {\"ref\": \"objectId\"} to an object with a Room, got 3" },
        { "any", "{ \"ref\": \"a\", \"component\": \"Transform\" }", "" },
        { "any", "{ \"ref\": \"c\" }", "object 'c' has no Component component" },
        { "pickup", "{ \"ref\": \"b\", \"component\": \"Room\" }", "a Room does not fit a field of type Pickup" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Each_value_written_wrong_is_reported_at_its_field(string field, string json, string message)
    {
        // Adds an object c with no components, needed by the row whose reference finds no
        // Component there. The replacement matches the literal start of object b in Scene; if that
        // text changes, nothing is inserted and that row gets another message.
        var text = Scene(field, json).Replace("""{ "id": "b",""", """{ "id": "c" }, { "id": "b",""");
        var problems = SceneLoader.CheckText(text, "t.json").Problems;
        if (message.Length == 0)
        {
            Assert.Empty(problems);
            return;
        }
        // Exactly one problem is allowed, so a wrong value must not set off follow-up reports,
        // from its own field or from elsewhere in the scene.
        var problem = Assert.Single(problems);
        // Only the start is compared, because a problem inside a value may add an index or inner
        // field to the path, as in seats[1].offset.
        Assert.StartsWith($"t.json:1:a:ValueHolder.{field}", problem.Location);
        Assert.Equal(message, problem.Message);
        // The checks of the whole scene know that the holder's values are not the file's.
        IReadOnlySet<Component>? faulty = null;
        // The callback only captures the set, and the assertion comes after the call. If the
        // callback were never run, faulty would stay null and the next line would fail.
        SceneLoader.CheckText(text, "t.json", [(world, _, _) => faulty = world.ComponentsWithProblems]);
        Assert.IsType<ValueHolder>(Assert.Single(faulty!));
    }

    [Fact]
    public void Every_wrong_element_of_a_list_is_reported_with_its_index_and_the_rest_are_read()
    {
        // Indexes count from zero: "a" is element 1 and 2.5 is element 2. Checking goes on after
        // the first wrong element, so both are reported, in list order.
        var problems = SceneLoader.CheckText(Scene("numbers", "[1, \"a\", 2.5, 4]"), "t.json").Problems;
        Assert.Equal(["t.json:1:a:ValueHolder.numbers[1]: expected a whole number, got \"a\"", "t.json:1:a:ValueHolder.numbers[2]: expected a whole number, got 2.5"],
            problems.Select(p => p.ToString()));
        // The path grows with each level, list index first and then the field within the element.
        // The first seat is right and adds no problem.
        problems = SceneLoader.CheckText(Scene("seats", "[{ \"offset\": [1, 2] }, { \"offset\": 3 }]"), "t.json").Problems;
        Assert.Equal("t.json:1:a:ValueHolder.seats[1].offset: expected [x, y], got 3", Assert.Single(problems).ToString());
    }

    [Fact]
    public void A_component_that_cannot_be_made_is_reported_and_the_rest_of_the_file_is_still_checked()
    {
        var problems = SceneLoader.CheckText("""
            { "format": 1, "objects": [
              { "id": "a", "components": [ { "type": "Unmakeable", "fields": { "x": 1 } } ] },
              { "id": "b", "tag": 3 } ] }
            """, "t.json").Problems;
        Assert.Equal(["t.json:2:a:Unmakeable: making a Unmakeable failed: InvalidOperationException: no room for it", "t.json:3:b:tag: expected a string, got 3"],
            problems.Select(p => p.ToString()));
    }

    [Fact]
    public void A_type_name_two_namespaces_share_must_be_written_in_full()
    {
        var problem = Assert.Single(SceneLoader.CheckText("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Twin" } ] } ] }""", "t.json").Problems);
        Assert.Equal("t.json:1:a:Twin", problem.Location);
        // The pattern accepts the two names in either order, so the test does not depend on the
        // order in which types are found. It would also match one name given twice, which is why
        // both are looked for separately below.
        Assert.Matches(@"^component type 'Twin' is ambiguous \((Ward\.Engine\.Tests\.Scene\.Files\.(One|Two)\.Twin(, )?){2}\): write the full name$", problem.Message);
        // The pattern leaves the comma optional, so this line is what proves that the two names
        // are separated.
        Assert.Contains("Twin, Ward.Engine.Tests.Scene.Files.", problem.Message);
        Assert.Contains("One.Twin", problem.Message);
        Assert.Contains("Two.Twin", problem.Message);
        // A full name settles the ambiguity. A nested class is written with a dot after its outer
        // class, where reflection's own FullName has a plus sign.
        var world = SceneLoader.LoadText("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Ward.Engine.Tests.Scene.Files.Two.Twin" }, { "type": "Ward.Engine.Tests.Scene.Files.SceneValueTests.Nested" } ] } ] }""", "t.json", new GameClock(), 0);
        Assert.NotNull(world.FindById("a")!.GetComponent<Two.Twin>());
        Assert.NotNull(world.FindById("a")!.GetComponent<Nested>());
        // Find returns null for a name it cannot offer and gives the reason in the out parameter,
        // the same text a scene's problem carries.
        Assert.Null(ComponentTypes.Find("Behaviour", out var why));
        Assert.Equal("unknown component type 'Behaviour'", why);
        Assert.Null(ComponentTypes.Find("NeedsArguments", out _));
    }

    [Fact]
    public void A_registered_reader_that_throws_or_makes_nothing_is_a_problem_of_the_value()
    {
        // One reader covers four outcomes: a number makes a Tone, a string throws, false is
        // refused by returning false, and true claims success while leaving the value null. The
        // description "a pitch" is what follows "expected" in the messages.
        SceneValueConverters.Register(typeof(Tone), "a pitch", static (System.Text.Json.JsonElement json, out object? value) =>
        {
            value = json.ValueKind == System.Text.Json.JsonValueKind.Number ? new Tone { pitch = json.GetInt32() } : null;
            if (json.ValueKind == System.Text.Json.JsonValueKind.String) throw new FormatException("no such note");
            return json.ValueKind != System.Text.Json.JsonValueKind.False;
        });
        // Claims success with null for whatever it is given. Tune is a class, so its field can
        // hold that null and the load succeeds.
        SceneValueConverters.Register(typeof(Tune), "a tune", static (System.Text.Json.JsonElement json, out object? value) =>
        {
            value = null;
            return true;
        });
        Assert.Equal(new Tone { pitch = 440 }, Read("tone", "440"));
        Assert.Null(Read("tune", "\"anything\""));
        string Problem(string field, string json) => Assert.Single(SceneLoader.CheckText(Scene(field, json), "t.json").Problems).Message;
        Assert.Equal("expected a pitch, got \"A\" (no such note)", Problem("tone", "\"A\""));
        Assert.Equal("expected a pitch, got false", Problem("tone", "false"));
        // Tone is a struct and cannot be null, so the same claim that passes for Tune is a problem
        // here.
        Assert.Equal("the reader of Tone values made null of true", Problem("tone", "true"));
    }

    public sealed class Nested : Component;
}

/// <summary>
/// The values are separate bits so that they can be combined. The names appear in the expected
/// messages in this order, so adding or moving one changes those texts.
/// </summary>
[Flags]
public enum AccessFlags { None = 0, Read = 1, Write = 2, Share = 4 }

/// <summary>
/// Has no fields at all, which gives an unknown key its own message in place of a list of field
/// names.
/// </summary>
public sealed class Blank;

/// <summary>
/// Being abstract, it cannot be created, so a field of this type is refused even for {} and in
/// spite of its public field.
/// </summary>
public abstract class Shape
{
    public int sides;
}

/// <summary>A shared asset no reader was registered for.</summary>
public sealed class Chime : ISharedAsset;

/// <summary>Value types with readers of their own (registered by one test only: the registry is shared).</summary>
public struct Tone
{
    public int pitch;
}

/// <summary>
/// A class, unlike Tone, so that a reader's null is a value its field can take.
/// </summary>
public sealed class Tune;

public sealed class Grumpy
{
    public int x;

    /// <summary>
    /// The exception's type and message are both repeated in the expected problem, so they are part
    /// of the test.
    /// </summary>
    public Grumpy() => throw new InvalidOperationException("not today");
}

public sealed class Unmakeable : Component
{
    public int x;

    /// <summary>
    /// Throws while the component itself is being made, before any field is set; Grumpy does the
    /// same for a value inside a field.
    /// </summary>
    public Unmakeable() => throw new InvalidOperationException("no room for it");
}

/// <summary>
/// Its only constructor takes an argument, so it cannot be made from a type name alone, and
/// ComponentTypes.Find does not offer it.
/// </summary>
public sealed class NeedsArguments(int size) : Component
{
    public int size = size;
}

/// <summary>One field of each type a scene file can write, and a few it cannot.</summary>
public sealed class ValueHolder : Component
{
    public int whole;
    public long big;
    public short small;
    public byte octet;
    public sbyte signedOctet;
    public ushort unsignedSmall;
    public uint unsigned;
    public ulong unsignedBig;
    public float real;
    public double precise;
    public decimal money;
    public bool flag;
    /// <summary>
    /// Starts as something other than null, so that reading null is seen to overwrite it; maybe
    /// starts at 9 for the same reason.
    /// </summary>
    public string? text = "unset";
    public Mood mood;
    public AccessFlags access;
    public Vector2 flat;
    public Vector3 place;
    public Vector4 four;
    public Quaternion turn;
    public Color tint;
    public int? maybe = 9;
    public List<int> numbers = [];
    public List<int?> maybes = [];
    public int[]? array = [0];
    public List<List<int>> nested = [];
    public Seat seat;
    public List<Seat> seats = [];
    public Blank? blank;
    public Grumpy? grumpy;
    /// <summary>
    /// From here to grid, the types are ones a scene file cannot write; a value for them is
    /// reported by type name, in the form Dictionary`2 or Int32[,].
    /// </summary>
    public Dictionary<string, int>? table;
    public object? anything;
    public IDisposable? disposable;
    public int[,]? grid;
    /// <summary>
    /// Takes a reference to an object and stores that object's transform. Naming "Transform" as the
    /// component is allowed, and naming another component is a problem.
    /// </summary>
    public Transform? spot;
    public Room? room;
    public Pickup? pickup;
    public Component? any;
    public char letter;
    public Shape? shape;
    public Chime? chime;
    public Tone tone;
    public Tune? tune;
    public List<Component?> targets = [];
}
