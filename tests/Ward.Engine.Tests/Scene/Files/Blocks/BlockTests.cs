/*
 * Loads scenes that place blocks into a live world and checks the resulting objects, transforms
 * and component fields, where mirrored geometry and resolved references can be seen. The
 * constructor writes sound blocks next to faulty ones, and a test picks those it needs by naming
 * them in a scene. Scene saves that scene and returns its path for SceneLoader.Load or
 * SceneLoader.Validate, while BlockCheck.Check takes a block file directly. Expected problems
 * quote file and line, so line breaks in the JSON texts must be kept.
 */
using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Scene.Files.Blocks;
using Ward.Engine.Time;

namespace Ward.Engine.Tests.Scene.Files.Blocks;

/// <summary>
/// Scenes that place block files: a content folder in a temp folder holds scenes/ and blocks/, as the
/// shipped content does. A room block is placed twice, once as written and once mirrored with
/// values written over, and each kind of mistake is reported with the file and line to fix.
/// </summary>
public sealed class BlockTests : IDisposable
{
    /// <summary>
    /// Holds blocks/ and scenes/ side by side, which is how a scene finds its blocks. Each test
    /// case has its own, since xUnit creates the class anew for each.
    /// </summary>
    private readonly TempFolder folder = new();

    // Line numbers below count from the first line of each text.
    private const string RoomBlock = """
        { "format": 1, "objects": [
          { "id": "room", "components": [
            { "type": "BoxCollider", "fields": { "center": [1, 0, 0] } },
            { "type": "Room", "fields": { "capacity": 2, "door": { "ref": "door" }, "slots": [ { "ref": "slot" }, { "ref": "hall" } ] } } ] },
          { "id": "door", "parent": "room", "position": [2, 0, 1], "rotation": [0, 30, 10], "components": [
            { "type": "MeshRenderer", "fields": { "offset": [0.5, 1, 0] } },
            { "type": "BoxCollider", "fields": { "size": [1, 2, 0.1] } } ] }, // the leaf
          { "id": "slot", "parent": "door" } // comments, inside objects too, are the designer's
        ] }
        """;

    /// <summary>
    /// The component types must be registered before a scene is read, as the blocks name them by
    /// type. The faulty blocks do not disturb the other tests, because a block comes into play when
    /// a scene or another block places it.
    /// </summary>
    public BlockTests()
    {
        ComponentTypes.Register(typeof(Room).Assembly);
        Block("rooms/room", RoomBlock);
        Block("loop/a", """{ "format": 1, "objects": [ { "id": "a" }, { "block": "loop/b", "id": "b", "parent": "a" } ] }""");
        Block("loop/b", """
            { "format": 1, "objects": [ { "id": "b" },
              { "block": "loop/a", "id": "again", "parent": "b" } ] }
            """);
        Block("two", """
            { "format": 1, "objects": [ { "id": "p" },
              { "id": "q" } ] }
            """);
        Block("bad", """
            { "format": 1, "objects": [ { "id": "top" },
              { "id": "inner", "parent": "top", "components": [
                { "type": "Room", "fields": { "treatTime": "slow" } } ] } ] }
            """);
        Block("outer", """{ "format": 1, "objects": [ { "id": "wing" }, { "block": "rooms/room", "id": "r", "parent": "wing", "position": [0, 0, 3] } ] }""");
    }

    public void Dispose() => folder.Dispose();

    private void Block(string name, string json)
    {
        var path = Path.Combine(folder.Path, "blocks", name + ".block.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    private string Scene(string objects)
    {
        var path = Path.Combine(folder.Path, "scenes", "s.scene.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ \"format\": 1, \"objects\": [\n  { \"id\": \"hall\" },\n" + objects + "\n] }");
        return path;
    }

    /// <summary>
    /// Positions and angles that have been through quaternions carry small float errors; four
    /// decimals hide those and still show a wrong sign or place.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>
    /// "west" is the plain copy and "east" has the overrides and the mirror, so checking both shows
    /// that changes to one copy do not leak into the other or into the block.
    /// </summary>
    [Fact]
    public void A_block_placed_twice_gives_two_copies_each_with_its_own_names_references_and_values()
    {
        // "room.capacity" is found through the one component that has it, and
        // "room.Room.treatTime" names the component. For "size" the name is required, because the
        // door's MeshRenderer and BoxCollider both have that field.
        var path = Scene("""
              { "block": "rooms/room", "id": "west", "parent": "hall", "position": [-5, 0, 0] },
              { "block": "rooms/room", "id": "east", "parent": "hall", "position": [5, 0, 0], "rotation": [0, 90, 0], "mirror": "x",
                "fields": { "room.capacity": 4, "room.Room.treatTime": 2, "door.active": false, "door.BoxCollider.size": [1, 2, 0.2] } }
            """);
        var world = SceneLoader.Load(path, new GameClock(), 0);
        // Objects keep the order of the scene, with each instance replaced by its copy in the
        // order of the block file.
        Assert.Equal(["hall", "west", "west.door", "west.slot", "east", "east.door", "east.slot"], world.Objects.Select(o => o.SceneId));

        var hall = world.FindById("hall")!;
        foreach (var id in new[] { "west", "east" })
        {
            var room = world.FindById(id)!.GetComponent<Room>()!;
            Assert.Same(hall.Transform, room.Transform.Parent);
            // References inside the block point into the copy; the one to the scene's hall stays.
            Assert.Same(world.FindById(id + ".door")!.Transform, room.door);
            // Two kinds of reference in one list: "slot" is an id of the block and resolves to
            // this copy's own slot, "hall" resolves to the shared object of the scene.
            Assert.Equal([world.FindById(id + ".slot")!.Transform, hall.Transform], room.slots);
            Assert.Same(room.door, world.FindById(id + ".slot")!.Transform.Parent);
        }

        var west = world.FindById("west")!;
        var east = world.FindById("east")!;
        // The capacity of 2 is written in the block, whereas 5 is the default of treatTime, which
        // the block leaves out.
        Assert.Equal((2, 5f), (west.GetComponent<Room>()!.capacity, west.GetComponent<Room>()!.treatTime));
        Assert.Equal((4, 2f), (east.GetComponent<Room>()!.capacity, east.GetComponent<Room>()!.treatTime));
        Assert.True(world.FindById("west.door")!.ActiveSelf);
        Assert.False(world.FindById("east.door")!.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0.2f), world.FindById("east.door")!.GetComponent<BoxCollider>()!.size);

        // The root keeps the instance's own place; everything in it is mirrored along x.
        Assert.Equal(new Vector3(5, 0, 0), east.Transform.LocalPosition);
        // Rounded because the angles are computed back from the stored rotation.
        Assert.Equal(new Vector3(0, 90, 0), Round(east.Transform.LocalEulerAngles));
        Assert.Equal(new Vector3(-1, 0, 0), east.GetComponent<BoxCollider>()!.center);
        // The block does not mention swing, so its default of -90 about y, seen on "west" below,
        // is mirrored as well.
        Assert.Equal(new Vector3(0, 90, 0), east.GetComponent<Room>()!.swing);
        Assert.Equal(new Vector3(0, -90, 0), west.GetComponent<Room>()!.swing);
        var door = world.FindById("east.door")!;
        Assert.Equal(new Vector3(-2, 0, 1), door.Transform.LocalPosition);
        // Mirroring along x keeps the angle about x and reverses the other two: [0, 30, 10]
        // becomes [0, -30, -10]. The rotations are compared, not the angles, so no rounding is
        // needed.
        Assert.Equal(EulerMath.FromEuler(0, -30, -10), door.Transform.LocalRotation);
        Assert.Equal(new Vector3(-0.5f, 1, 0), door.GetComponent<MeshRenderer>()!.offset);
        // The plain copy still has the position from the block file, [2, 0, 1].
        Assert.Equal(new Vector3(2, 0, 1), world.FindById("west.door")!.Transform.LocalPosition);
    }

    /// <summary>
    /// Checks the geometry independently of single fields. Both copies have the same place and
    /// turn, so the mirror is the one difference, and the slot below the door takes in its parents'
    /// mirrored transforms as well.
    /// </summary>
    [Fact]
    public void A_mirrored_copy_is_the_mirror_image_of_the_block_in_the_world()
    {
        var path = Scene("""
              { "block": "rooms/room", "id": "plain", "position": [3, 0, 2], "rotation": [0, 40, 0] },
              { "block": "rooms/room", "id": "mirrored", "position": [3, 0, 2], "rotation": [0, 40, 0], "mirror": "z" }
            """);
        var world = SceneLoader.Load(path, new GameClock(), 0);
        // Mirroring across the root's own x-y plane: a point p of the copy maps to root·M·root⁻¹ of the plain one.
        var root = world.FindById("plain")!.Transform;
        var a = world.FindById("plain.slot")!.Transform.Position;
        var b = world.FindById("mirrored.slot")!.Transform.Position;
        // Subtracting the root's position and undoing its rotation gives the point in the root's
        // own space. The plain root serves for both copies because they are placed alike.
        var localA = Vector3.Transform(a - root.Position, Quaternion.Inverse(root.Rotation));
        var localB = Vector3.Transform(b - root.Position, Quaternion.Inverse(root.Rotation));
        // In that space the mirror is a change of sign in z: a slot at z = 1 in the plain copy
        // must be at z = -1 in the mirrored one.
        Assert.Equal(Round(localA with { Z = -localA.Z }), Round(localB));
    }

    /// <summary>
    /// "outer" places rooms/room as "r", so the door is called "north.r.door", and the room's
    /// reference to it must resolve to that full name.
    /// </summary>
    [Fact]
    public void Blocks_place_blocks_and_the_names_nest()
    {
        var world = SceneLoader.Load(Scene("""  { "block": "outer", "id": "north", "position": [0, 0, 10] }"""), new GameClock(), 0);
        Assert.Equal(["hall", "north", "north.r", "north.r.door", "north.r.slot"], world.Objects.Select(o => o.SceneId));
        Assert.Same(world.FindById("north.r.door")!.Transform, world.FindById("north.r")!.GetComponent<Room>()!.door);
        // The position is relative to the wing: 3 as written in the outer block, not 13 with the
        // instance's 10 added.
        Assert.Equal(new Vector3(0, 0, 3), world.FindById("north.r")!.Transform.LocalPosition);
    }

    /// <summary>
    /// Without a scene, the reference to "hall" has nothing to resolve to. It is listed in needs
    /// and leaves the block valid, whereas a value of the wrong type is a problem of the block
    /// itself.
    /// </summary>
    [Fact]
    public void A_block_checked_alone_gives_its_own_problems_and_names_what_its_scene_provides()
    {
        var room = BlockCheck.Check(Path.Combine(folder.Path, "blocks", "rooms", "room.block.json"), out var needs);
        Assert.True(room.IsValid, string.Join("\n", room.Problems));
        Assert.Equal(["hall"], needs);

        var bad = BlockCheck.Check(Path.Combine(folder.Path, "blocks", "bad.block.json"), out _);
        // No instance gives the copy a name here, so the block's own name takes that place:
        // "bad.inner", where a scene's instance "x" would give "x.inner".
        Assert.Equal("blocks/bad.block.json:3:bad.inner:Room.treatTime: expected a number, got \"slow\"",
            Assert.Single(bad.Problems).ToString().Replace(folder.Path + Path.DirectorySeparatorChar, ""));
    }

    // The instance is on line 3 of the scene; its "fields" on line 4.
    public static TheoryData<string, string> Mistakes => new()
    {
        { """  { "block": "rooms/nope", "id": "x" }""", "scenes/s.scene.json:3:x:block: unknown block 'rooms/nope': there is no file blocks/rooms/nope.block.json" },
        { """  { "block": "../secret", "id": "x" }""", "scenes/s.scene.json:3:x:block: block name '../secret' is not a name of a block file: letters, digits, '-' and '_', folders joined by '/', such as \"rooms/examination\"" },
        { """  { "block": "rooms/room" }""", "scenes/s.scene.json:3: missing \"id\": a block instance needs the id its copy is named by" },
        { """  { "block": "rooms/room", "id": "x", "colour": 1 }""", "scenes/s.scene.json:3:x:colour: unknown property 'colour': a block instance has block, id, parent, name, tag, active, position, rotation, mirror and fields" },
        { """  { "block": "rooms/room", "id": "x", "mirror": "y" }""", "scenes/s.scene.json:3:mirror: expected \"x\" or \"z\" (the axis the copy is mirrored along), got \"y\"" },
        { "  { \"block\": \"rooms/room\", \"id\": \"x\",\n    \"fields\": { \"ghost.capacity\": 1 } }", "scenes/s.scene.json:4:x:fields.ghost.capacity: 'ghost.capacity' names no object of block 'rooms/room': write \"objectId.field\" or \"objectId.Component.field\" with an id of the block file" },
        { "  { \"block\": \"rooms/room\", \"id\": \"x\",\n    \"fields\": { \"room.speed\": 1 } }", "scenes/s.scene.json:4:x:fields.room.speed: 'room.speed': no component of 'room' has a field 'speed' (its components: BoxCollider, Room)" },
        { "  { \"block\": \"rooms/room\", \"id\": \"x\",\n    \"fields\": { \"door.size\": [1, 1, 1] } }", "scenes/s.scene.json:4:x:fields.door.size: 'door.size': MeshRenderer and BoxCollider both have 'size': write \"door.MeshRenderer.size\"" },
        { "  { \"block\": \"rooms/room\", \"id\": \"x\",\n    \"fields\": { \"room.Room.speed\": 1 } }", "scenes/s.scene.json:4:x:fields.room.Room.speed: 'room.Room.speed': Room has no field 'speed'" },
        // A value written over the block's is checked where it was written.
        { "  { \"block\": \"rooms/room\", \"id\": \"x\",\n    \"fields\": { \"room.capacity\": \"many\" } }", "scenes/s.scene.json:4:x:Room.capacity: expected a whole number, got \"many\"" },
        // A mistake inside a block: the block file's line, the copy's id.
        { """  { "block": "bad", "id": "x" }""", "blocks/bad.block.json:3:x.inner:Room.treatTime: expected a number, got \"slow\"" },
        { """  { "block": "two", "id": "x" }""", "blocks/two.block.json:2: block 'two' has several roots (p, q): a block has one, the object its instances place" },
        { """  { "block": "loop/a", "id": "x" }""", "blocks/loop/b.block.json:2:again:block: block 'loop/a' places itself: loop/a → loop/b → loop/a" },
        { "  { \"block\": \"rooms/room\", \"id\": \"x\" },\n  { \"block\": \"rooms/room\", \"id\": \"x\" }", "scenes/s.scene.json:4:x:id: duplicate id 'x' (first used on line 3)" },
    };

    /// <summary>
    /// Where a problem is placed depends on who wrote the value. A bad override points to the
    /// scene's line, a mistake inside a block to the block file's line with the id of the copy, and
    /// a circle to the instance that closes it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_with_a_block_is_reported_at_the_line_to_fix(string objects, string problem)
    {
        var path = Scene(objects);
        var problems = SceneLoader.Validate(path).Select(p => p.ToString().Replace(folder.Path + Path.DirectorySeparatorChar, "")).ToList();
        // The first problem alone is compared, since one mistake can bring more: two instances
        // with the id "x" also clash in the objects inside their copies. An empty list makes First
        // throw, so a mistake that goes unreported fails the test.
        Assert.Equal(problem, problems.First());
    }
}
