/*
 * Runs SceneLoader over two fixture files, one good and one with twelve mistakes, and over many
 * one-mistake texts written inline. The clinic tests load the same file afresh and look at
 * different sides of the world it gives: values, references, templates, creation order and copies.
 * The broken file and the inline texts go through Validate, Check or CheckText, which return the
 * problems, and through Load, which throws them. CreationProbe's counter is shared by every probe
 * on the thread, so tests that count creation steps reset it first. The fixtures' texts and the
 * expectations here must change together.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Time;

namespace Ward.Engine.Tests.Scene.Files;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// Both are full paths. The broken one also appears in expected output, because a problem
    /// starts with the path that was passed in.
    /// </summary>
    private static readonly string Clinic = Fixture("clinic");
    private static readonly string Broken = Fixture("broken");

    /// <summary>
    /// Runs before each test case, as xUnit makes a new instance for each. The fixtures and inline
    /// texts use plain type names such as "Room" and "Jukebox", which are looked up among
    /// registered types.
    /// </summary>
    public SceneLoaderTests() => ComponentTypes.Register(typeof(Room).Assembly);

    /// <summary>
    /// The folder is taken from the test program's output directory and not from the working
    /// directory, so the result does not depend on where the run is started. The fixtures have to
    /// be copied there by the build.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "scenes", name + ".scene.json");

    private static World LoadClinic()
    {
        // The reset comes before the load because creation steps run during it; after it, the
        // numbers seen in createdAt would not begin at 1. The counter is per thread, so test
        // classes running in parallel do not disturb it. Build index 4 differs from an int's
        // default, which shows that the loader passes it on.
        CreationProbe.ResetCounter();
        return SceneLoader.Load(Clinic, new GameClock(), buildIndex: 4);
    }

    /// <summary>
    /// An unknown id fails at once on the null object, but a missing component comes back as null
    /// despite the return type and shows up only where the caller uses or compares it.
    /// </summary>
    private static T On<T>(World world, string id) where T : class => world.FindById(id)!.GetComponent<T>()!;

    [Fact]
    public void Fixture_scene_loads_objects_transforms_and_values()
    {
        var world = LoadClinic();
        Assert.Equal("clinic", world.Name);
        Assert.Equal(4, world.BuildIndex);
        // The list is in file order, children included, and holds no template object.
        Assert.Equal(["hospital", "desk", "desk-door", "spawn", "entrance", "exam", "button", "storeroom"], world.Objects.Select(o => o.SceneId));

        var desk = world.FindById("desk")!;
        Assert.Equal("Cash desk", desk.Name);
        Assert.Same(world.FindById("hospital")!.Transform, desk.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, -2), desk.Transform.LocalPosition);
        // Angles are compared to three decimals, as turning degrees into a rotation and back need
        // not give exactly 180.
        Assert.Equal(180, desk.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(3, desk.Layer);
        Assert.Equal("Spawn point", world.FindById("spawn")!.Name);
        Assert.False(world.FindById("storeroom")!.ActiveSelf);

        var room = desk.GetComponent<Room>()!;
        Assert.Equal(RoomKind.CashDesk, room.roomType);
        Assert.Equal(1f, room.treatTime);
        Assert.Equal(6, room.capacity);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), room.tint);
        // The field behind Code is private and is filled because it carries [SceneData]. The
        // public property is there to read it back.
        Assert.Equal("CD-1", room.Code);
        // Upgrade is a class without its own Equals, so two instances with the same numbers would
        // not compare equal. Turning them into tuples compares the values.
        Assert.Equal([(1, 100, 0.8f), (2, 250, 0f)], room.upgrades.Select(u => (u.level, u.price, u.treatTime)));
        Assert.Equal([(new Vector2(1, 0), false), (new Vector2(2, 0), true)], room.seats.Select(s => (s.offset, s.taken)));

        // Omitted fields keep their initial values; an enum may be written as its number.
        var exam = On<Room>(world, "exam");
        Assert.Equal(RoomKind.MedicalExamination, exam.roomType);
        // 5, 3 and white are the field initialisers of Room. The loader must therefore construct
        // the component normally and then write just the fields that the file gives.
        Assert.Equal((5f, 3, Color.White), (exam.treatTime, exam.capacity, exam.tint));

        // The Spawner is switched off while its object stays on. That does not hold back its
        // creation step: Creation_steps_run_in_file_order_after_every_reference_is_set expects it
        // as the third.
        Assert.False(On<Spawner>(world, "entrance").Enabled);
    }

    [Fact]
    public void Fixture_scene_resolves_references_in_fields_lists_and_nested_records()
    {
        var world = LoadClinic();
        var desk = world.FindById("desk")!;
        var room = desk.GetComponent<Room>()!;
        Assert.Same(world.FindById("desk-door")!.Transform, room.door);
        // A list of references keeps the order of the file, and an object may refer to itself: the
        // second slot is the desk's own transform.
        Assert.Equal([world.FindById("desk-door")!.Transform, desk.Transform], room.slots);

        var registry = On<Registry>(world, "hospital");
        // The hospital is the first object of the file, yet it refers to rooms on desk and exam,
        // which come later. References are thus resolved once all objects exist, and a file need
        // not put targets first.
        Assert.Equal([room, On<Room>(world, "exam")], registry.rooms);
        Assert.Same(On<Spawner>(world, "entrance"), registry.spawner);

        var spawner = On<Spawner>(world, "entrance");
        var patient = world.FindTemplate("Patient")!;
        // A template reference gives the template object itself and not a copy. A field of a
        // component type, as in patientWalker, gets that component from the template.
        Assert.Same(patient, spawner.patient);
        Assert.Same(patient.GetComponent<Walker>(), spawner.patientWalker);
        Assert.Same(world.FindById("spawn")!.Transform, spawner.at);

        var events = On<ClickRelay>(world, "button").onClick;
        Assert.Equal(2, events.Count);
        // The target is declared as Component and receives a Room, so any component fits this
        // field. ClickEvent is a plain record inside a list, which shows that references are
        // resolved at that depth too.
        Assert.Same(On<Room>(world, "exam"), events[0].target);
        Assert.Equal(("Open", "2"), (events[0].operation, events[0].argument));
        // A plain component field takes the first component after the transform.
        Assert.Same(spawner, events[1].target);
        Assert.Equal(("Spawn", ""), (events[1].operation, events[1].argument));
    }

    [Fact]
    public void Fixture_templates_are_built_outside_the_scene()
    {
        var world = LoadClinic();
        // Keys are sorted before the comparison because the order in which a dictionary gives its
        // keys is not what is tested.
        Assert.Equal(["Coin", "Patient"], world.Templates.Keys.Order());
        var coin = world.FindTemplate("Coin")!.GetComponent<Pickup>()!;
        Assert.Equal((10, (byte)3), (coin.value, coin.weight));
        Assert.Equal("#FFD700FF", coin.color.ToString());

        var patient = world.FindTemplate("Patient")!;
        Assert.True(patient.IsTemplate);
        Assert.Equal(("Patient", "Patient"), (patient.Name, patient.Tag));
        Assert.Equal(new Vector3(1, 1.2f, 1), patient.Transform.LocalScale);
        var head = Assert.Single(patient.Transform.Children);
        Assert.Equal(("Head", new Vector3(0, 1.7f, 0)), (head.Name, head.LocalPosition));
        // A template is reached through FindTemplate by its name. The scene's own lookups and its
        // object list leave it out, so game code that walks the objects does not meet it.
        Assert.Null(world.FindById("patient"));
        Assert.DoesNotContain(world.Objects, o => o.IsTemplate);

        var walker = patient.GetComponent<Walker>()!;
        Assert.Equal((2.5f, Mood.Worried), (walker.speed, walker.mood));
        Assert.Same(patient, walker.self);
        Assert.Same(head, walker.head);
        // A template may refer to an object of the scene as well as to its own parts (self, head)
        // and to another template (Coin). How the three differ on copying is tested in
        // Instantiating_a_loaded_template_remaps_its_own_references_and_keeps_the_rest.
        Assert.Same(world.FindById("spawn")!.Transform, walker.home);
        Assert.Same(world.FindTemplate("Coin"), walker.coin);
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 2)], walker.path);
        // The file's angles end up in a Quaternion field, so the value is turned back into Euler
        // angles and compared to three decimals.
        Assert.Equal(90, EulerMath.ToEuler(walker.facing).Y, 3);
        Assert.Null(walker.ticket);
    }

    [Fact]
    public void Creation_steps_run_in_file_order_after_every_reference_is_set()
    {
        var world = LoadClinic();
        // The probes are listed in file order: hospital, desk, entrance, exam. Each takes the next
        // number of the shared counter in OnCreated, so 1 to 4 proves the order as well as a
        // single run of each.
        var probes = new CreationProbe[] { On<Registry>(world, "hospital"), On<Room>(world, "desk"), On<Spawner>(world, "entrance"), On<Room>(world, "exam") };
        Assert.Equal([1, 2, 3, 4], probes.Select(p => p.createdAt));
        // Every probe recorded at its creation whether its references were there. The Registry
        // runs first and also looks at the doors of its rooms, so it would fail if references were
        // set object by object along with the steps.
        Assert.All(probes, p => Assert.True(p.referencesSetAtCreation, p.ToString()));
        // An inactive object waits for its activation; templates are never created.
        Assert.Equal(0, On<Room>(world, "storeroom").createdAt);
        // The total closes the gap that the list above leaves: a fifth probe run anywhere, for
        // instance on a template, would raise it.
        Assert.Equal(4, CreationProbe.CreatedCount);
    }

    [Fact]
    public void Instantiating_a_loaded_template_remaps_its_own_references_and_keeps_the_rest()
    {
        var world = LoadClinic();
        var host = new HeadlessHost(world);
        var template = world.FindTemplate("Patient")!;
        // The copy needs two kinds of treatment. References that point inside the template (self,
        // head) must move to the copy's own parts, or every patient would steer the template.
        // References that point outside it (home, coin) must stay as they are.
        var copy = world.Instantiate(template, new Vector3(0, 0, -10));
        var walker = copy.GetComponent<Walker>()!;
        Assert.Same(copy, walker.self);
        Assert.Same(copy.Transform.GetChild(0), walker.head);
        Assert.Same(world.FindById("spawn")!.Transform, walker.home);
        Assert.Same(world.FindTemplate("Coin"), walker.coin);
        // The list is a new one with equal contents. If it were shared, adding a step to one
        // copy's path would change the template and its other copies.
        Assert.NotSame(template.GetComponent<Walker>()!.path, walker.path);
        Assert.Equal(template.GetComponent<Walker>()!.path, walker.path);
        Assert.Equal("Patient", copy.Tag);
        host.Step();
        // The template carries the same tag, "Patient", and must not be what the search finds. The
        // question is asked after one step of the host.
        Assert.Same(copy, world.FindWithTag("Patient"));
    }

    [Fact]
    public void Broken_file_reports_every_problem_with_its_line_and_location_in_one_run()
    {
        // Validate reports all mistakes in one pass without throwing, so a file can be mended in
        // one go.
        var problems = SceneLoader.Validate(Broken).Select(p => p.ToString()).ToList();
        string[] expected =
        [
            "5:early:Spawner.patient: template 'Later' is used before it is declared",
            "9:a:Nonexistent: unknown component type 'Nonexistent'",
            "10:a:id: duplicate id 'a' (first used on line 9)",
            "11:b:parent: unknown parent 'nobody'",
            "12:c:parent: parent cycle: c → d → c",
            "17:e:Room.treatTime: expected a number, got \"fast\"",
            "17:e:Room.speedy: unknown field 'speedy' of Room: its fields are",
            "17:e:Room.door: dangling reference: no object has id 'ghost'",
            "17:e:Room.roomType: expected one of MedicalExamination, Radiology, OperatingRoom, Pharmacy, CashDesk (or its number), got \"Lab\"",
            "17:e:Room.upgrades[0].level: expected a whole number, got 1.5",
            "20:f:position: expected [x, y, z], got a list of 2",
            "21:g:ClickRelay.onClick[1].target: dangling reference: no object has id 'nowhere'",
        ];
        // The count is compared first, so an extra or missing problem fails here and the loop
        // cannot run past the end of the list.
        Assert.Equal(expected.Length, problems.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.StartsWith(Broken + ":" + expected[i], problems[i]);
    }

    [Fact]
    public void Broken_file_never_builds_a_world_and_runs_no_creation_step()
    {
        // The reset clears what earlier tests on this thread left behind; otherwise the zero
        // expected at the end could fail without any step having run.
        CreationProbe.ResetCounter();
        var e = Assert.Throws<SceneLoadException>(() => SceneLoader.Load(Broken, new GameClock(), 0));
        // Load and Validate must agree on the same file, problem by problem, so a file that passes
        // validation is not refused later for something validation kept back.
        Assert.Equal(SceneLoader.Validate(Broken), e.Problems);
        Assert.Contains("has 12 problems", e.Message);
        Assert.Equal(0, CreationProbe.CreatedCount);
    }

    [Fact]
    public void Missing_file_is_one_problem()
    {
        var path = Fixture("does-not-exist");
        var check = SceneLoader.Check(path);
        // There is no text to count lines in, so the place is the bare path followed by the
        // message.
        Assert.Equal($"{path}: cannot read the file: no such file", Assert.Single(check.Problems).ToString());
        // A missing file reaches the caller of Load as a SceneLoadException like any other
        // refusal, so one catch covers both.
        var refused = Assert.Throws<SceneLoadException>(() => SceneLoader.Load(path, new GameClock(), 0));
        Assert.Equal(check.Problems, refused.Problems);
    }

    [Fact]
    public void Layers_0_to_31_are_taken()
    {
        // Both ends of the range are accepted. The cases -1 and 40 in
        // Each_kind_of_mistake_is_reported_where_it_is cover the outside.
        var world = SceneLoader.LoadText("""{ "format": 1, "objects": [ { "id": "a", "layer": 0 }, { "id": "b", "layer": 31 }, { "id": "c", "layer": 5 } ] }""", "t.json", new GameClock(), 0);
        Assert.Equal([0, 31, 5], world.Objects.Select(o => o.Layer));
    }

    [Fact]
    public void Check_counts_objects_and_templates_of_a_good_file()
    {
        var check = SceneLoader.Check(Clinic);
        // The problems are joined into the assertion's message so that a failure shows what is
        // wrong with the fixture.
        Assert.True(check.IsValid, string.Join("\n", check.Problems));
        // The 8 are the scene's own objects, as listed in the first test, and the 2 are Coin and
        // Patient. The Head inside Patient is not counted.
        Assert.Equal((8, 2), (check.ObjectCount, check.TemplateCount));
    }

    // One mistake per line: the problem's location and the start of its message.
    [Theory]
    [InlineData("""{ "format": 2, "objects": [ { "id": "a", "tag": 1 } ] }""", "format", "format 2 is not supported: this build reads format 1")]
    [InlineData("""{ "objects": [ { "id": "a", "tag": 1 } ] }""", null, "missing \"format\": 1")]
    [InlineData("{ \"format\": 1,\n  \"objects\": [ { \"id\": \"a\" } }", null, "malformed JSON at line 2, position 30")]
    [InlineData("""{ "format": 1, "colour": 3 }""", "colour", "unknown property 'colour': a scene file has")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "colour": 3 } ] }""", "a:colour", "unknown property 'colour': an object has")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "x" } ] }""", "objects[0]", "missing \"id\"")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "layer": 40 } ] }""", "a:layer", "expected a layer number from 0 to 31, got 40")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "tag": "x", "tag": "y" } ] }""", "a:tag", "'tag' is given twice")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Transform" } ] } ] }""", "a:Transform", "every object has its Transform already")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Pickup", "enabled": false } ] } ] }""", "a:Pickup.enabled", "a Pickup is not a behaviour")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "fields": {} } ] } ] }""", "a:components[0]", "missing \"type\"")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Pickup", "fields": { "color": "#12345" } } ] } ] }""", "a:Pickup.color", "expected a colour")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Pickup", "fields": { "weight": 300 } } ] } ] }""", "a:Pickup.weight", "expected a whole number that fits a Byte, got 300")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Pickup", "fields": { "value": null } } ] } ] }""", "a:Pickup.value", "expected a whole number, got null")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "mood": "calm" } } ] } ] }""", "a:Walker.mood", "expected one of Calm, Worried, Angry (or its number), got \"calm\" (names are case-sensitive: Calm)")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "mood": 7 } } ] } ] }""", "a:Walker.mood", "expected one of Calm")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "self": { "ref": "a", "component": "Walker" } } } ] } ] }""", "a:Walker.self", "a SceneObject field takes the object itself")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Registry", "fields": { "spawner": { "ref": "a" } } } ] } ] }""", "a:Registry.spawner", "object 'a' has no Spawner component")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Registry", "fields": { "spawner": { "ref": "a", "component": "Room" } } } ] } ] }""", "a:Registry.spawner", "a Room does not fit a field of type Spawner")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "coin": { "template": "Coin" } } } ] } ] }""", "a:Walker.coin", "unknown template 'Coin'")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "coin": { "ref": "a", "template": "T" } } } ] } ] }""", "a:Walker.coin", "a reference has \"ref\" or \"template\", not both")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "coin": "a" } } ] } ] }""", "a:Walker.coin", "expected a reference {\"ref\": \"objectId\"} or {\"template\": \"Name\"}, got \"a\"")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t", "components": [ { "type": "Walker", "fields": { "coin": { "template": "T" } } } ] } ] } ] }""", "t:Walker.coin", "template 'T' cannot name itself")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t1" }, { "id": "t2" } ] } ] }""", "T", "template 'T' has several roots (t1, t2)")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t" } ] } ], "objects": [ { "id": "a", "parent": "t" } ] }""", "a:parent", "parent 't' belongs to template 'T'")]
    [InlineData("""{ "format": 1, "templates": [ { "objects": [] } ] }""", "templates[0]", "missing \"name\"")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t1" } ] }, { "name": "T", "objects": [ { "id": "t2" } ] } ] }""", "T:name", "template name 'T' is used twice")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "speed": 1e400 } } ] } ] }""", "a:Walker.speed", "expected a number, got 1e400")]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"id\": \"\\ud800\" } ] }", null, "malformed JSON at line 1, position 37: the string holds half of a surrogate pair")]
    [InlineData("[1, 2]", null, "a scene file is one JSON object")]
    [InlineData("""{ "format": 1, "templates": [ { "name": 3, "objects": [ { "id": "t" } ] } ] }""", "templates[0]:name", "expected a non-empty string, got 3")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t" }, { "id": "u", "parent": 3 } ] } ] }""", "u:parent", "expected the id of another object, got 3")]
    [InlineData("{ /* a note */ \"format\": 1, \"objects\": [ { \"id\": \"\\ud800\" }, ] }", null, "malformed JSON at line 1, position 50: the string holds half of a surrogate pair")]
    [InlineData("""{ "format": "1" }""", "format", "format \"1\" is not supported")]
    [InlineData("""{ "format": 1.5 }""", "format", "format 1.5 is not supported")]
    [InlineData("""{ "format": 1, "name": 3 }""", "name", "expected a string, got 3")]
    [InlineData("""{ "format": 1, "strings": 3 }""", "strings", "expected an object of languages, as in { \"en\": { \"key\": \"text\" } }, got 3")]
    [InlineData("""{ "format": 1, "strings": { "en": [] } }""", "strings.en", "expected an object of keys and texts, got a list of 0")]
    [InlineData("""{ "format": 1, "strings": { "en": { "k": 3 } } }""", "strings.en.k", "expected a text, got 3")]
    [InlineData("""{ "format": 1, "templates": 3 }""", "templates", "expected a list of templates, got 3")]
    [InlineData("""{ "format": 1, "templates": [ 3 ] }""", "templates[0]", "a template is an object: { \"name\": \"Name\", \"objects\": [...] }")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "", "objects": [] } ] }""", "templates[0]:name", "expected a non-empty string, got \"\"")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t" } ], "colour": 1 } ] }""", "T:colour", "unknown property 'colour': a template has name and objects")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [] } ] }""", "T", "template 'T' has no objects")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t" } ] } ], "objects": [ { "id": "a" }, { "id": "b", "components": [ { "type": "Walker", "fields": { "coin": { "template": "T", "component": "Walker" } } } ] } ] }""", "b:Walker.coin", "a SceneObject field takes the object itself")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t" } ] } ], "objects": [ { "id": "a", "components": [ { "type": "Spawner", "fields": { "patientWalker": { "template": "T" } } } ] } ] }""", "a:Spawner.patientWalker", "template 'T' has no Walker component")]
    [InlineData("""{ "format": 1, "templates": [ { "name": "T", "objects": [ { "id": "t" }, { "id": "u", "parent": "a" } ] } ], "objects": [ { "id": "a" } ] }""", "u:parent", "parent 'a' is not an object of template 'T'")]
    [InlineData("""{ "format": 1, "objects": 3 }""", "objects", "expected a list of objects, got 3")]
    [InlineData("""{ "format": 1, "objects": [ 3 ] }""", "objects[0]", "an object is a JSON object with at least an \"id\"")]
    [InlineData("""{ "format": 1, "objects": [ { "id": 3 } ] }""", "objects[0]:id", "expected a non-empty string, got 3")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "parent": 3 } ] }""", "a:parent", "expected the id of another object, got 3")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "parent": "a" } ] }""", "a:parent", "an object cannot be its own parent")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "name": 3 } ] }""", "a:name", "expected a string, got 3")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "tag": 3 } ] }""", "a:tag", "expected a string, got 3")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "layer": -1 } ] }""", "a:layer", "expected a layer number from 0 to 31, got -1")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "layer": 1.5 } ] }""", "a:layer", "expected a layer number from 0 to 31, got 1.5")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "layer": "3" } ] }""", "a:layer", "expected a layer number from 0 to 31, got \"3\"")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "active": 0 } ] }""", "a:active", "expected true or false, got 0")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "rotation": [0, 90] } ] }""", "a:rotation", "expected [x, y, z], got a list of 2")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "scale": 2 } ] }""", "a:scale", "expected [x, y, z], got 2")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": 3 } ] }""", "a:components", "expected a list of components, got 3")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ 3 ] } ] }""", "a:components[0]", "a component is an object: { \"type\": \"TypeName\", \"fields\": { ... } }")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "" } ] } ] }""", "a:components[0]", "missing \"type\": the component's type name")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": 3 } ] } ] }""", "a:components[0]", "missing \"type\": the component's type name")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "enabled": 1 } ] } ] }""", "a:Walker.enabled", "expected true or false, got 1")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": 3 } ] } ] }""", "a:Walker.fields", "expected an object of field names and values, got 3")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "colour": 3 } ] } ] }""", "a:Walker.colour", "unknown property 'colour': a component has type, enabled and fields")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Nested", "fields": { "x": 3 } } ] } ] }""", "a:Nested.x", "unknown field 'x': Nested has no scene data")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "speed": 1, "speed": 2 } } ] } ] }""", "a:Walker.speed", "'speed' is given twice")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "head": { "ref": "a", "ref": "a" } } } ] } ] }""", "a:Walker.head.ref", "'ref' is given twice")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Walker", "fields": { "name": "x" } } ] } ] }""", "a:Walker.name", "unknown field 'name' of Walker: its fields are speed, mood, self, head, home, coin, path, facing, ticket")]
    public void Each_kind_of_mistake_is_reported_where_it_is(string json, string? location, string message)
    {
        // Assert.Single also tests that one mistake does not bring others with it. The texts with
        // format 2 and with no format hold a wrong tag as well, and it must go unmentioned: a file
        // whose format is not known is not examined further. Likewise a text that is not valid
        // JSON gives its syntax error and nothing more.
        var problem = Assert.Single(SceneLoader.CheckText(json, "t.json").Problems);
        // Every case is on one line but the malformed one, whose fault is on its second.
        var line = json.Contains('\n') ? 2 : 1;
        // A null location in the cases means that the problem belongs to the file as a whole and
        // its place ends after the line number. For "a:layer" the expected place is
        // "t.json:1:a:layer".
        Assert.Equal(location is null ? $"t.json:{line}" : $"t.json:{line}:{location}", problem.Location);
        // The cases give the start of the message, so its remainder, such as a long list of known
        // properties, can grow without touching them.
        Assert.StartsWith(message, problem.Message);
    }

    [Fact]
    public void A_problem_is_one_line_whatever_the_file_names_hold()
    {
        // The doubled backslash puts a JSON escape in the text, which the parser turns into a real
        // line break inside the id. U+2028, a line separator, stands in the property name as it
        // is. Both must come out escaped, in the place and in the message.
        var problems = SceneLoader.CheckText("{ \"format\": 1, \"objects\": [ { \"id\": \"a\\nb\", \"colour\u2028\": 1 } ] }", "t.json").Problems;
        Assert.Equal("t.json:1:a\\nb:colour\\u2028: unknown property 'colour\\u2028': an object has id, name, parent, tag, layer, active, position, rotation, scale and components",
            Assert.Single(problems).ToString());
        // The second closing brace meets a list that is still open. Line and position count from
        // 1: on the second line that brace is the 30th character, two leading spaces included.
        var unclosed = Assert.Single(SceneLoader.CheckText("{ \"format\": 1,\n  \"objects\": [ { \"id\": \"a\" } }", "t.json").Problems);
        Assert.Equal("t.json:2: malformed JSON at line 2, position 30: '}' is invalid without a matching open.", unclosed.ToString());
        // The string is never closed and is 500 characters long, so a message quoting it in full
        // would swamp the output. The limit of 300 checks that the quoted part is cut.
        var malformed = Assert.Single(SceneLoader.CheckText("{ \"format\": 1, \"objects\": [ \"" + new string('x', 500) + "\n\n", "t.json").Problems);
        Assert.DoesNotContain('\n', malformed.ToString());
        Assert.True(malformed.ToString().Length < 300, malformed.ToString());
        // This puts half of a surrogate pair into the text itself, unlike the cases above that
        // write it as a JSON escape. Such a text cannot be encoded as valid UTF-8, so it is
        // refused as text and not as a fault at some position of the JSON.
        var half = Assert.Single(SceneLoader.CheckText("{ \"format\": 1, \"name\": \"" + '\ud800' + "\" }", "t.json").Problems);
        Assert.Equal("malformed text: it holds a character that is not valid Unicode", half.Message);
    }

    [Fact]
    public void A_registered_converter_reads_its_type()
    {
        // A converter is registered for a type with a phrase that describes a right value. It
        // returns whether it could read the JSON value and gives the result through the out
        // parameter; the phrase is used for the message when it could not.
        SceneValueConverters.Register(typeof(NamedSound), "the name of a sound", static (System.Text.Json.JsonElement json, out object? value) =>
        {
            // The kind is tested first because GetString throws on a number. Anything but a string
            // leaves null, which makes the converter return false.
            value = json.ValueKind == System.Text.Json.JsonValueKind.String ? new NamedSound(json.GetString()!) : null;
            return value is not null;
        });
        var world = SceneLoader.LoadText("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Jukebox", "fields": { "sound": "bell" } } ] } ] }""", "t.json", new GameClock(), 0);
        Assert.Equal("bell", world.FindById("a")!.GetComponent<Jukebox>()!.sound!.Name);
        var problem = Assert.Single(SceneLoader.CheckText("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Jukebox", "fields": { "sound": 3 } } ] } ] }""", "t.json").Problems);
        // The loader builds the sentence around the registered phrase: "expected " + "the name of
        // a sound" + ", got 3".
        Assert.Equal("expected the name of a sound, got 3", problem.Message);

        // A converter that makes the wrong kind of value is a problem of the file, not a crash of the loader.
        SceneValueConverters.Register(typeof(NamedSound), "the name of a sound", static (System.Text.Json.JsonElement json, out object? value) =>
        {
            // The converter claims success and yet hands over a string where a NamedSound is due.
            // The registration replaces the one above, and a static registry outlives the test, so
            // another test that loads a Jukebox should register its own converter first.
            value = "not a sound";
            return true;
        });
        problem = Assert.Single(SceneLoader.CheckText("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Jukebox", "fields": { "sound": "bell" } } ] } ] }""", "t.json").Problems);
        // The message names the type asked for, the type that was made and the JSON value, which
        // points at the converter and not at the author of the scene.
        Assert.Equal("the reader of NamedSound values made a String of \"bell\"", problem.Message);
    }
}

/// <summary>
/// The loader knows how to read this type only through the converter registered in
/// A_registered_converter_reads_its_type, so a field of this type suits a test of that route.
/// </summary>
public sealed record NamedSound(string Name) : ISharedAsset;

/// <summary>
/// Scene texts can name it as "Jukebox" because it lives in the same assembly as Room, which the
/// constructor registers.
/// </summary>
public sealed class Jukebox : Behaviour
{
    /// <summary>
    /// Stays null unless the file gives a value that the converter accepts.
    /// </summary>
    public NamedSound? sound;
}
