/*
 * Checks how objects are tinted according to the room they belong to. The test builds a small
 * hierarchy, a bed and an upgrade zone with a tile under one room plus a hall outside it, then
 * asks one ZoneLook for tints while the room is locked and again once it is unlocked.
 */
using System.Numerics;
using Ward.Desktop.Rendering;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Time;
using Ward.Game.Hospital;
using Ward.Game.Player;

namespace Ward.Desktop.Tests.Rendering;

[Collection("Static state")]
public sealed class ZoneLookTests
{
    [Fact]
    public void A_room_for_sale_is_drawn_dimmed_except_its_purchase_tile_and_in_its_colours_once_bought()
    {
        var world = new World(new GameClock(), "looks", 0);
        world.MakeCurrent();
        world.BeginLoad();
        var room = world.CreateObject("room").AddComponent<HospitalRoom>();
        var bed = world.CreateObject("bed");
        bed.Transform.SetParent(room.Transform);
        var zone = world.CreateObject("zone");
        // The tag marks the purchase area; the tile below it has no tag and must be recognised
        // through its parent.
        zone.Tag = PlayerController.UpgradeAreaTag;
        zone.Transform.SetParent(room.Transform);
        var tile = world.CreateObject("tile");
        tile.Transform.SetParent(zone.Transform);
        var hall = world.CreateObject("hall");

        var looks = new ZoneLook();
        looks.BeginFrame(world, 0);
        var blue = new Color(0.2f, 0.5f, 0.9f);
        room.isUnlocked = false;
        Assert.NotEqual(blue, looks.Tint(bed.Transform, blue));
        // Blue sums to 1.6, so the dimmed colour must stay under 1.12.
        Assert.True(Brightness(looks.Tint(bed.Transform, blue)) < Brightness(blue) * 0.7f, "dimmed clearly");
        Assert.Equal(blue, looks.Tint(tile.Transform, blue));
        Assert.Equal(blue, looks.Tint(hall.Transform, blue));

        // No second BeginFrame follows, so Tint has to notice the unlock within the same frame.
        room.isUnlocked = true;
        Assert.Equal(blue, looks.Tint(bed.Transform, blue));
        // Nothing to pulse without an arrow or a goal: drawing is left as it is.
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        Assert.Equal(m, looks.Adjust(bed.Transform, m));
        world.Unload();
    }

    private static float Brightness(Color c) => c.r + c.g + c.b;
}
