/*
 * Tests the lookups of the scene graph against one small tree built by Tree, in which the zone is
 * switched off and so hides the holder below it. The expected results differ by search: those
 * going down and most world searches leave out inactive objects unless asked, while those going up
 * and the search by id do not. Tests that destroy something call EndOfFrame themselves, as there
 * is no host to step the world. Two tests look at related state: a canvas added late, and the
 * active flags.
 */
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

/// <summary>
/// Finding components and objects as game code does: on an object, below it, above it, and in the whole world,
/// with inactive and destroyed objects left out unless asked for.
/// </summary>
public sealed class SceneQueryTests
{
    /// <summary>
    /// Not sealed, because Special derives from it: a search for Part must also return a Special.
    /// </summary>
    private class Part : Behaviour;

    private sealed class Special : Part;

    /// <summary>
    /// A plain Component and not a Behaviour, so a search by the type Behaviour must pass over it.
    /// </summary>
    private sealed class Marker : Component;

    /// <summary>room (Part) → zone (inactive, Special) → holder (Part, Marker); room → sign (Marker).</summary>
    private static (World World, SceneObject Room, SceneObject Zone, SceneObject Holder, SceneObject Sign) Tree()
    {
        var world = new World();
        world.MakeCurrent();
        var room = world.CreateObject("room");
        room.AddComponent<Part>();
        var zone = world.CreateObject("zone", room.Transform);
        zone.AddComponent<Special>();
        zone.Tag = "UpgradeArea";
        var holder = world.CreateObject("holder", zone.Transform);
        holder.AddComponent<Part>();
        holder.AddComponent<Marker>();
        var sign = world.CreateObject("sign", room.Transform);
        sign.AddComponent<Marker>();
        // Switches off the whole branch. The holder keeps its own flag on, but counts as inactive
        // because of its parent.
        zone.SetActive(false);
        return (world, room, zone, holder, sign);
    }

    [Fact]
    public void Components_below_an_object_are_found_depth_first_and_inactive_ones_only_when_asked()
    {
        var (_, room, zone, holder, sign) = Tree();
        // The holder's Marker comes first in the walk, but lies under the inactive zone, so the
        // sign's is returned.
        Assert.Same(sign.GetComponent<Marker>(), room.GetComponentInChildren<Marker>());
        Assert.Same(holder.GetComponent<Marker>(), room.GetComponentInChildren<Marker>(includeInactive: true));
        // The object the search starts from is held to the same rule: the zone is inactive, so its
        // own Special is not returned either.
        Assert.Null(zone.GetComponentInChildren<Part>());
        Assert.Same(zone.GetComponent<Special>(), zone.GetComponentInChildren<Part>(includeInactive: true));
        Assert.Null(room.GetComponentInChildren<Special>());
        Assert.Same(room.GetComponent<Part>(), room.Transform.GetComponentInChildren<Part>());

        var all = new List<Part>();
        room.GetComponentsInChildren(all);
        Assert.Equal([room.GetComponent<Part>()!], all);
        // Emptied between searches so that each comparison sees the result of one search only.
        all.Clear();
        room.GetComponentsInChildren(all, includeInactive: true);
        // Depth first: the walk goes from the room into the zone and down to the holder, and the
        // Special counts as a Part.
        Assert.Equal([room.GetComponent<Part>()!, zone.GetComponent<Special>()!, holder.GetComponent<Part>()!], all);
        all.Clear();
        zone.GetComponentsInChildren(all);
        Assert.Empty(all);

        // A template is never active, yet its own parts are found in it: instantiation and the loader look there.
        var template = room.World.CreateTemplate("T");
        var inner = room.World.CreateTemplateChild("inner", template.Transform);
        inner.AddComponent<Marker>();
        Assert.Same(inner.GetComponent<Marker>(), template.GetComponentInChildren<Marker>());
        var found = new List<Marker>();
        template.GetComponentsInChildren(found);
        Assert.Single(found);
    }

    [Fact]
    public void Components_above_an_object_are_found_from_the_object_up()
    {
        var (_, room, zone, holder, sign) = Tree();
        // The search begins at the object itself, so the holder's own Part wins over the Special
        // and the room's Part above it.
        Assert.Same(holder.GetComponent<Part>(), holder.GetComponentInParent<Part>());
        // Found although the zone is inactive: unlike the search downwards, this one does not
        // leave it out.
        Assert.Same(zone.GetComponent<Special>(), holder.GetComponentInParent<Special>());
        Assert.Same(room.GetComponent<Part>(), sign.GetComponentInParent<Part>());
        // The room's children have Markers, but nothing at or above the room does.
        Assert.Null(room.GetComponentInParent<Marker>());
        Assert.Same(zone.GetComponent<Special>(), holder.GetComponent<Marker>()!.GetComponentInParent<Special>());
    }

    [Fact]
    public void An_object_s_components_are_found_by_type_and_a_destroyed_one_is_not()
    {
        var (world, _, _, holder, _) = Tree();
        Assert.True(holder.TryGetComponent<Marker>(out var marker));
        Assert.False(holder.TryGetComponent<Special>(out _));
        Assert.Same(marker, holder.GetComponent(typeof(Marker)));
        // The Transform stands first in the list but is not a Behaviour, so the Part is the first
        // match.
        Assert.Same(holder.GetComponent<Part>(), holder.GetComponent(typeof(Behaviour)));
        Assert.Null(holder.GetComponent(typeof(Special)));
        // Components come in the order they were added, with the Transform ahead of them.
        Assert.Equal([holder.Transform, holder.GetComponent<Part>()!, marker], holder.GetComponents<Component>());
        Assert.Same(holder.GetComponent<Part>(), marker.GetComponent<Part>());

        world.Destroy(marker);
        // Destroy only takes effect here; before this call the Marker would still be found.
        world.EndOfFrame();
        Assert.False(holder.TryGetComponent<Marker>(out _));
        Assert.Null(holder.GetComponent(typeof(Marker)));
        Assert.Equal(2, holder.GetComponents<Component>().Count);
        // The destroyed component can still name its type and its object, which keeps messages
        // about it readable.
        Assert.Equal("Marker on 'holder'", marker.ToString());
    }

    [Fact]
    public void The_world_finds_active_objects_by_name_tag_and_id_and_every_component_of_a_type()
    {
        var (world, room, zone, holder, sign) = Tree();
        zone.SceneId = "zone-1";
        Assert.Same(room, world.Find("room"));
        Assert.Null(world.Find("zone"));
        Assert.Null(world.FindWithTag("UpgradeArea"));
        // The id search finds the zone while it is inactive, where the searches by name and by tag
        // just above do not.
        Assert.Same(zone, world.FindById("zone-1"));
        // "room" is a name and not an id, so the two are never mixed up here.
        Assert.Null(world.FindById("room"));
        Assert.Equal([room.GetComponent<Part>()!], world.FindAll<Part>());
        Assert.Equal([room.GetComponent<Part>()!, zone.GetComponent<Special>()!, holder.GetComponent<Part>()!], world.FindAll<Part>(includeInactive: true));
        Assert.Same(sign.GetComponent<Marker>(), world.FindFirst<Marker>());

        zone.SetActive(true);
        Assert.Same(zone, world.FindWithTag("UpgradeArea"));
        Assert.Same(zone, world.Find("zone"));
        Assert.True(zone.CompareTag("UpgradeArea"));
        // Tags are compared by exact case.
        Assert.False(zone.CompareTag("upgradearea"));
        Assert.True(holder.GetComponent<Part>()!.IsActiveAndEnabled);
        Assert.Equal("Untagged", room.Tag);
        Assert.Equal("UpgradeArea", zone.GetComponent<Special>()!.Tag);
        Assert.True(zone.GetComponent<Special>()!.CompareTag("UpgradeArea"));
        Assert.Equal("zone", zone.GetComponent<Special>()!.Name);
        // The id is added only for an object that has one.
        Assert.Equal(("'room'", "'zone' (#zone-1)"), (room.ToString(), zone.ToString()));

        // Fetched before the destruction, because afterwards the holder no longer hands out its
        // components.
        var holderPart = holder.GetComponent<Part>()!;
        world.Destroy(zone);
        world.EndOfFrame();
        Assert.Null(world.FindById("zone-1"));
        Assert.Null(world.FindWithTag("UpgradeArea"));
        // The holder went with its parent, though only the zone was destroyed.
        Assert.Null(world.Find("holder"));
        // Asking for inactive components does not bring back destroyed ones.
        Assert.Equal([room.GetComponent<Part>()!], world.FindAll<Part>(includeInactive: true));
        Assert.False(holderPart.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_added_later_is_seen_by_what_its_object_s_other_components_looked_up_before()
    {
        var world = new World();
        world.MakeCurrent();
        var panel = world.CreateObject("panel");
        var rect = panel.AddComponent<Ward.Engine.UI.UIRect>();
        // This read is part of the test: it makes the rect work out its size while there is no
        // canvas, so a remembered answer would show up below.
        Assert.Equal(new System.Numerics.Vector2(100, 100), rect.Size);
        // Made a canvas, the panel spans the screen instead of its own size.
        var canvas = panel.AddComponent<Ward.Engine.UI.Canvas>();
        Assert.Equal(canvas.Size, rect.Size);
        // Rules out that the canvas merely happens to have the rect's own size, which would let
        // the check above pass without any change.
        Assert.NotEqual(new System.Numerics.Vector2(100, 100), rect.Size);
    }

    [Fact]
    public void A_behaviour_is_active_and_enabled_only_while_both_hold()
    {
        var (_, room, zone, holder, _) = Tree();
        var part = room.GetComponent<Part>()!;
        Assert.True(part.IsActiveAndEnabled);
        // Turns off the component's own flag while its object stays active; the next step does the
        // reverse.
        part.Enabled = false;
        Assert.False(part.IsActiveAndEnabled);
        part.Enabled = true;
        room.SetActive(false);
        Assert.False(part.IsActiveAndEnabled);
        Assert.False(room.ActiveInHierarchy);
        Assert.False(room.ActiveSelf);
        // Sets the room's own flag and no other, so the zone's flag, turned off in Tree, still
        // holds.
        room.SetActive(true);
        // A child switched off itself stays off when its parent comes back.
        Assert.False(zone.ActiveInHierarchy);
        Assert.False(holder.ActiveInHierarchy);
        // The holder's own flag was on all along; only the zone above keeps it and its Part
        // inactive.
        Assert.True(holder.ActiveSelf);
        Assert.False(holder.GetComponent<Part>()!.IsActiveAndEnabled);
    }
}
