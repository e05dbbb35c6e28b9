using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

/// <summary>
/// Placement in the hierarchy as the game uses it: a room turned 90° about Y with its queue points as children, a
/// carried stack re-parented onto the player, a patient turned to face a bed. Axes: +X right, +Y up, +Z forward;
/// a yaw of +90° turns forward to +X.
/// </summary>
public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>A room at (10, 0, 5) turned 90° about Y and scaled 2, with a queue point as its child.</summary>
    private static (World World, Transform Room, Transform Point) Room()
    {
        var world = new World();
        var room = world.CreateObject("room").Transform;
        room.LocalPosition = new Vector3(10, 0, 5);
        room.LocalEulerAngles = new Vector3(0, 90, 0);
        room.LocalScale = new Vector3(2, 2, 2);
        var point = world.CreateObject("point", room).Transform;
        return (world, room, point);
    }

    [Fact]
    public void World_placement_composes_position_rotation_and_scale_down_the_chain()
    {
        var (_, room, point) = Room();
        point.LocalPosition = new Vector3(0, 1, 1);
        point.LocalEulerAngles = new Vector3(0, 90, 0);
        point.LocalScale = new Vector3(1, 3, 1);

        // One unit forward of a room turned to +X, scaled 2, is two units along +X.
        Near(new Vector3(12, 2, 5), point.Position);
        Near(new Vector3(0, 180, 0), point.EulerAngles, 1e-3f);
        Near(new Vector3(2, 6, 2), point.LossyScale);
        Near(new Vector3(1, 0, 0), room.Forward);
        Near(new Vector3(0, 0, -1), room.Right);
        Near(Vector3.UnitY, room.Up);
        Near(new Vector3(0, 0, -1), point.Forward);
        Assert.Same(room, point.Root);
        Assert.Same(room, room.Root);

        // A move of the room moves the point; a move of the point leaves the room.
        room.LocalPosition = new Vector3(0, 0, 0);
        Near(new Vector3(2, 2, 0), point.Position);
        point.LocalPosition = Vector3.Zero;
        Near(Vector3.Zero, room.Position);
    }

    [Fact]
    public void World_values_written_on_a_child_become_local_values_relative_to_its_parent()
    {
        var (_, room, point) = Room();
        point.Position = new Vector3(10, 4, 3);
        // Two units back (-Z) of a room turned to +X is one unit to its right at scale 2.
        Near(new Vector3(1, 2, 0), point.LocalPosition);
        Near(new Vector3(10, 4, 3), point.Position);

        point.Rotation = EulerMath.FromEuler(0, 90, 0);
        Near(Quaternion.Identity, point.LocalRotation);
        point.EulerAngles = new Vector3(0, 0, 0);
        Near(new Vector3(0, 270, 0), point.LocalEulerAngles, 1e-3f);

        point.SetPositionAndRotation(new Vector3(10, 0, 5), EulerMath.FromEuler(0, 180, 0));
        Near(Vector3.Zero, point.LocalPosition);
        Near(EulerMath.FromEuler(0, 90, 0), point.LocalRotation);

        // A root has no parent to be relative to: world and local are the same.
        room.Position = new Vector3(1, 2, 3);
        room.Rotation = EulerMath.FromEuler(0, 45, 0);
        Assert.Equal(new Vector3(1, 2, 3), room.LocalPosition);
        Near(EulerMath.FromEuler(0, 45, 0), room.LocalRotation);
    }

    [Fact]
    public void Points_and_directions_convert_between_local_and_world_space()
    {
        var (_, room, _) = Room();
        Near(new Vector3(12, 2, 5), room.TransformPoint(new Vector3(0, 1, 1)));
        Near(new Vector3(0, 1, 1), room.InverseTransformPoint(new Vector3(12, 2, 5)));
        // Directions turn with the rotation only: neither the position nor the scale changes them.
        Near(new Vector3(1, 0, 0), room.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, room.InverseTransformDirection(new Vector3(1, 0, 0)));

        // A flattened axis cannot be undone: its local coordinate is 0, the others still convert.
        room.LocalScale = new Vector3(2, 0, 4);
        Near(new Vector3(0, 0, 0.5f), room.InverseTransformPoint(new Vector3(12, 7, 5)));
        room.LocalScale = new Vector3(0, 2, 2);
        Near(new Vector3(0, 1, 0), room.InverseTransformPoint(new Vector3(10, 2, 0)));
        room.LocalScale = new Vector3(2, 2, 0);
        Near(new Vector3(-1, 1, 0), room.InverseTransformPoint(new Vector3(10, 2, 7)));
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_when_asked_and_the_local_one_otherwise()
    {
        var (world, room, _) = Room();
        var stack = world.CreateObject("stack").Transform;
        stack.LocalPosition = new Vector3(12, 2, 5);
        stack.LocalEulerAngles = new Vector3(0, 180, 0);
        stack.LocalScale = new Vector3(4, 2, 6);

        stack.SetParent(room);
        Assert.Same(room, stack.Parent);
        Assert.Contains(stack, room.Children);
        Near(new Vector3(12, 2, 5), stack.Position);
        Near(EulerMath.FromEuler(0, 180, 0), stack.Rotation);
        Near(new Vector3(4, 2, 6), stack.LossyScale);
        Near(new Vector3(2, 1, 3), stack.LocalScale);
        Near(new Vector3(0, 1, 1), stack.LocalPosition);

        // Back to the root, the world placement stays too.
        stack.SetParent(null);
        Assert.Null(stack.Parent);
        Assert.DoesNotContain(stack, room.Children);
        Assert.Contains(stack.SceneObject, world.Roots);
        Near(new Vector3(12, 2, 5), stack.Position);
        Near(new Vector3(4, 2, 6), stack.LocalScale);

        // Without keeping, the local values stay and the world ones follow the new parent.
        stack.LocalPosition = new Vector3(0, 0, 1);
        stack.LocalScale = Vector3.One;
        stack.SetParent(room, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), stack.LocalPosition);
        Near(new Vector3(12, 0, 5), stack.Position);
        Near(new Vector3(2, 2, 2), stack.LossyScale);
        Assert.DoesNotContain(stack.SceneObject, world.Roots);

        // Under a flattened parent the flattened axis of the scale cannot be kept: it becomes 0.
        var flat = world.CreateObject("flat").Transform;
        flat.LocalScale = new Vector3(0, 2, 0);
        var item = world.CreateObject("item").Transform;
        item.LocalScale = new Vector3(3, 4, 5);
        item.SetParent(flat);
        Assert.Equal(new Vector3(0, 2, 0), item.LocalScale);
        var wide = world.CreateObject("wide").Transform;
        wide.LocalScale = new Vector3(2, 0, 2);
        var other = world.CreateObject("other").Transform;
        other.LocalScale = new Vector3(3, 4, 5);
        other.SetParent(wide);
        Assert.Equal(new Vector3(1.5f, 0, 2.5f), other.LocalScale);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_itself_or_of_its_own_descendant()
    {
        var (world, room, point) = Room();
        var leaf = world.CreateObject("leaf", point).Transform;
        var self = Assert.Throws<InvalidOperationException>(() => room.SetParent(room));
        Assert.Contains("'room' cannot become a child of its own descendant 'room'", self.Message);
        var deep = Assert.Throws<InvalidOperationException>(() => room.SetParent(leaf));
        Assert.Contains("'leaf'", deep.Message);
        Assert.Throws<InvalidOperationException>(() => point.SetParent(leaf));
        Assert.Throws<InvalidOperationException>(() => leaf.SetParent(leaf));
        // A leaf itself may go anywhere else, and nothing moved in the refused attempts.
        Assert.Same(point, leaf.Parent);
        Assert.Same(room, point.Parent);
        Assert.Null(room.Parent);
        leaf.SetParent(null);
        point.SetParent(leaf);
        Assert.Same(leaf, point.Parent);
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_name()
    {
        var (world, room, point) = Room();
        var a = world.CreateObject("a", room).Transform;
        var b = world.CreateObject("b", room).Transform;
        Assert.Equal([point, a, b], room.Children);
        Assert.Equal(3, room.ChildCount);
        Assert.Same(a, room.GetChild(1));
        Assert.Equal((0, 1, 2), (point.GetSiblingIndex(), a.GetSiblingIndex(), b.GetSiblingIndex()));
        point.SetAsLastSibling();
        Assert.Equal([a, b, point], room.Children);
        // Given the parent it has, an object keeps its place among its siblings.
        a.SetParent(room);
        a.SetParent(room, worldPositionStays: false);
        Assert.Equal([a, b, point], room.Children);
        Assert.Same(b, room.Find("b"));
        Assert.Null(room.Find("nobody"));
        Assert.Null(room.Find("room"));

        // Roots are ordered by the world; a root's sibling index is its place there, and it has no siblings to pass.
        var other = world.CreateObject("other").Transform;
        Assert.Equal(1, other.GetSiblingIndex());
        Assert.Equal(0, room.GetSiblingIndex());
        other.SetAsLastSibling();
        Assert.Equal(1, other.GetSiblingIndex());
    }

    [Fact]
    public void Looking_at_a_point_turns_forward_toward_it_and_a_point_here_changes_nothing()
    {
        var world = new World();
        var patient = world.CreateObject("patient").Transform;
        patient.Position = new Vector3(1, 0, 1);
        patient.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, patient.Forward);
        patient.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, patient.Forward);
        Near(Vector3.UnitY, patient.Up);
        var before = patient.Rotation;
        patient.LookAt(new Vector3(1, 0, 1));
        Assert.Equal(before, patient.Rotation);

        var bed = world.CreateObject("bed").Transform;
        bed.Position = new Vector3(4, 4, 1);
        patient.LookAt(bed);
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), patient.Forward);
        // With another up, the turn about the forward axis follows it.
        patient.LookAt(new Vector3(1, 0, 9), Vector3.UnitX);
        Near(Vector3.UnitZ, patient.Forward);
        Near(Vector3.UnitX, patient.Up);

        patient.Forward = new Vector3(0, 0, -2);
        Near(-Vector3.UnitZ, patient.Forward);
        Near(new Vector3(0, 180, 0), patient.EulerAngles, 1e-3f);
    }

    [Fact]
    public void Version_moves_on_when_the_transform_or_an_ancestor_changes_after_a_read()
    {
        var (_, room, point) = Room();
        _ = point.Position;
        var (roomVersion, pointVersion) = (room.Version, point.Version);

        room.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(room.Version > roomVersion);
        Assert.True(point.Version > pointVersion);

        _ = point.Position;
        (roomVersion, pointVersion) = (room.Version, point.Version);
        point.LocalScale = new Vector3(3, 3, 3);
        Assert.Equal(roomVersion, room.Version);
        Assert.True(point.Version > pointVersion);

        _ = point.Position;
        pointVersion = point.Version;
        point.LocalRotation = new Quaternion(0, 0, 0, 2);
        Assert.True(point.Version > pointVersion);
        // Rotations are kept normalised.
        Assert.Equal(Quaternion.Identity, point.LocalRotation);
    }
}
