/*
 * Compares, for each drop zone of the shipped hospital, the box of its trigger with the boxes of
 * the meshes that show it. A zone's drawn parts are the renderers on it and below it, plus the
 * flat tutorial markers lying near its centre; each must stay within the trigger and be centred on
 * it, and the zone's own fill must also cover it. Extents are half sizes, so the tolerances apply
 * per side.
 */
using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Game.Player;
using Ward.Game.Tests.Content;

namespace Ward.Game.Tests.Player;

/// <summary>In the shipped hospital, what the player sees of a drop zone is where the zone takes patients.</summary>
[Collection("Static state")]
public sealed class ZoneOutlineTests
{
    [Fact]
    public void Every_drop_zone_and_the_tutorial_marker_on_it_lie_within_its_trigger_and_fill_it()
    {
        using var h = new ShippedHospital(firstPlay: true);
        // Inactive objects count too, as a hidden marker must fit as well; the height limit keeps
        // only the flat ones.
        var markers = h.World.FindAll<MeshRenderer>(includeInactive: true)
            .Where(m => m.SceneObject.Name.StartsWith("tutorial.marker.", StringComparison.Ordinal) && m.Bounds.extents.Y < 0.05f).ToList();
        var zones = h.World.FindAll<Collider>(includeInactive: true).Where(c => c.CompareTag(PlayerController.PatientDropAreaTag)).ToList();
        // Without a minimum, a search that found no zones would skip the loop and pass.
        Assert.True(zones.Count >= 6, $"{zones.Count} drop zones");
        foreach (var zone in zones)
        {
            var trigger = zone.Bounds;
            Assert.True(zone.isTrigger, $"{zone.SceneObject.Name} should be a trigger");
            var drawn = new List<MeshRenderer>();
            zone.SceneObject.GetComponentsInChildren(drawn, includeInactive: true);
            // Pairs loosely on purpose: a marker 0.2 off the centre is still assigned to the zone
            // and then fails the 0.05 check below.
            drawn.AddRange(markers.Where(m => Flat(m.Bounds.center - trigger.center).Length() < 0.5f));
            Assert.NotEmpty(drawn);
            foreach (var m in drawn)
            {
                var b = m.Bounds;
                // What is drawn is the trigger, give or take its border.
                Assert.True(b.extents.X <= trigger.extents.X + Edge && b.extents.Z <= trigger.extents.Z + Edge,
                    $"{m.SceneObject.Name} ({b.extents.X:F2} x {b.extents.Z:F2}) reaches beyond {zone.SceneObject.Name} ({trigger.extents.X:F2} x {trigger.extents.Z:F2})");
                Assert.True(Flat(b.center - trigger.center).Length() < 0.05f, $"{m.SceneObject.Name} is off the zone's centre");
            }
            // The fill shows the whole trigger, not a spot in its middle.
            var fill = zone.GetComponent<MeshRenderer>()!.Bounds;
            Assert.True(fill.extents.X >= trigger.extents.X - 0.05f && fill.extents.Z >= trigger.extents.Z - 0.05f, $"{zone.SceneObject.Name}'s fill is smaller than it");
        }
    }

    /// <summary>
    /// How far a drawn part may reach past the trigger on each side.
    /// </summary>
    private const float Edge = 0.06f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
