/*
 * Checks what the loader makes of a scene text as a whole, mostly by feeding inline JSON to
 * SceneLoader.LoadText and SceneLoader.CheckText. A load throws SceneLoadException when it finds
 * problems, while a check returns them in a list, so good scenes go through Load and most mistakes
 * through CheckText. Expected problems are compared as whole strings and in order. Their line
 * numbers count from the first line inside the raw string literal, so moving a line of JSON
 * changes what must be expected. The constructor registers the component types of this assembly,
 * which has to happen before a text names one.
 */
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Time;

namespace Ward.Engine.Tests.Scene.Files;

/// <summary>
/// The scene file as a whole: its name and texts, several problems at once in the order of the file, the
/// game's own checks of a built scene, and how a refused file is reported.
/// </summary>
public sealed class SceneFileTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this runs before each of them and the
    /// same assembly is registered many times in one run. Without it, type names such as "Room" or
    /// "Pickup" in the texts would depend on another test class having registered them first.
    /// </summary>
    public SceneFileTests() => ComponentTypes.Register(typeof(Room).Assembly);

    /// <summary>
    /// The file argument is a label and nothing is read from disk: it supplies the fallback scene
    /// name and the start of each problem. The build index is 0 and the clock is new for every
    /// call.
    /// </summary>
    private static World Load(string json, string file = "t.json", IReadOnlyList<SceneRule>? rules = null) =>
        SceneLoader.LoadText(json, file, new GameClock(), 0, rules);

    /// <summary>
    /// The cases fix how the fallback name is cut: folders go, then ".scene.json" or ".json" goes
    /// whatever its case, and the rest keeps its case ("WING"). Another extension stays, so
    /// "notes.txt" is its own scene name.
    /// </summary>
    [Theory]
    [InlineData("content/scenes/clinic.scene.json", "clinic")]
    [InlineData("ward.json", "ward")]
    [InlineData("WING.SCENE.JSON", "WING")]
    [InlineData("notes.txt", "notes.txt")]
    public void A_scene_without_a_name_is_named_after_its_file(string file, string name)
    {
        // A text with nothing but its format is a complete scene, so objects, templates and
        // strings may all be left out.
        Assert.Equal(name, Load("""{ "format": 1 }""", file).Name);
        Assert.Equal("Own", Load("""{ "format": 1, "name": "Own" }""", file).Name);
    }

    [Fact]
    public void Objects_without_a_name_are_named_by_their_id_and_a_template_root_by_its_template()
    {
        // Three naming rules meet here. An object without a name takes its id ("hall", "shine"), a
        // template's root without a name takes the template's name ("Coin", not "coin-root"), and
        // a written name wins over both ("Rim", "Own name").
        var world = Load("""
            { "format": 1,
              "templates": [ { "name": "Coin", "objects": [ { "id": "coin-root" }, { "id": "shine", "parent": "coin-root" }, { "id": "rim", "name": "Rim", "parent": "coin-root" } ] },
                             { "name": "Named", "objects": [ { "id": "n", "name": "Own name" } ] } ],
              "objects": [ { "id": "hall" }, { "id": "desk", "name": "Cash desk" } ] }
            """);
        // The objects of the two templates are absent from this list although templates stand
        // first in the file: world.Objects holds the scene's own two, in file order.
        Assert.Equal(["hall", "Cash desk"], world.Objects.Select(o => o.Name));
        Assert.Equal(["hall", "desk"], world.Objects.Select(o => o.SceneId));
        var coin = world.FindTemplate("Coin")!;
        // Taking the template's name changes Name alone. SceneId still holds the id from the file.
        Assert.Equal(("Coin", "coin-root"), (coin.Name, coin.SceneId));
        Assert.Equal(["shine", "Rim"], coin.Transform.Children.Select(c => c.Name));
        Assert.Equal("Own name", world.FindTemplate("Named")!.Name);
    }

    [Fact]
    public void A_scene_brings_its_own_texts_by_language_and_a_scene_without_has_none()
    {
        // Strings is keyed by language and then by text key. The two languages need not have the
        // same keys: "sign" is given for "en" only. A scene without texts has an empty dictionary,
        // not null, so callers can look into it without a check.
        var world = Load("""{ "format": 1, "strings": { "en": { "clinic_name": "Riverside Clinic", "sign": "East wing" }, "tr": { "clinic_name": "Nehir Kliniği" } } }""");
        Assert.Equal(["en", "tr"], world.Strings.Keys.Order());
        Assert.Equal("Riverside Clinic", world.Strings["en"]["clinic_name"]);
        Assert.Equal("East wing", world.Strings["en"]["sign"]);
        Assert.Equal("Nehir Kliniği", world.Strings["tr"]["clinic_name"]);
        Assert.Empty(Load("""{ "format": 1 }""").Strings);
        // A wrong text is a problem; the right ones beside it are no problem.
        var problems = SceneLoader.CheckText("""{ "format": 1, "strings": { "en": { "a": "A", "b": 2 }, "tr": 3 } }""", "t.json").Problems;
        // The path in a problem stops at the level that is wrong: "strings.en.b" for one text,
        // "strings.tr" for a whole language. The fault in "en" does not keep "tr" from being
        // examined.
        Assert.Equal(["t.json:1:strings.en.b: expected a text, got 2", "t.json:1:strings.tr: expected an object of keys and texts, got 3"], problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_in_the_order_of_the_file()
    {
        var check = SceneLoader.CheckText("""
            { "format": 1,
              "colour": 1,
              "templates": [ { "name": "T", "objects": 3 }, { "name": "U", "objects": [ { "id": "u1", "parent": "u2" }, { "id": "u2", "parent": "u1" } ] },
                { "name": "V", "objects": [ { "id": "v1" },
                  { "id": "v2", "parent": "v1", "tag": 2 } ] } ],
              "objects": [
                { "id": "a", "layer": 99 },
                { "id": "b", "parent": "ghost" },
                { "id": "c", "components": [ { "type": "Walker", "fields": { "speed": "fast", "head": { "ref": "nobody" }, "coin": { "template": "U" } } } ] }
              ] }
            """, "t.json");
        // U earns two problems from one mistake: u1 and u2 are each other's parent, which is a
        // cycle, and so neither is left to be the root. The cycle is told once, at u1, and not
        // again at u2.
        Assert.Equal(
        [
            "t.json:2:colour: unknown property 'colour': a scene file has format, name, strings, templates and objects",
            "t.json:3:T:objects: expected a list of objects, got 3",
            "t.json:3:u1:parent: parent cycle: u1 → u2 → u1",
            "t.json:3:U: template 'U' has no root: one of its objects must have no parent",
            "t.json:5:v2:tag: expected a string, got 2",
            "t.json:7:a:layer: expected a layer number from 0 to 31, got 99",
            "t.json:8:b:parent: unknown parent 'ghost'",
            // A reference to a template without a root adds nothing to that template's own problem.
            "t.json:9:c:Walker.speed: expected a number, got \"fast\"",
            "t.json:9:c:Walker.head: dangling reference: no object has id 'nobody'",
            // A template with no objects has no place among the objects: its problem comes after theirs.
            "t.json:3:T: template 'T' has no objects",
        ], check.Problems.Select(p => p.ToString()));
        Assert.False(check.IsValid);
        // The counts take in faulty entries too: a, b and c make 3 although each has a problem,
        // and T, U and V make 3 although T has no usable objects. Objects inside templates, such
        // as v1 and v2, are not part of the object count.
        Assert.Equal((3, 3), (check.ObjectCount, check.TemplateCount));

        // Lists of the wrong kind come where they stand in the file: templates before objects.
        check = SceneLoader.CheckText("""
            { "format": 1,
              "templates": 3,
              "objects": [ { "id": "a", "tag": 1 } ] }
            """, "t.json");
        Assert.Equal(["t.json:2:templates: expected a list of templates, got 3", "t.json:3:a:tag: expected a string, got 1"], check.Problems.Select(p => p.ToString()));

        // The heading changes with the number of problems: "has 2 problems:" here, "has a
        // problem:" for the single one below. Environment.NewLine is used in the expected text
        // because the message breaks its lines the way the platform does.
        var refused = Assert.Throws<SceneLoadException>(() => Load("""{ "format": 1, "objects": [ { "id": "a", "tag": 1 }, { "id": "a" } ] }"""));
        Assert.Equal($"t.json has 2 problems:{Environment.NewLine}t.json:1:a:tag: expected a string, got 1{Environment.NewLine}t.json:1:a:id: duplicate id 'a' (first used on line 1)", refused.Message);
        refused = Assert.Throws<SceneLoadException>(() => Load("""{ "format": 1, "objects": [ { "id": "a", "tag": 1 } ] }"""));
        Assert.Equal($"t.json has a problem:{Environment.NewLine}t.json:1:a:tag: expected a string, got 1", refused.Message);
    }

    [Fact]
    public void A_refusal_naming_several_files_counts_its_problems_without_naming_one_file()
    {
        // The file is named in the heading when all problems share it. With a.json and b.json the
        // heading is the bare count, and each line names its own file. An empty list has no file
        // to take, so the message falls back to "the scene file".
        var problems = new[] { new SceneProblem("a.json", null, null, null, "one"), new SceneProblem("b.json", "x", null, null, "two") };
        Assert.Equal($"2 problems:{Environment.NewLine}a.json: one{Environment.NewLine}b.json:x: two", new SceneLoadException(problems).Message);
        Assert.StartsWith("the scene file has 0 problems:", new SceneLoadException([]).Message);
    }

    [Theory]
    [InlineData(null, null, null, null, "f.json")]
    [InlineData(7, null, null, null, "f.json:7")]
    [InlineData(7, "desk", null, null, "f.json:7:desk")]
    [InlineData(null, "desk", "Room", null, "f.json:desk:Room")]
    [InlineData(null, "desk", null, "position", "f.json:desk:position")]
    [InlineData(3, "desk", "Room", "slots[1]", "f.json:3:desk:Room.slots[1]")]
    public void A_problem_names_its_place_leaving_out_what_it_has_not(int? line, string? obj, string? component, string? field, string location)
    {
        var problem = new SceneProblem("f.json", obj, component, field, "wrong") { Line = line };
        Assert.Equal(location, problem.Location);
        Assert.Equal(location + ": wrong", problem.ToString());
    }

    [Fact]
    public void Control_characters_of_a_problem_are_written_as_escapes()
    {
        // Tab and carriage return get their short escapes and the others four hex digits. U+2029
        // is a paragraph separator, which some readers treat as a line break, so it is escaped
        // like a control character to keep a problem on one line.
        var problem = new SceneProblem("f.json", "a\tb\rc", null, null, "x\u0001y\u2029z");
        Assert.Equal("f.json:a\\tb\\rc: x\\u0001y\\u2029z", problem.ToString());
    }

    [Fact]
    public void A_check_of_the_game_sees_the_built_scene_and_its_problems_are_placed_at_the_line_they_name()
    {
        const string json = """
            { "format": 1,
              "objects": [
                { "id": "desk",
                  "components": [
                    { "type": "Pickup" },
                    { "type": "BigRoom" },
                    { "type": "Ward.Engine.Tests.Scene.Files.Room",
                      "fields": {
                        "capacity": 0 } },
                    { "type": "Room" } ] },
                { "id": "hall" },
                { "id": "store", "active": false },
                { "id": "shelf", "parent": "store" }
              ] }
            """;
        World? seen = null;
        SceneRule rooms = (world, file, problems) =>
        {
            // Kept outside the rule so that the test can tell that the rule was called; the
            // assertions in here prove nothing if it never runs.
            seen = world;
            Assert.Equal("t.json", file);
            // A check sees which objects are switched off, as the game will.
            Assert.False(world.FindById("store")!.ActiveInHierarchy);
            // The shelf has no "active" of its own. It is off because its parent, store, is, so
            // the hierarchy must be linked before the checks run.
            Assert.False(world.FindById("shelf")!.ActiveInHierarchy);
            Assert.True(world.FindById("hall")!.ActiveInHierarchy);
            // A check runs before any creation step.
            Assert.Equal(0, world.FindById("desk")!.GetComponent<Room>()!.createdAt);
            if (world.FindById("desk")!.GetComponent<Room>()!.capacity == 0)
                problems.Add(new SceneProblem(file, "desk", "Room", "capacity", "a room needs a capacity"));
            problems.Add(new SceneProblem(file, "desk", "Room", null, "the room has no door"));
            problems.Add(new SceneProblem(file, "desk", "Pickup", "value", "a pickup needs a value"));
            problems.Add(new SceneProblem(file, "desk", null, "tag", "the desk needs a tag"));
            problems.Add(new SceneProblem(file, "nowhere", null, "objects", "no such object"));
            problems.Add(new SceneProblem(file, null, null, "objects", "the scene needs a manager"));
            problems.Add(new SceneProblem(file, "hall", "Room", null, "the hall needs a room"));
            // A problem of another file gets no line, since this text says nothing about it, and a
            // line that is already set (40, beyond the end of the text) is kept as given.
            problems.Add(new SceneProblem("other.json", "desk", null, null, "elsewhere"));
            problems.Add(new SceneProblem(file, "desk", null, null, "already placed") { Line = 40 });
        };
        SceneRule broken = (_, _, _) => throw new InvalidOperationException("no managers");
        var check = SceneLoader.CheckText(json, "t.json", [rooms, broken]);
        Assert.NotNull(seen);
        Assert.Equal(
        [
            "t.json:9:desk:Room.capacity: a room needs a capacity",
            "t.json:7:desk:Room: the room has no door",
            "t.json:5:desk:Pickup.value: a pickup needs a value",
            "t.json:3:desk:tag: the desk needs a tag",
            "t.json:1:nowhere:objects: no such object",
            "t.json:2:objects: the scene needs a manager",
            "t.json:11:hall:Room: the hall needs a room",
            "other.json:desk: elsewhere",
            "t.json:40:desk: already placed",
            $"t.json:1: the scene check {broken.Method.Name} failed: InvalidOperationException: no managers",
        ], check.Problems.Select(p => p.ToString()));

        // A load refuses what the checks refuse; a scene they accept loads.
        Assert.Throws<SceneLoadException>(() => Load(json, rules: [rooms]));
        // Replacing the capacity leaves the text valid, and the rule passed here adds no problem,
        // so having rules does not by itself stop a load.
        var world = Load(json.Replace("\"capacity\": 0", "\"capacity\": 2"), rules: [(_, _, _) => { }]);
        Assert.Equal(2, world.FindById("desk")!.GetComponent<Room>()!.capacity);
    }

    [Fact]
    public void Components_whose_fields_the_file_got_wrong_are_known_to_the_checks()
    {
        IReadOnlySet<Component>? faulty = null;
        // One fault of each sort: a wrong value, a wrong value inside a nested record, an unknown
        // field and a malformed reference. The Pickup on "a" is right and must stay out of the set
        // although its neighbour is wrong. The rule runs in spite of the four problems, so a rule
        // can meet components that were only partly filled.
        var check = SceneLoader.CheckText("""
            { "format": 1, "objects": [
              { "id": "a", "components": [ { "type": "Room", "fields": { "capacity": "many" } }, { "type": "Pickup", "fields": { "value": 2 } } ] },
              { "id": "b", "components": [ { "type": "Room", "fields": { "seats": [ { "offset": 1 } ] } } ] },
              { "id": "c", "components": [ { "type": "Room", "fields": { "ghost": 1 } } ] },
              { "id": "d", "components": [ { "type": "Room", "fields": { "door": { "ref": "d", "at": 1 } } } ] } ] }
            """, "t.json", [(world, _, _) => faulty = world.ComponentsWithProblems]);
        Assert.Equal(4, check.Problems.Count);
        Assert.Equal(4, faulty!.Count);
        Assert.All(faulty, c => Assert.IsType<Room>(c));
        Assert.Empty(Load("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Room" } ] } ] }""").ComponentsWithProblems);
    }

    [Fact]
    public void A_sound_is_named_by_its_file_and_anything_else_is_a_problem()
    {
        // A name that matches no sound file is accepted with a warning and gives a silent clip, as
        // SceneAssetTests shows. A value that is not a name at all is refused.
        var problem = Assert.Single(SceneLoader.CheckText("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "AudioSource", "fields": { "clip": 3 } } ] } ] }""", "t.json").Problems);
        Assert.Equal("t.json:1:a:AudioSource.clip: expected the name of a sound in content/sounds, got 3", problem.ToString());
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_one_problem_naming_why()
    {
        using var folder = new TempFolder();
        // The path of an existing folder is passed as the file, which makes reading fail for a
        // reason other than absence. Only the start of the message is compared, with a check that
        // it is not the "no such file" text.
        var check = SceneLoader.Check(folder.Path);
        var problem = Assert.Single(check.Problems);
        Assert.Equal(folder.Path, problem.File);
        Assert.StartsWith("cannot read the file: ", problem.Message);
        Assert.NotEqual("cannot read the file: no such file", problem.Message);
        Assert.Equal((0, 0), (check.ObjectCount, check.TemplateCount));
        Assert.Equal(check.Problems, SceneLoader.Validate(folder.Path));
        // Here the folder on the way to the file is missing as well, and the message is the same
        // as for a missing file.
        var missing = Assert.Single(SceneLoader.Validate(folder.File("missing/x.scene.json")));
        Assert.Equal("cannot read the file: no such file", missing.Message);
    }

    [Fact]
    public void A_catalogue_gives_each_scene_its_build_index_and_refuses_an_index_it_has_not()
    {
        using var folder = new TempFolder();
        var a = folder.File("a.scene.json");
        var b = folder.File("b.scene.json");
        File.WriteAllText(a, """{ "format": 1, "objects": [ { "id": "x" } ] }""");
        File.WriteAllText(b, """{ "format": 1, "name": "second" }""");
        // The path given to the constructor takes index 0, so the first Add returns 1. An index is
        // a position in the order of adding.
        var catalog = new SceneCatalog(a);
        Assert.Equal(1, catalog.Add(b));
        Assert.Equal(2, catalog.Count);
        Assert.Equal(b, catalog.PathOf(1));
        var clock = new GameClock();
        // The factory reads the file at that index and hands the index and the caller's clock on
        // to the world, which Assert.Same checks by identity.
        var world = catalog.Factory(1, clock);
        Assert.Equal(("second", 1), (world.Name, world.BuildIndex));
        Assert.Same(clock, world.Clock);
        var outOfRange = Assert.Throws<ArgumentOutOfRangeException>(() => catalog.PathOf(2));
        Assert.Contains("The scene catalogue has 2 scene(s).", outOfRange.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => catalog.PathOf(-1));

        // The catalogue's checks apply to every scene it loads.
        var strict = new SceneCatalog(a) { Rules = [(_, file, problems) => problems.Add(new SceneProblem(file, null, null, null, "not today"))] };
        // The text of a.scene.json has no mistake, so the refusal can come from nothing but the
        // catalogue's rule.
        var refused = Assert.Throws<SceneLoadException>(() => strict.Load(0, clock));
        Assert.Equal("not today", Assert.Single(refused.Problems).Message);
    }
}

/// <summary>A component whose name ends in another's: a problem about a Room is not placed at it.</summary>
public sealed class BigRoom : Ward.Engine.Scene.Component;
