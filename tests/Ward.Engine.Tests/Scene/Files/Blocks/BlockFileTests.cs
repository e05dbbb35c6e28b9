/*
 * Writes block and scene JSON into a temp folder and checks what the engine makes of it, comparing
 * exact JSON text and exact problem text. The constructor registers the component types of the
 * test assembly and writes the "desk" and "wing" blocks, so a test needs to add just a scene.
 * Valid scenes go through Flat, which saves the scene, flattens it and insists on an empty problem
 * list before the result is inspected with ById. Faulty ones go through SceneLoader.Validate or
 * BlockCheck.Check, whose problems are compared as strings. Expected problems quote line numbers,
 * so the layout of the JSON texts is part of the tests.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene.Files;
using Ward.Engine.Scene.Files.Blocks;
using Ward.Engine.Time;

namespace Ward.Engine.Tests.Scene.Files.Blocks;

/// <summary>
/// Block files as a designer writes them, the values an instance writes over them, the flat scene a placed
/// block becomes (`ward expand`), and each mistake in a block file, reported at its own line.
/// </summary>
public sealed class BlockFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so blocks and scenes written by
    /// one case are not seen by another. Dispose hands the folder back afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    private const string Desk = """
        { "format": 1, "name": "desk", "objects": [
          { "id": "desk", "components": [
            { "type": "Room", "fields": { "capacity": 2, "door": { "ref": "top" }, "upgrades": [ { "level": 1 } ],
              "slots": [ { "ref": "top" }, { "ref": "lamp" } ] } } ] },
          { "id": "top", "parent": "desk", "position": [1, 0, 0], "components": [
            { "type": "BoxCollider" },
            { "type": "MeshRenderer", "fields": { "offset": [0, 2, 0] } },
            { "type": "Registry", "fields": { "rooms": [ { "ref": "desk" } ], "spawner": { "ref": "outside" } } } ] },
          { "id": "lamp", "parent": "top", "rotation": [0, 0, 0] }
        ] }
        """;

    /// <summary>
    /// Registration comes before any scene is read, because the JSON names components by type name,
    /// such as Room or Registry. The "wing" block places "desk" inside itself and overrides one
    /// value there, which gives the nesting test two levels to work through.
    /// </summary>
    public BlockFileTests()
    {
        ComponentTypes.Register(typeof(Room).Assembly);
        Block("desk", Desk);
        Block("wing", """{ "format": 1, "objects": [ { "id": "wing" }, { "block": "desk", "id": "d", "parent": "wing", "position": [0, 0, 2], "fields": { "top.tag": "Top" } } ] }""");
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A name may hold folders, as in "rooms/x", so the directory is taken from the finished path
    /// and not assumed to be blocks itself. Writing a name again replaces the earlier file.
    /// </summary>
    private void Block(string name, string json)
    {
        var path = Path.Combine(folder.Path, "blocks", name + ".block.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// The scene sits in scenes/, next to blocks/, because that is the layout in which
    /// BlockExpander.FolderFor finds the temp folder's blocks.
    /// </summary>
    private string ScenePath => Path.Combine(folder.Path, "scenes", "s.scene.json");

    /// <summary>
    /// Returns the text as well as saving it, since Flatten takes the text together with the path,
    /// while Load and Validate read the file from the path.
    /// </summary>
    private string Scene(string objects)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ScenePath)!);
        var text = "{ \"format\": 1, \"name\": \"s\", \"objects\": [\n  { \"id\": \"outside\", \"components\": [ { \"type\": \"Spawner\" } ] },\n" + objects + "\n] }";
        File.WriteAllText(ScenePath, text);
        return text;
    }

    private JsonObject Flat(string objects)
    {
        var text = Scene(objects);
        // The path goes along with the text because the blocks folder is worked out from where the
        // scene lies.
        var flat = SceneFlattener.Flatten(text, ScenePath, out var problems);
        // Checked before the result is used: Flatten returns null when blocks cannot be placed,
        // and this way the test fails showing the problems instead of on a null reference.
        Assert.Empty(problems);
        return flat!;
    }

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so each lookup also proves that the id
    /// is unique in the flat scene.
    /// </summary>
    private static JsonObject ById(JsonObject scene, string id) =>
        scene["objects"]!.AsArray().OfType<JsonObject>().Single(o => (string?)o["id"] == id);

    /// <summary>
    /// The root of a copy takes the instance's id itself, and the other objects get that id and a
    /// dot in front of their own: "desk" becomes "d1" and "top" becomes "d1.top". References and
    /// parents have to follow the same renaming, or they would point at ids that no longer exist.
    /// </summary>
    [Fact]
    public void The_flat_scene_holds_each_copy_renamed_with_its_references_and_the_instance_values_on_its_root()
    {
        var flat = Flat("""  { "block": "desk", "id": "d1", "parent": "outside", "name": "Front desk", "tag": "Desk", "active": false, "position": [1, 2, 3], "rotation": [0, 90, 0] }""");
        Assert.Equal("s", (string?)flat["name"]);
        // The copy stands where the instance stood, in the order of the block file, with the root
        // first.
        Assert.Equal(["outside", "d1", "d1.top", "d1.lamp"], flat["objects"]!.AsArray().Select(o => (string?)o!["id"]));
        var root = ById(flat, "d1");
        Assert.Equal(("outside", "Front desk", "Desk", false), ((string?)root["parent"], (string?)root["name"], (string?)root["tag"], (bool?)root["active"]));
        Assert.Equal("[1,2,3]", root["position"]!.ToJsonString());
        Assert.Equal("[0,90,0]", root["rotation"]!.ToJsonString());
        var room = root["components"]![0]!["fields"]!;
        Assert.Equal("""{"ref":"d1.top"}""", room["door"]!.ToJsonString());
        Assert.Equal("""[{"ref":"d1.top"},{"ref":"d1.lamp"}]""", room["slots"]!.ToJsonString());
        // A record without a "ref" passes through the renaming unchanged.
        Assert.Equal("""[{"level":1}]""", room["upgrades"]!.ToJsonString());
        Assert.Equal("d1", (string?)ById(flat, "d1.top")["parent"]);
        Assert.Equal("d1.top", (string?)ById(flat, "d1.lamp")["parent"]);
        // References to ids the block has not stay as written; so do the ids of objects in records and lists.
        var registry = ById(flat, "d1.top")["components"]![2]!["fields"]!;
        // Both cases in one component: "desk" is an id of the block and becomes "d1", the root's
        // new id, while "outside" belongs to the scene and keeps its name.
        Assert.Equal("""{"rooms":[{"ref":"d1"}],"spawner":{"ref":"outside"}}""", registry.ToJsonString());

        // A scene without blocks, or without objects, comes back as it stands.
        var plain = SceneFlattener.Flatten("""{ "format": 1, "objects": [ { "id": "a" } ] }""", ScenePath, out var none)!;
        Assert.Empty(none);
        Assert.Equal("""{"format":1,"objects":[{"id":"a"}]}""", plain.ToJsonString());
        Assert.Equal("""{"format":1,"name":"x"}""", SceneFlattener.Flatten("""{ "format": 1, "name": "x" }""", ScenePath, out _)!.ToJsonString());
    }

    /// <summary>
    /// An override key starts with an object id of the block file, not of the copy: "top.position",
    /// not "d.top.position". What follows is a property of the object, a field that one of its
    /// components has, or a component and its field.
    /// </summary>
    [Fact]
    public void Values_written_over_a_block_reach_the_object_or_the_one_component_that_has_the_field()
    {
        // "top.isTrigger" needs no component name because one component of "top" has that field.
        // "size" exists on both BoxCollider and MeshRenderer, so its key must name the component
        // to be unambiguous.
        var flat = Flat("""
              { "block": "desk", "id": "d", "fields": {
                "top.position": [5, 0, 0], "top.scale": [2, 2, 2], "lamp.name": "Lamp", "lamp.layer": 4, "top.active": false,
                "top.isTrigger": true, "top.Registry.rooms": [], "desk.capacity": 6, "top.BoxCollider.size": [3, 1, 1] } }
            """);
        var top = ById(flat, "d.top");
        // The block's own position [1, 0, 0] is replaced, while scale and active, which the block
        // does not give, are added.
        Assert.Equal(("[5,0,0]", "[2,2,2]", false), (top["position"]!.ToJsonString(), top["scale"]!.ToJsonString(), (bool?)top["active"]));
        Assert.Equal(("Lamp", 4), ((string?)ById(flat, "d.lamp")["name"], (int?)ById(flat, "d.lamp")["layer"]));
        // The box had no fields of its own: they are made for the value written over it.
        Assert.Equal("""{"isTrigger":true,"size":[3,1,1]}""", top["components"]![0]!["fields"]!.ToJsonString());
        // A list is replaced as a whole: the empty list removes the block's one entry instead of
        // being merged with it.
        Assert.Equal("[]", top["components"]![2]!["fields"]!["rooms"]!.ToJsonString());
        Assert.Equal(6, (int?)ById(flat, "d")["components"]![0]!["fields"]!["capacity"]);

        // The scene loads with them.
        var world = SceneLoader.Load(ScenePath, new GameClock(), 0);
        // The object is inactive through "top.active", and FindById still finds it.
        Assert.Equal(new Vector3(5, 0, 0), world.FindById("d.top")!.Transform.LocalPosition);
        Assert.True(world.FindById("d.top")!.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal("Lamp", world.FindById("d.lamp")!.Name);
    }

    /// <summary>
    /// Mirroring applies to what lies inside the copy; the root's own position and rotation come
    /// from the instance and stay as given. Overrides are written in the unmirrored terms of the
    /// block and are mirrored afterwards, so "top.position" [1, 2, 3] ends as [1, 2, -3].
    /// </summary>
    [Fact]
    public void A_copy_mirrored_along_z_flips_its_places_and_turns_and_leaves_zeros_and_sizes()
    {
        var flat = Flat("""  { "block": "desk", "id": "m", "position": [0, 0, 4], "mirror": "z", "fields": { "top.position": [1, 2, 3], "lamp.rotation": [10, 20, 30] } }""");
        Assert.Equal("[0,0,4]", ById(flat, "m")["position"]!.ToJsonString());
        Assert.Equal("[1,2,-3]", ById(flat, "m.top")["position"]!.ToJsonString());
        // About z the angle stays; the angles about x and y turn the other way.
        Assert.Equal("[-10,-20,30]", ById(flat, "m.lamp")["rotation"]!.ToJsonString());
        var top = ById(flat, "m.top")["components"]!;
        // Comparing text catches a negated zero: the z of this offset must remain "0" and not turn
        // into "-0".
        Assert.Equal("[0,2,0]", top[1]!["fields"]!["offset"]!.ToJsonString());
        // A field at a default of zero is not written in.
        Assert.Null(top[0]!["fields"]);

        // Along x it is the first coordinate that changes sign, so the block's [1, 0, 0] becomes
        // [-1, 0, 0].
        flat = Flat("""  { "block": "desk", "id": "m", "mirror": "x" }""");
        Assert.Equal("[-1,0,0]", ById(flat, "m.top")["position"]!.ToJsonString());
        Assert.Equal("[0,0,0]", ById(flat, "m.lamp")["rotation"]!.ToJsonString());
        // The block gives no "swing". The component's default turns by -90 about y, which
        // mirroring changes to 90, so the value has to be written into the flat scene; left out,
        // the copy would load with the unmirrored default.
        Assert.Equal("[0,90,0]", ById(flat, "m")["components"]![0]!["fields"]!["swing"]!.ToJsonString());
    }

    /// <summary>
    /// Prefixes pile up from the outside in: instance "w" of wing holds "d", an instance of desk,
    /// which holds "top", giving "w.d.top".
    /// </summary>
    [Fact]
    public void A_block_placed_in_a_block_gets_the_nested_ids_and_the_outer_values()
    {
        var flat = Flat("""  { "block": "wing", "id": "w" }""");
        Assert.Equal(["outside", "w", "w.d", "w.d.top", "w.d.lamp"], flat["objects"]!.AsArray().Select(o => (string?)o!["id"]));
        Assert.Equal("w", (string?)ById(flat, "w.d")["parent"]);
        // The tag comes from the override inside the wing block, whose key "top.tag" uses the id
        // from desk. The scene itself says nothing about it.
        Assert.Equal("Top", (string?)ById(flat, "w.d.top")["tag"]);
        // Written as "top" in desk, the reference gains a prefix at both levels of nesting.
        Assert.Equal("""{"ref":"w.d.top"}""", ById(flat, "w.d")["components"]![0]!["fields"]!["door"]!.ToJsonString());
    }

    /// <summary>
    /// When there is no flat scene the result is null and the reason is in the problem list, so a
    /// caller has to look at the problems before using the result.
    /// </summary>
    [Fact]
    public void A_scene_whose_blocks_cannot_be_placed_has_no_flat_form()
    {
        var text = Scene("""  { "block": "nowhere", "id": "x" }""");
        Assert.Null(SceneFlattener.Flatten(text, ScenePath, out var problems));
        Assert.StartsWith("unknown block 'nowhere'", Assert.Single(problems).Message);

        // The stray brace is the fifteenth character of the second line, and both numbers count
        // from 1. The problem carries the line as a value of its own besides naming it in the
        // message.
        Assert.Null(SceneFlattener.Flatten("{ \"format\": 1,\n \"objects\": [ }", ScenePath, out problems));
        // The tuple is evaluated from left to right, so Assert.Single has confirmed that there is
        // one problem before problems[0] is read.
        Assert.Equal((2, "malformed JSON at line 2, position 15"), (Assert.Single(problems).Line, problems[0].Message));
        // This is well-formed JSON, so it passes the parser and is refused for its shape.
        Assert.Null(SceneFlattener.Flatten("[1]", ScenePath, out problems));
        Assert.Equal("a scene file is one JSON object", Assert.Single(problems).Message);
    }

    /// <summary>
    /// The first scene lies in scenes/ with blocks/ as its sibling, and that folder is chosen. For
    /// the scene outside such a layout the lookup falls back to the blocks folder under
    /// Resources.Root.
    /// </summary>
    [Fact]
    public void A_scene_kept_where_no_blocks_folder_is_beside_it_uses_the_game_s_own_blocks()
    {
        Assert.Equal(Path.Combine(folder.Path, "blocks"), BlockExpander.FolderFor(ScenePath));
        Assert.Equal(Path.Combine(Ward.Engine.Platform.Resources.Root, "blocks"), BlockExpander.FolderFor(folder.File("alone.scene.json")));
    }

    // Each block file holds one mistake; the problem (file and line relative to the temp folder) is the first reported.
    public static TheoryData<string, string> BlockMistakes => new()
    {
        { "{ \"format\": 1,\n  \"objects\": [ }", "blocks/b.block.json:1: malformed JSON at line 2, position 16" },
        { "[]", "blocks/b.block.json:1: a block file is one JSON object: { \"format\": 1, \"objects\": [...] }" },
        { "{ \"objects\": [ { \"id\": \"r\" } ] }", "blocks/b.block.json:1:format: a block file starts with \"format\": 1" },
        { "{ \"format\": 2, \"objects\": [ { \"id\": \"r\" } ] }", "blocks/b.block.json:1:format: a block file starts with \"format\": 1" },
        { "{ \"format\": \"1\", \"objects\": [ { \"id\": \"r\" } ] }", "blocks/b.block.json:1:format: a block file starts with \"format\": 1" },
        { "{ \"format\": 1, \"objects\": [\n  { \"id\": 3 } ] }", "blocks/b.block.json:2:id: an object of a block needs an \"id\" (a non-empty string): its copies are named after it" },
        { "{ \"format\": 1,\n  \"templates\": [], \"objects\": [ { \"id\": \"r\" } ] }", "blocks/b.block.json:2:templates: unknown property 'templates': a block file has format, name and objects" },
        { "{ \"format\": 1, \"objects\": [] }", "blocks/b.block.json:1:objects: a block file needs a list of objects with one root (an object without a parent)" },
        { "{ \"format\": 1,\n  \"objects\": 3 }", "blocks/b.block.json:2:objects: a block file needs a list of objects with one root (an object without a parent)" },
        { "{ \"format\": 1, \"objects\": [\n  3 ] }", "blocks/b.block.json:2: an object is a JSON object with at least an \"id\"" },
        { "{ \"format\": 1, \"objects\": [\n  { \"name\": \"r\" } ] }", "blocks/b.block.json:2:id: an object of a block needs an \"id\" (a non-empty string): its copies are named after it" },
        { "{ \"format\": 1, \"objects\": [\n  { \"id\": \"\" } ] }", "blocks/b.block.json:2:id: an object of a block needs an \"id\" (a non-empty string): its copies are named after it" },
        { "{ \"format\": 1, \"objects\": [ { \"id\": \"r\" },\n  { \"id\": \"r\" } ] }", "blocks/b.block.json:2:r:id: duplicate id 'r' in block 'b' (first used on line 1)" },
        { "{ \"format\": 1, \"objects\": [ { \"id\": \"r\" },\n  { \"id\": \"c\", \"parent\": \"elsewhere\" } ] }", "blocks/b.block.json:2:c:parent: the parent of an object of a block is an object of the same block; '\"elsewhere\"' is not one of block 'b'" },
        { "{ \"format\": 1, \"objects\": [ { \"id\": \"r\" },\n  { \"id\": \"c\", \"parent\": 3 } ] }", "blocks/b.block.json:2:c:parent: the parent of an object of a block is an object of the same block; '3' is not one of block 'b'" },
        { "{ \"format\": 1, \"objects\": [\n  { \"id\": \"p\", \"parent\": \"q\" }, { \"id\": \"q\", \"parent\": \"p\" } ] }", "blocks/b.block.json:2: block 'b' has no root: one of its objects must have no parent" },
        { "{ \"format\": 1, \"objects\": [\n  { \"id\": \"r\", \"components\": [ { \"type\": \"Room\", \"fields\": {\n    \"capacity\": 1, \"capacity\": 2 } } ] } ] }", "blocks/b.block.json:3:r:components[0].fields.capacity: 'capacity' is given twice" },
        { "{ \"format\": 1, \"objects\": [\n  { \"id\": \"r\", \"components\": [ { \"type\": \"Room\", \"fields\": { \"slots\": [ { \"ref\": \"r\" }, {\n    \"ref\": \"r\", \"ref\": \"r\" } ] } } ] } ] }", "blocks/b.block.json:3:r:components[0].fields.slots[1].ref: 'ref' is given twice" },
        { "{ \"format\": 1, \"objects\": [\n  { \"id\": \"r\", \"tag\": \"a\", \"tag\": \"b\" } ] }", "blocks/b.block.json:2:r:tag: 'tag' is given twice" },
    };

    /// <summary>
    /// A row pairs the text of a block file with the whole problem as text: file, line, then object
    /// id and field where they are known, then the message. The ids are those of the block file,
    /// such as "r", and not those of the copy, such as "x", because these mistakes concern the file
    /// itself, whatever the instance is called.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockMistakes))]
    public void Each_mistake_in_a_block_file_is_reported_at_its_line(string block, string problem)
    {
        // The name is fixed because expected messages quote it, as in "block 'b' has no root".
        Block("b", block);
        // A block is read because a scene places it, so a correct instance is needed to bring the
        // mistake to light.
        Scene("""  { "block": "b", "id": "x" }""");
        // The temp folder's path is cut out so that the expected text can be written as a
        // constant.
        var problems = SceneLoader.Validate(ScenePath).Select(p => p.ToString().Replace(folder.Path + Path.DirectorySeparatorChar, "")).ToList();
        // The complete list is compared, so a follow-on problem caused by the first mistake would
        // fail the test too.
        Assert.Equal([problem], problems);
    }

    // The instance is on line 3 of the scene.
    public static TheoryData<string, string> InstanceMistakes => new()
    {
        { """  { "block": 3, "id": "x" }""", "scenes/s.scene.json:3:block: expected the name of a block file, such as \"rooms/examination\", got 3" },
        { """  { "block": "", "id": "x" }""", "scenes/s.scene.json:3:block: expected the name of a block file, such as \"rooms/examination\", got \"\"" },
        { """  { "block": "desk", "id": 3 }""", "scenes/s.scene.json:3:id: expected a non-empty string, got 3" },
        { """  { "block": "desk", "id": "x", "mirror": 1 }""", "scenes/s.scene.json:3:mirror: expected \"x\" or \"z\" (the axis the copy is mirrored along), got 1" },
        { """  { "block": "desk", "id": "x", "fields": [] }""", "scenes/s.scene.json:3:fields: expected an object of \"objectId.field\": value overrides, got a list of 0" },
        { """  { "block": "desk", "id": "x", "id": "y" }""", "scenes/s.scene.json:3:id: 'id' is given twice" },
        { """  { "block": "desk", "id": "x", "block": 3 }""", "scenes/s.scene.json:3:block: 'block' is given twice" },
        { "  { \"block\": \"desk\", \"id\": \"x\",\n    \"fields\": { \"desk\": 1 } }", "scenes/s.scene.json:4:x:fields.desk: 'desk' names no object of block 'desk': write \"objectId.field\" or \"objectId.Component.field\" with an id of the block file" },
        { "  { \"block\": \"desk\", \"id\": \"x\",\n    \"fields\": { \"desk.\": 1 } }", "scenes/s.scene.json:4:x:fields.desk.: 'desk.' names no object of block 'desk': write \"objectId.field\" or \"objectId.Component.field\" with an id of the block file" },
        { "  { \"block\": \"desk\", \"id\": \"x\",\n    \"fields\": { \"lamp.capacity\": 1 } }", "scenes/s.scene.json:4:x:fields.lamp.capacity: 'lamp.capacity': object 'lamp' has no components; an object itself takes name, tag, layer, active, position, rotation, scale" },
        { "  { \"block\": \"desk\", \"id\": \"x\",\n    \"fields\": { \"top.Ghost.size\": 1 } }", "scenes/s.scene.json:4:x:fields.top.Ghost.size: 'top.Ghost.size': no component of 'top' has a field 'Ghost.size' (its components: BoxCollider, MeshRenderer, Registry)" },
        { "  { \"block\": \"desk\", \"id\": \"x\",\n    \"fields\": { \"desk.capacity\": 1, \"desk.capacity\": 2 } }", "scenes/s.scene.json:4:x:fields.desk.capacity: 'desk.capacity' is given twice" },
        // A value written over the block's names the scene's line; the block's own values keep the block's lines.
        { "  { \"block\": \"desk\", \"id\": \"x\",\n    \"fields\": { \"top.tag\": 3 } }", "scenes/s.scene.json:4:x.top:tag: expected a string, got 3" },
        { "  { \"block\": \"desk\", \"id\": \"x\", \"name\": 3 }", "scenes/s.scene.json:3:x:name: expected a string, got 3" },
        { "  { \"block\": \"desk\", \"id\": \"x\" },\n  { \"id\": \"x.top\" }", "scenes/s.scene.json:4:x.top:id: duplicate id 'x.top' (first used at blocks/desk.block.json:5)" },
    };

    /// <summary>
    /// A wrong override key is reported under the instance with the key as its field, as in
    /// "x:fields.desk". A known key with a value of the wrong type is reported at the copied
    /// object, as in "x.top:tag", but still at the scene line where the value was written.
    /// </summary>
    [Theory]
    [MemberData(nameof(InstanceMistakes))]
    public void Each_mistake_of_an_instance_is_reported_at_its_line(string objects, string problem)
    {
        Scene(objects);
        var problems = SceneLoader.Validate(ScenePath).Select(p => p.ToString().Replace(folder.Path + Path.DirectorySeparatorChar, "")).ToList();
        // One mistake must give one problem, with nothing further reported about the rest of the
        // copy.
        Assert.Equal([problem], problems);
    }

    [Fact]
    public void A_copy_s_id_given_twice_is_reported_at_the_line_of_the_second_id()
    {
        Scene("  { \"block\": \"desk\", \"id\": \"x\" },\n  { \"block\": \"desk\",\n    \"id\": \"x\" }");
        var problems = SceneLoader.Validate(ScenePath).Select(p => p.ToString().Replace(folder.Path + Path.DirectorySeparatorChar, "")).ToList();
        Assert.Equal("scenes/s.scene.json:5:x:id: duplicate id 'x' (first used on line 3)", problems[0]);
        // The clash carries on to the objects inside the copies. Both "x.top" come from the same
        // line of the block file, so that line appears as the second and as the first use.
        Assert.Equal("blocks/desk.block.json:5:x.top:id: duplicate id 'x.top' (first used on line 5)", problems[1]);
    }

    /// <summary>
    /// A directory with the name of a block file cannot be opened as a file, which gives a read
    /// failure without changing permissions.
    /// </summary>
    [Fact]
    public void A_block_file_that_cannot_be_read_says_so()
    {
        Directory.CreateDirectory(Path.Combine(folder.Path, "blocks", "dir.block.json"));
        Scene("""  { "block": "dir", "id": "x" }""");
        var problem = Assert.Single(SceneLoader.Validate(ScenePath));
        // The end of the message is left out of the comparison; the fixed part before it must name
        // the block and the full path.
        Assert.StartsWith($"unknown block 'dir': {Path.Combine(folder.Path, "blocks", "dir.block.json")} cannot be read: ", problem.Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_in_values_written_over_a_block_and_a_scene_s_objects_of_the_wrong_kind_stay_as_written()
    {
        // The value is parsed and written again, so the comment and the extra comma are gone from
        // the flat text.
        var flat = Flat("""  { "block": "desk", "id": "d", "fields": { "top.position": [5, /* east */ 0, 0,], } }""");
        Assert.Equal("[5,0,0]", ById(flat, "d.top")["position"]!.ToJsonString());
        // Flattening only places blocks: "objects" of the wrong kind holds none to place, so it is
        // handed back without a problem.
        var odd = SceneFlattener.Flatten("""{ "format": 1, "objects": 3, }""", ScenePath, out var problems);
        Assert.Empty(problems);
        Assert.Equal("""{"format":1,"objects":3}""", odd!.ToJsonString());
    }

    /// <summary>
    /// The first three calls each break one condition: right ending but wrong folder, right folder
    /// but wrong ending, and a proper path with no file behind it.
    /// </summary>
    [Fact]
    public void Checking_a_block_alone_needs_it_in_a_blocks_folder_with_its_ending()
    {
        var loose = folder.File("desk.block.json");
        File.WriteAllText(loose, Desk);
        var problem = Assert.Single(BlockCheck.Check(loose, out var needs).Problems);
        Assert.Equal($"{loose}: a block file ends in .block.json and lies in a folder named blocks (such as content/blocks/rooms/examination.block.json)", problem.ToString());
        // The out list is empty, not null, when the check stops early.
        Assert.Empty(needs);
        var wrongEnding = Path.Combine(folder.Path, "blocks", "desk.json");
        File.WriteAllText(wrongEnding, Desk);
        Assert.StartsWith("a block file ends in .block.json", Assert.Single(BlockCheck.Check(wrongEnding, out _).Problems).Message);
        var missing = Path.Combine(folder.Path, "blocks", "gone.block.json");
        Assert.Equal($"{missing}: cannot read the file: no such file", Assert.Single(BlockCheck.Check(missing, out _).Problems).ToString());

        // A block in a sub-folder is named by its path; what it names outside itself is what its scene provides.
        Block("rooms/x", """{ "format": 1, "objects": [ { "id": "x", "components": [ { "type": "Walker", "fields": { "home": { "ref": "spawn" }, "coin": { "template": "Coin" } } } ] } ] }""");
        // References the block cannot resolve itself do not make it invalid. They come back in
        // needs, an object by its id and a template with the word "template" in front.
        var check = BlockCheck.Check(Path.Combine(folder.Path, "blocks", "rooms", "x.block.json"), out needs);
        Assert.True(check.IsValid, string.Join("\n", check.Problems));
        Assert.Equal(["spawn", "template Coin"], needs);
        // The template is merely named here, so it does not add to the template count.
        Assert.Equal((1, 0), (check.ObjectCount, check.TemplateCount));
    }
}
