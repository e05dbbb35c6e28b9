/*
 * Builds a hospital scene from fixed coordinates and returns it with its load finished. Create
 * opens the load, adds the camera and sun, then has the floor, furniture and people built before
 * it ties the follow camera, the interface and the joystick to the player. That order matters,
 * since those last steps need the player that BuildPeople returns. Box, Shape and Person do the
 * placing and set world positions even on parented objects. The layout uses no random numbers, so
 * the same autopilot value gives the same arrangement.
 */
using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Demo;

/// <summary>
/// A small hospital floor made of engine objects in code — rooms with walls, beds, a scanner, a
/// desk with money, people lying, sitting, working and waiting, a player carrying two patients,
/// and an interface — that the window plays while no game scene is there, so the renderer,
/// screenshots and the render benchmark have a real world to draw.
/// </summary>
internal static class DemoWorld
{
    private static readonly EngineColor Tile1 = EngineColor.FromBytes(236, 232, 222);
    private static readonly EngineColor Tile2 = EngineColor.FromBytes(222, 216, 204);
    private static readonly EngineColor Wall = EngineColor.FromBytes(246, 244, 238);
    private static readonly EngineColor BedFrame = EngineColor.FromBytes(200, 205, 214);
    private static readonly EngineColor Wood = EngineColor.FromBytes(190, 140, 96);

    /// <summary>
    /// BuildPeople also indexes this directly up to 2, so it must keep at least three entries.
    /// </summary>
    private static readonly EngineColor[] Shirts =
    [
        EngineColor.FromBytes(230, 120, 120), EngineColor.FromBytes(240, 190, 80), EngineColor.FromBytes(150, 110, 200),
        EngineColor.FromBytes(110, 190, 170),
    ];

    /// <summary>The rooms: name, corners on the floor, floor colour, whether still locked and its price.</summary>
    internal readonly record struct DemoRoom(string Name, Vector2 Min, Vector2 Max, EngineColor Floor, bool Locked, int Price);

    /// <summary>
    /// Corners are floor coordinates: the vectors' Y is world Z. The first three rooms lie behind
    /// the corridor (Z from 6 to 14), the other two in front of it (Z from -6 to -1).
    /// </summary>
    internal static readonly DemoRoom[] Rooms =
    [
        new("Examination", new(-12, 6), new(-4, 14), EngineColor.FromBytes(170, 205, 240), false, 0),
        new("Radiology", new(-4, 6), new(4, 14), EngineColor.FromBytes(205, 185, 235), false, 0),
        new("Operating Room", new(4, 6), new(12, 14), EngineColor.FromBytes(175, 225, 190), false, 0),
        new("Cash Desk", new(-12, -6), new(-5, -1), EngineColor.FromBytes(250, 215, 160), false, 0),
        new("Pharmacy", new(5, -6), new(12, -1), EngineColor.FromBytes(250, 240, 170), true, 250),
    ];

    /// <summary>Makes the demo world and runs its creation steps.</summary>
    public static World Create(bool autopilot)
    {
        var world = new World(name: "demo");
        world.MakeCurrent();
        world.BeginLoad();

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.backgroundColor = EngineColor.FromBytes(174, 214, 232);

        var sun = world.CreateObject("Sun");
        sun.Transform.Forward = new Vector3(-0.45f, -1f, 0.35f);
        var light = sun.AddComponent<Light>();
        light.color = EngineColor.FromBytes(255, 250, 240);
        light.ambient = 0.5f;

        BuildFloor(world);
        BuildFurniture(world);
        var player = BuildPeople(world, autopilot);
        // The target is set before the offset is used to place the camera, so the view starts at
        // the following position instead of wherever a new object stands.
        var follow = cameraObject.AddComponent<DemoFollowCamera>();
        follow.target = player.Transform;
        cameraObject.Transform.Position = player.Transform.Position + follow.offset;
        cameraObject.Transform.LookAt(player.Transform.Position + follow.lookAhead);

        var joystick = DemoInterface.Build(world, player.Transform);
        // BuildPeople always adds the walker, hence the null-forgiving operator. The joystick is
        // linked in both modes, but the walker reads it only when autopilot is off.
        player.GetComponent<DemoWalker>()!.joystick = joystick;

        // Comes last, so that the links between player, camera and joystick are in place when the
        // load ends.
        world.EndLoad();
        return world;
    }

    private static void BuildFloor(World world)
    {
        var floor = world.CreateObject("Floor");
        // Lays 12 by 10 tiles with their tops at height 0; 1.98 on a 2-unit grid leaves a thin
        // seam. The tile at x -12, z -6 gives -18 / 2 = -9, which is odd, so it takes Tile2; its
        // neighbour at x -10 gives -8 and takes Tile1.
        for (var x = -12; x < 12; x += 2)
            for (var z = -6; z < 14; z += 2)
                Box(world, floor.Transform, new Vector3(x + 1, -0.1f, z + 1), new Vector3(1.98f, 0.2f, 1.98f), ((x + z) / 2 & 1) == 0 ? Tile1 : Tile2);
        // The back wall is 24.6 wide so that it also covers the ends of the two side walls, whose
        // outer faces are at 12.3. No wall closes the front at Z -6.
        Box(world, floor.Transform, new Vector3(0, 1.2f, 14.15f), new Vector3(24.6f, 2.4f, 0.3f), Wall);
        Box(world, floor.Transform, new Vector3(-12.15f, 1.2f, 4), new Vector3(0.3f, 2.4f, 20), Wall);
        Box(world, floor.Transform, new Vector3(12.15f, 1.2f, 4), new Vector3(0.3f, 2.4f, 20), Wall);

        foreach (var room in Rooms)
        {
            var r = world.CreateObject(room.Name);
            var size = room.Max - room.Min;
            var centre = (room.Min + room.Max) * 0.5f;
            var tone = room.Locked ? EngineColor.Lerp(room.Floor, EngineColor.Gray, 0.45f) : room.Floor;
            // The slab's top is at 0.03, just above the tiles at 0, so the two surfaces don't
            // coincide and flicker.
            Box(world, r.Transform, new Vector3(centre.X, 0.01f, centre.Y), new Vector3(size.X - 0.3f, 0.04f, size.Y - 0.3f), tone);
            var wall = EngineColor.Lerp(room.Floor, EngineColor.White, 0.35f);
            // Picks the edge facing the corridor, where the doorway goes: Z 6 for the back rooms,
            // Z -1 for the front ones. A room has to lie wholly on one side of Z 0 for this choice
            // to hold.
            var inner = room.Min.Y > 0 ? room.Min.Y : room.Max.Y;
            // Side walls are shifted inward by half their thickness, so neighbouring rooms' walls
            // meet at the shared edge without overlapping.
            Box(world, r.Transform, new Vector3(room.Min.X + 0.1f, 0.6f, centre.Y), new Vector3(0.2f, 1.2f, size.Y), wall);
            Box(world, r.Transform, new Vector3(room.Max.X - 0.1f, 0.6f, centre.Y), new Vector3(0.2f, 1.2f, size.Y), wall);
            // Two equal pieces leave a 2.4-wide doorway in the middle: an 8-wide room gets pieces
            // of 2.8, the 7-wide Cash Desk 2.3. A room must be wider than 2.4 or the pieces get no
            // positive width.
            var segment = (size.X - 2.4f) * 0.5f;
            Box(world, r.Transform, new Vector3(room.Min.X + segment * 0.5f, 0.6f, inner), new Vector3(segment, 1.2f, 0.2f), wall);
            Box(world, r.Transform, new Vector3(room.Max.X - segment * 0.5f, 0.6f, inner), new Vector3(segment, 1.2f, 0.2f), wall);
            if (room.Locked)
            {
                Box(world, r.Transform, new Vector3(centre.X, 0.4f, centre.Y), new Vector3(1.6f, 0.8f, 1.6f), EngineColor.FromBytes(200, 200, 200, 150));
                var smoke = world.CreateObject("Dust", r.Transform);
                smoke.Transform.Position = new Vector3(centre.X + 2, 0.2f, centre.Y);
                var fx = smoke.AddComponent<ParticleEffect>();
                fx.loop = true;
                fx.playOnStart = true;
                fx.duration = 2.5f;
                fx.radius = 0.6f;
            }
        }
    }

    private static void BuildFurniture(World world)
    {
        var parent = world.CreateObject("Furniture").Transform;
        Box(world, parent, new Vector3(-8.5f, 0.55f, -2.2f), new Vector3(4.5f, 1.1f, 0.9f), Wood);
        Box(world, parent, new Vector3(-8.5f, 1.12f, -2.2f), new Vector3(4.7f, 0.06f, 1.05f), EngineColor.FromBytes(245, 240, 230));
        // Two layers of three notes: the remainder picks the column, the whole-number division the
        // layer. Note 4 lands at x -9.3, height 1.36. The lowest notes start at 1.16, just above
        // the counter top at 1.15.
        for (var i = 0; i < 6; i++)
            Box(world, parent, new Vector3(-10 + (i % 3) * 0.7f, 1.22f + (i / 3) * 0.14f, -2.2f), new Vector3(0.55f, 0.12f, 0.32f), EngineColor.FromBytes(92, 184, 92));
        foreach (var x in new[] { -8f, 8f })
        {
            Box(world, parent, new Vector3(x, 0.25f, 10.5f), new Vector3(1.1f, 0.5f, 2.4f), BedFrame);
            Box(world, parent, new Vector3(x, 0.55f, 10.6f), new Vector3(1f, 0.12f, 2.1f), EngineColor.FromBytes(250, 250, 252));
            Box(world, parent, new Vector3(x, 0.66f, 9.65f), new Vector3(0.7f, 0.12f, 0.38f), EngineColor.FromBytes(235, 240, 250));
        }
        Box(world, parent, new Vector3(0, 0.45f, 10), new Vector3(0.9f, 0.9f, 3.2f), BedFrame);
        var scanner = Shape(world, parent, PrimitiveShape.Cylinder, new Vector3(0, 1.25f, 11.2f), new Vector3(2.6f, 0.45f, 2.6f), EngineColor.FromBytes(235, 235, 245));
        // Turns the cylinder's Y axis along Z, so the disc stands upright across the table. Shape
        // sets no rotation, so it is done here.
        scanner.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Box(world, parent, new Vector3(2.5f, 0.25f, -3.5f), new Vector3(0.7f, 0.5f, 0.7f), EngineColor.FromBytes(90, 120, 170));
        Shape(world, parent, PrimitiveShape.Cylinder, new Vector3(-3, 0.3f, -4.5f), new Vector3(0.6f, 0.3f, 0.6f), EngineColor.FromBytes(180, 110, 80));
        Shape(world, parent, PrimitiveShape.Sphere, new Vector3(-3, 1.05f, -4.5f), new Vector3(1.1f), EngineColor.FromBytes(90, 170, 90));
    }

    private static SceneObject BuildPeople(World world, bool autopilot)
    {
        var player = Person(world, null, "Player", new Vector3(-5, 0, 1), 0, CharacterKind.Player, EngineColor.FromBytes(60, 140, 220), "CarryWalk");
        var cm = player.GetComponent<CharacterModel>()!;
        cm.hasCap = true;
        var walker = player.AddComponent<DemoWalker>();
        // The loop starts where the player stands, so the walker's first move passes that point at
        // once and heads for the second. One round is 26 units, about 7.4 seconds at this speed.
        walker.points = [new(-5, 0, 1), new(5, 0, 1), new(5, 0, 4), new(-5, 0, 4)];
        walker.speed = 3.5f;
        walker.autopilot = autopilot;
        for (var i = 0; i < 2; i++)
        {
            var carried = Person(world, player.Transform, "Carried " + i, new Vector3(0, 2.05f + i * 0.42f, 0), 0, CharacterKind.Patient, Shirts[i], "Carried");
            // Person has just set this as a world position, which would leave the patient near the
            // world's origin. Setting it again as local puts the patient above the player, stacked
            // 0.42 apart and carried along as a child.
            carried.Transform.LocalPosition = new Vector3(0, 2.05f + i * 0.42f, 0);
        }

        for (var i = 0; i < 3; i++) Person(world, null, "Waiting " + i, new Vector3(-9.5f + i * 1.3f, 0, -0.6f), 180, CharacterKind.Patient, Shirts[i % Shirts.Length], "Idle");
        Person(world, null, "On the bed", new Vector3(-8, 0.55f, 10.5f), 0, CharacterKind.Patient, Shirts[1], "LieOnBed");
        Person(world, null, "In the scanner", new Vector3(0, 0.95f, 9.6f), 0, CharacterKind.Patient, Shirts[2], "LieInScanner");
        Person(world, null, "Sitting", new Vector3(2.5f, 0.05f, -3.6f), 0, CharacterKind.Patient, Shirts[0], "Sit");
        var doctor = Person(world, null, "Doctor", new Vector3(-6.6f, 0, 10.5f), -90, CharacterKind.Doctor, EngineColor.FromBytes(245, 245, 245), "Examine");
        doctor.GetComponent<CharacterModel>()!.hasStethoscope = true;
        var surgeon = Person(world, null, "Surgeon", new Vector3(9.4f, 0, 10.5f), -90, CharacterKind.Doctor, EngineColor.FromBytes(120, 190, 170), "Idle");
        var sm = surgeon.GetComponent<CharacterModel>()!;
        sm.hasCap = true;
        sm.hasMask = true;
        return player;
    }

    /// <summary>
    /// Position is in world space whether or not there is a parent, so callers wanting a local
    /// place must set it afterwards.
    /// </summary>
    private static SceneObject Person(World world, Transform? parent, string name, Vector3 position, float yaw, CharacterKind kind, EngineColor shirt, string pose)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var model = obj.AddComponent<CharacterModel>();
        model.kind = kind;
        model.bodyColor = shirt;
        model.limbColor = kind == CharacterKind.Doctor ? EngineColor.FromBytes(90, 170, 160) : EngineColor.FromBytes(60, 70, 110);
        // Skin and hair follow from the length of the name, which varies people without
        // randomness; renaming someone can change their looks. "Surgeon" has 7 letters, so it gets
        // the second colour of both pairs.
        model.headColor = name.Length % 2 == 0 ? EngineColor.FromBytes(240, 200, 170) : EngineColor.FromBytes(170, 120, 90);
        model.hairColor = name.Length % 3 == 0 ? EngineColor.FromBytes(200, 150, 60) : EngineColor.FromBytes(50, 35, 25);
        var animator = obj.AddComponent<Animator>();
        // The controller holds just one looping state, so a person stays in the given pose. The
        // pose goes into the JSON unescaped and must not contain quotes or backslashes.
        animator.Controller = AnimatorController.FromJson($$"""{ "states": [ { "name": "{{pose}}", "length": 0.8, "loop": true } ] }""", "demo-" + pose);
        return obj;
    }

    private static SceneObject Box(World world, Transform parent, Vector3 centre, Vector3 size, EngineColor color) =>
        Shape(world, parent, PrimitiveShape.Box, centre, size, color);

    /// <summary>
    /// Size goes to the renderer and not to the transform's scale, so anything parented to the
    /// shape would not be stretched by it.
    /// </summary>
    private static SceneObject Shape(World world, Transform parent, PrimitiveShape shape, Vector3 centre, Vector3 size, EngineColor color)
    {
        var obj = world.CreateObject(shape.ToString(), parent);
        obj.Transform.Position = centre;
        var r = obj.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.size = size;
        r.color = color;
        return obj;
    }
}
