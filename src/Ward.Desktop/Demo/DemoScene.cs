/*
 * Draws a fixed hospital floor directly into a RenderFrame, without scene objects for the walls,
 * furniture or patients. The constructor adds one object to the World, the walking player, and
 * fills the room list. Collect then runs for each frame: it reads the player's position, sets the
 * camera and adds shapes, figures and shadows. DrawWorldInterface projects points through that
 * same frame.Camera, so it needs Collect to have run first, while DrawOverlay depends only on the
 * frame's size and fonts. Movement comes from the walker and from frame.Time.
 */
using System.Numerics;
using Raylib_cs;
using Ward.Desktop.Interface;
using Ward.Desktop.Rendering;
using Ward.Engine.Scene;
using EngineColor = Ward.Engine.Rendering.Color;

namespace Ward.Desktop.Demo;

/// <summary>
/// A small hospital floor built in code — rooms with walls, beds, a desk, people — that the
/// window shows while no game scene is plugged in, so screenshots and the render benchmark draw
/// something real. A walker moves the player round the corridor with two patients in its stack.
/// </summary>
internal sealed class DemoScene : IScenePresenter
{
    private static readonly EngineColor Tile1 = EngineColor.FromBytes(236, 232, 222);
    private static readonly EngineColor Tile2 = EngineColor.FromBytes(222, 216, 204);
    private static readonly EngineColor Wall = EngineColor.FromBytes(246, 244, 238);
    private static readonly EngineColor WallTrim = EngineColor.FromBytes(120, 170, 200);
    private static readonly EngineColor BedFrame = EngineColor.FromBytes(200, 205, 214);
    private static readonly EngineColor Sheet = EngineColor.FromBytes(250, 250, 252);
    private static readonly EngineColor Wood = EngineColor.FromBytes(190, 140, 96);
    private static readonly EngineColor Money = EngineColor.FromBytes(92, 184, 92);

    /// <summary>
    /// Filled in the constructor and only read afterwards, by Collect for the geometry and by
    /// DrawWorldInterface for the panels.
    /// </summary>
    private readonly List<Room> rooms = [];
    /// <summary>
    /// Read, not moved, by this class; the DemoWalker sits on the same object.
    /// </summary>
    private readonly Ward.Engine.Scene.Transform player;

    /// <summary>
    /// Min and Max are opposite floor corners with Y at zero; wall heights are set in CollectRoom.
    /// Price is read only when Locked is true.
    /// </summary>
    private readonly record struct Room(string Name, Vector3 Min, Vector3 Max, EngineColor Floor, bool Locked, float Price);

    private static readonly FigureLook PlayerLook = new(
        EngineColor.FromBytes(240, 200, 170), EngineColor.FromBytes(60, 140, 220), EngineColor.FromBytes(40, 60, 100),
        EngineColor.FromBytes(70, 45, 30), EngineColor.FromBytes(40, 40, 40), 1f, FigureHeadwear.Cap, EngineColor.FromBytes(60, 140, 220));
    private static readonly FigureLook DoctorLook = new(
        EngineColor.FromBytes(210, 160, 120), EngineColor.FromBytes(245, 245, 245), EngineColor.FromBytes(90, 170, 160),
        EngineColor.FromBytes(30, 25, 20), EngineColor.FromBytes(250, 250, 250), 1f, FigureHeadwear.Band, EngineColor.FromBytes(90, 170, 160));
    /// <summary>
    /// Collect indexes entries 0, 1 and 2 directly, so at least three must stay; only the waiting
    /// row wraps round the length.
    /// </summary>
    private static readonly FigureLook[] PatientLooks =
    [
        new(EngineColor.FromBytes(245, 210, 180), EngineColor.FromBytes(230, 120, 120), EngineColor.FromBytes(80, 80, 120), EngineColor.FromBytes(200, 150, 60), EngineColor.FromBytes(60, 40, 30)),
        new(EngineColor.FromBytes(150, 105, 75), EngineColor.FromBytes(240, 190, 80), EngineColor.FromBytes(70, 90, 70), EngineColor.FromBytes(20, 20, 20), EngineColor.FromBytes(50, 50, 50)),
        new(EngineColor.FromBytes(230, 185, 150), EngineColor.FromBytes(150, 110, 200), EngineColor.FromBytes(60, 60, 60), EngineColor.FromBytes(120, 70, 40), EngineColor.FromBytes(90, 60, 40)),
    ];

    public DemoScene(World world)
    {
        World = world;
        var walker = world.CreateObject("Player");
        walker.Transform.Position = new Vector3(-5, 0, 1);
        var w = walker.AddComponent<DemoWalker>();
        // The corners of a 10 by 3 rectangle in the corridor, which lies between the front rooms'
        // edge at Z -1 and the back rooms' edge at Z 6.
        w.points = [new(-5, 0, 1), new(5, 0, 1), new(5, 0, 4), new(-5, 0, 4)];
        w.speed = 3.5f;
        player = walker.Transform;

        // The back rooms span Z 6 to 14 and the front ones -6 to -1. CollectRoom tells the rows
        // apart by the sign of Min.Z, so a new back room must start above zero.
        rooms.Add(new Room("Examination", new(-12, 0, 6), new(-4, 0, 14), EngineColor.FromBytes(170, 205, 240), false, 0));
        rooms.Add(new Room("Radiology", new(-4, 0, 6), new(4, 0, 14), EngineColor.FromBytes(205, 185, 235), false, 0));
        rooms.Add(new Room("Operating Room", new(4, 0, 6), new(12, 0, 14), EngineColor.FromBytes(175, 225, 190), false, 0));
        rooms.Add(new Room("Cash Desk", new(-12, 0, -6), new(-5, 0, -1), EngineColor.FromBytes(250, 215, 160), false, 0));
        rooms.Add(new Room("Pharmacy", new(5, 0, -6), new(12, 0, -1), EngineColor.FromBytes(250, 240, 170), true, 250));
    }

    public World World { get; }

    public void Collect(RenderFrame frame)
    {
        // The camera looks 2.5 ahead of the player from 13 above and 10.5 behind that point. With
        // the player at (-5, 0, 1) the focus is (-5, 0, 3.5) and the eye (-5, 13, -7).
        var focus = player.Position + new Vector3(0, 0, 2.5f);
        frame.Camera = ViewCamera.LookAt(focus + new Vector3(0, 13, -10.5f), focus, 45f);
        var b = frame.Batch;
        var t = frame.Time;

        // Floor tiles, two tones.
        for (var x = -12; x < 12; x += 2)
            for (var z = -6; z < 14; z += 2)
                Box(b, new Vector3(x + 1, -0.1f, z + 1), new Vector3(1.98f, 0.2f, 1.98f), ((x + z) / 2 & 1) == 0 ? Tile1 : Tile2);

        foreach (var room in rooms) CollectRoom(frame, room);

        // Outer walls: the back and the sides (the front stays open to the camera).
        Box(b, new Vector3(0, 1.2f, 14.15f), new Vector3(24.6f, 2.4f, 0.3f), Wall);
        // Centred at 12.15 with a thickness of 0.3, the side walls have their inner faces on the
        // floor's edge at 12 and cover its whole depth, Z -6 to 14. The back wall is 24.6 wide to
        // close the corners.
        Box(b, new Vector3(-12.15f, 1.2f, 4), new Vector3(0.3f, 2.4f, 20), Wall);
        Box(b, new Vector3(12.15f, 1.2f, 4), new Vector3(0.3f, 2.4f, 20), Wall);
        // The trim reaches from Z 13.95 to 14.01, so it stands 0.05 proud of the back wall's face
        // at 14 instead of sharing its plane.
        Box(b, new Vector3(0, 0.1f, 13.98f), new Vector3(24.4f, 0.2f, 0.06f), WallTrim);

        // Reception desk with waiting patients and money stacked on the counter.
        Box(b, new Vector3(-8.5f, 0.55f, -2.2f), new Vector3(4.5f, 1.1f, 0.9f), Wood);
        Box(b, new Vector3(-8.5f, 1.12f, -2.2f), new Vector3(4.7f, 0.06f, 1.05f), EngineColor.FromBytes(245, 240, 230));
        // Two layers of three bundles: the remainder picks the column and the quotient the layer.
        // Bundle 4 is column 1, layer 1, at X -9.3 and Y 1.34.
        for (var i = 0; i < 6; i++)
            Box(b, new Vector3(-10 + (i % 3) * 0.7f, 1.2f + (i / 3) * 0.14f, -2.2f), new Vector3(0.55f, 0.12f, 0.32f), Money);
        // Turned by pi to face -Z, towards the desk. Each patient's time runs one second ahead of
        // the one before, so that they do not move in step.
        for (var i = 0; i < 3; i++)
        {
            var p = new Vector3(-9.5f + i * 1.3f, 0, -0.6f);
            Figure(frame, p, MathF.PI, PatientLooks[i % PatientLooks.Length], FigurePose.Idle, t + i);
        }

        // Beds with patients: lying in examination, a doctor at work beside it.
        Bed(b, new Vector3(-8, 0, 10.5f));
        Figure(frame, new Vector3(-8, 0.55f, 10.5f), 0, PatientLooks[1], FigurePose.Lying, t);
        // A yaw of minus a quarter turn faces -X, towards the bed at X -8.
        Figure(frame, new Vector3(-6.6f, 0, 10.5f), -MathF.PI / 2f, DoctorLook, FigurePose.Examining, t);
        Bed(b, new Vector3(8, 0, 10.5f));
        Figure(frame, new Vector3(9.4f, 0, 10.5f), -MathF.PI / 2f, DoctorLook, FigurePose.Idle, t + 0.7f);

        // The scanner in radiology: a ring around a sliding table.
        Box(b, new Vector3(0, 0.45f, 10), new Vector3(0.9f, 0.9f, 3.2f), BedFrame);
        // The scale applies first, along the cylinder's own axes; the quarter turn about X then
        // lays its axis along Z. So 2.6 is the ring's diameter and 0.9 its depth along the table.
        b.Add(Shape.Cylinder, Matrix4x4.CreateScale(2.6f, 0.9f, 2.6f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 1.25f, 11.2f), EngineColor.FromBytes(235, 235, 245));
        // The table's top is at 0.45 + 0.45 = 0.9, and Figure puts the shadow of a body at 0.95 at
        // that same height.
        Figure(frame, new Vector3(0, 0.95f, 9.6f), 0, PatientLooks[2], FigurePose.Lying, t);

        // A chair with a sitting patient, a plant.
        Box(b, new Vector3(2.5f, 0.25f, -3.5f), new Vector3(0.7f, 0.5f, 0.7f), EngineColor.FromBytes(90, 120, 170));
        Figure(frame, new Vector3(2.5f, 0.05f, -3.6f), 0, PatientLooks[0], FigurePose.Sitting, t);
        b.Add(Shape.Cylinder, Matrix4x4.CreateScale(0.6f, 0.6f, 0.6f) * Matrix4x4.CreateTranslation(-3, 0.3f, -4.5f), EngineColor.FromBytes(180, 110, 80));
        b.Add(Shape.Sphere, Matrix4x4.CreateScale(1.1f) * Matrix4x4.CreateTranslation(-3, 1.05f, -4.5f), EngineColor.FromBytes(90, 170, 90));

        // The player and the two patients it carries.
        var pw = player.Position;
        // Heading from the forward vector: +Z gives 0 and +X a quarter turn, matching how Figure's
        // rotation about Y turns a model that faces +Z.
        var yaw = MathF.Atan2(player.Forward.X, player.Forward.Z);
        Figure(frame, pw, yaw, PlayerLook, FigurePose.Walk, t);
        // The carried patients lie 2.05 and 2.47 above the player's feet and share its heading.
        // Their shadows are off because Figure would place them just below each body, in mid-air.
        for (var i = 0; i < 2; i++)
            Figure(frame, pw + new Vector3(0, 2.05f + i * 0.42f, 0), yaw, PatientLooks[i], FigurePose.Carried, t + i * 0.5f, shadow: false);

        // Upgrade ring on the floor, gently pulsing.
        var pulse = 1f + 0.05f * MathF.Sin(t * 4f);
        // The pulse swings between 0.95 and 1.05, so the scale goes from 2.09 to 2.31 and back
        // about every 1.6 seconds. Only X and Z pulse; the height stays the same.
        b.Add(Shape.Ring, Matrix4x4.CreateScale(2.2f * pulse, 1, 2.2f * pulse) * Matrix4x4.CreateTranslation(0, 0.03f, 3), EngineColor.FromBytes(255, 255, 255, 230));
    }

    /// <summary>
    /// Adds a room's floor, side walls and corridor wall. There is no wall on the side away from
    /// the corridor: the outer back wall closes the back rooms, and the front rooms stay open to
    /// the camera.
    /// </summary>
    private static void CollectRoom(RenderFrame frame, in Room room)
    {
        var b = frame.Batch;
        var size = room.Max - room.Min;
        var centre = (room.Min + room.Max) * 0.5f;
        // A locked room's floor is drawn 45 % of the way to grey. The walls below are tinted from
        // the unmixed floor colour, so they look the same locked or not.
        var floor = room.Locked ? EngineColor.Lerp(room.Floor, EngineColor.Gray, 0.45f) : room.Floor;
        // The top is at 0.03, just above the tiles' top at 0, so the room's colour covers them
        // without flicker.
        Box(b, new Vector3(centre.X, 0.01f, centre.Z), new Vector3(size.X - 0.3f, 0.04f, size.Z - 0.3f), floor);
        // Low partition walls on the room's sides with a door gap facing the corridor.
        var inner = room.Min.Z > 0 ? room.Min.Z : room.Max.Z;
        var wallColor = EngineColor.Lerp(room.Floor, EngineColor.White, 0.35f);
        Box(b, new Vector3(room.Min.X + 0.1f, 0.6f, centre.Z), new Vector3(0.2f, 1.2f, size.Z), wallColor);
        Box(b, new Vector3(room.Max.X - 0.1f, 0.6f, centre.Z), new Vector3(0.2f, 1.2f, size.Z), wallColor);
        // What remains of the width beside a door gap of 2.4, halved. A room 8 wide gets two
        // pieces of 2.8; for Examination they run from -12 to -9.2 and from -6.8 to -4. Rooms must
        // be wider than 2.4, or the pieces would have no positive width.
        var segment = (size.X - 2.4f) * 0.5f;
        Box(b, new Vector3(room.Min.X + segment * 0.5f, 0.6f, inner), new Vector3(segment, 1.2f, 0.2f), wallColor);
        Box(b, new Vector3(room.Max.X - segment * 0.5f, 0.6f, inner), new Vector3(segment, 1.2f, 0.2f), wallColor);
        if (room.Locked)
            Box(b, new Vector3(centre.X, 0.4f, centre.Z), new Vector3(1.6f, 0.8f, 1.6f), EngineColor.FromBytes(200, 200, 200, 150));
    }

    /// <summary>
    /// The given point is on the floor under the bed's middle. Frame, sheet and pillow overlap
    /// slightly in height (the sheet starts at 0.49, the frame ends at 0.5), so no gaps show.
    /// </summary>
    private static void Bed(MeshBatcher b, Vector3 at)
    {
        Box(b, at + new Vector3(0, 0.25f, 0), new Vector3(1.1f, 0.5f, 2.4f), BedFrame);
        Box(b, at + new Vector3(0, 0.55f, 0.1f), new Vector3(1f, 0.12f, 2.1f), Sheet);
        Box(b, at + new Vector3(0, 0.66f, -0.85f), new Vector3(0.7f, 0.12f, 0.38f), EngineColor.FromBytes(235, 240, 250));
    }

    /// <summary>
    /// Adds a figure at a position and heading, and normally a shadow. The rotation comes before
    /// the translation so the figure turns on the spot, not round the world's origin.
    /// </summary>
    private static void Figure(RenderFrame frame, Vector3 at, float yaw, in FigureLook look, FigurePose pose, float time, bool shadow = true)
    {
        var world = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
        frame.Figures.Add(frame.Batch, world, look, pose, time);
        // Lying figures get a wider shadow. A figure higher than 0.3 is taken to rest on
        // furniture, so its shadow goes 0.05 below it: a patient at 0.55 gets one at 0.5, the top
        // of the bed frame. Lower ones, such as the sitting patient at 0.05, get it on the floor.
        if (shadow) frame.Shadows.Add(at, pose is FigurePose.Lying ? 0.9f : 0.55f, 0.9f, at.Y > 0.3f ? at.Y - 0.05f : 0f);
    }

    /// <summary>
    /// The position is the box's centre, so something standing on the floor needs a Y of half its
    /// height. Scaling comes first; otherwise the size would multiply the position too.
    /// </summary>
    private static void Box(MeshBatcher b, Vector3 centre, Vector3 size, EngineColor color) =>
        b.Add(Shape.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color);

    public void DrawWorldInterface(RenderFrame frame)
    {
        foreach (var room in rooms)
        {
            var top = (room.Min + room.Max) * 0.5f + new Vector3(0, 2.6f, 0);
            // A point the camera cannot project costs only this room its panel; the others are
            // still tried.
            if (!frame.Camera.TryProject(top, frame.Width, frame.Height, out var at)) continue;
            if (room.Locked)
            {
                // The demo has no real progress, so the bar sways between 0.25 and 0.45 with time.
                WorldPanels.Price(frame, at, room.Price, 0.35f + 0.1f * MathF.Sin(frame.Time));
                continue;
            }
            WorldPanels.Label(frame, at, room.Name);
        }
        if (frame.Camera.TryProject(new Vector3(-8.5f, 2.9f, -1), frame.Width, frame.Height, out var desk))
            WorldPanels.Need(frame, desk, "2x");
    }

    public void DrawOverlay(RenderFrame frame)
    {
        var fonts = frame.Fonts;
        // The layout is written for a height of 720. At 1080 the scale is 1.5, which puts the
        // counter at (30, 27) with a size of 285x84.
        var scale = frame.Height / 720f;
        // Money counter, top left.
        var pill = new Rectangle(20 * scale, 18 * scale, 190 * scale, 56 * scale);
        Raylib.DrawRectangleRounded(pill, 0.5f, 12, new Color(30, 40, 60, 200));
        Raylib.DrawCircleV(new Vector2(pill.X + 28 * scale, pill.Y + pill.Height / 2), 17 * scale, new Color(250, 200, 60, 255));
        fonts.Draw("$", new Vector2(pill.X + 21 * scale, pill.Y + 13 * scale), 28 * scale, new Color(150, 100, 20, 255), true);
        fonts.Draw("$1250", new Vector2(pill.X + 56 * scale, pill.Y + 10 * scale), 36 * scale, Color.White, true);
        // Level label, top centre.
        const string level = "Level 1";
        // Measured at the same size and weight it is drawn with; a mismatch would put the centred
        // text off the middle. A label 200 wide in a 1280 frame starts at 540.
        var size = fonts.Measure(level, 34 * scale, true);
        fonts.Draw(level, new Vector2((frame.Width - size.X) / 2, 22 * scale), 34 * scale, new Color(30, 40, 60, 255), true);
        // A hint line with the Turkish letters, so the font's coverage shows in screenshots.
        const string hint = "Hastaları taşı · Şifa · İyi oyunlar — Carry the patients";
        var hs = fonts.Measure(hint, 20 * scale);
        fonts.Draw(hint, new Vector2((frame.Width - hs.X) / 2, frame.Height - 40 * scale), 20 * scale, new Color(30, 40, 60, 230));
    }
}
