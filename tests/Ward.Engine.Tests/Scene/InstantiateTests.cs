/*
 * Checks what Instantiate copies from a template or scene object, and what Destroy leaves behind.
 * The copy tests build their world through Scene, whose Part fields cover references inside and
 * outside the template, collections, a record and private state. They then compare the copy with
 * its source. The other two tests build small worlds of their own, one for destruction at the end
 * of a frame and one for a copy placed inside its own original.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

public sealed class InstantiateTests
{
    public sealed class Note
    {
        public string text = "";
        public SceneObject? about;
    }

    private sealed class Part : Behaviour
    {
        public SceneObject? root;
        public Transform? child;
        public Part? sibling;
        public SceneObject? outside;
        public List<int> numbers = [];
        public List<SceneObject?> targets = [];
        public Note note = new();
        /// <summary>
        /// The comparer ignores case, so a copy that lost it would miss entries looked up in
        /// another case.
        /// </summary>
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Private, but marked as scene data, so a copy carries it; the unmarked private fields
        /// below start from their initialisers instead.
        /// </summary>
        [SceneData] private int secret;
        private int visits;
        private List<int> history = [];

        public int Secret { get => secret; set => secret = value; }
        public int Visits { get => visits; set => visits = value; }
        public List<int> History => history;
    }

    /// <summary>A template "T" (root with a Part, child "C" with a disabled Part) and a scene object "thing" it points at.</summary>
    private static HeadlessHost Scene()
    {
        return HeadlessHost.Create(w =>
        {
            var thing = w.CreateObject("thing");
            var t = w.CreateTemplate("T");
            var c = w.CreateTemplateChild("C", t.Transform);
            var childPart = c.AddComponent<Part>();
            // Disabled so that the test can tell a carried Enabled flag from the default.
            childPart.Enabled = false;
            var part = t.AddComponent<Part>();
            part.root = t;
            part.child = c.Transform;
            part.sibling = childPart;
            part.outside = thing;
            part.numbers = [1, 2, 3];
            // Mixes a reference to the template itself, one to an object outside it and a null, so
            // one list shows all three outcomes: remapped, kept and still null.
            part.targets = [t, thing, null];
            // The reference sits inside a record, so remapping has to reach below the component's
            // own fields.
            part.note = new Note { text = "hello", about = c };
            part.counts["Beds"] = 2;
            part.Secret = 7;
            part.Visits = 5;
            part.History.Add(9);
        });
    }

    [Fact]
    public void Copy_remaps_references_inside_the_template_and_keeps_those_outside()
    {
        var host = Scene();
        var world = host.World;
        var template = world.FindTemplate("T")!;
        var copy = world.Instantiate(template);
        var part = copy.GetComponent<Part>()!;
        var copiedChild = copy.Transform.GetChild(0);

        Assert.Same(copy, part.root);
        Assert.Same(copiedChild, part.child);
        Assert.Same(copiedChild.SceneObject.GetComponent<Part>(), part.sibling);
        Assert.False(part.sibling!.Enabled);
        Assert.Same(world.Find("thing"), part.outside);
        Assert.Equal([copy, world.Find("thing"), null], part.targets);
        Assert.Same(copiedChild.SceneObject, part.note.about);
        Assert.False(copy.IsTemplate);
        Assert.Contains(copy, world.Roots);
        // Only the top of the copied tree is a root; its child hangs below it.
        Assert.DoesNotContain(copiedChild.SceneObject, world.Roots);
    }

    [Fact]
    public void Copy_deep_copies_lists_and_records_and_starts_private_state_fresh()
    {
        var host = Scene();
        var world = host.World;
        var source = world.FindTemplate("T")!.GetComponent<Part>()!;
        // Given a component, Instantiate copies the whole object and returns the matching
        // component of the copy.
        var a = world.Instantiate(source);
        var b = world.Instantiate(source);

        a.numbers.Add(4);
        a.note.text = "changed";
        // "beds" hits the existing "Beds" entry of a, turning its 2 into 9 there, while b and the
        // source must still read 2.
        a.counts["beds"] = 9;
        Assert.Equal([1, 2, 3], source.numbers);
        Assert.Equal([1, 2, 3], b.numbers);
        Assert.Equal("hello", b.note.text);
        // The copy keeps the dictionary's comparer along with its entries.
        Assert.Equal(2, b.counts["BEDS"]);
        Assert.Equal(2, source.counts["beds"]);

        Assert.Equal(7, a.Secret);
        // The source holds 5 here and one entry in History, so 0 and an empty list show that
        // neither was carried over.
        Assert.Equal(0, a.Visits);
        Assert.Empty(a.History);
    }

    [Fact]
    public void Destroyed_object_counts_as_missing_from_the_end_of_that_frame()
    {
        var host = HeadlessHost.Create(w =>
        {
            var target = w.CreateObject("target");
            target.AddComponent<Part>();
            w.CreateObject("leaf", target.Transform);
            var holder = w.CreateObject("holder").AddComponent<Part>();
            holder.outside = target;
            holder.sibling = target.GetComponent<Part>();
        });
        var world = host.World;
        var target = world.Find("target")!;
        var holder = world.Find("holder")!.GetComponent<Part>()!;
        // Only marks the target: the asserts before Step still find it and its Part, and those
        // after Step do not.
        world.Destroy(target);

        // Until the frame ends, it is still there.
        Assert.True(holder.outside.Exists());
        // The target was made before the holder, so its Part comes first in the search.
        Assert.Same(target.GetComponent<Part>(), world.FindFirst<Part>());
        host.Step();

        // The engine does not clear the field. The reference stays non-null, and Exists is what
        // tells that its object is gone.
        Assert.NotNull(holder.outside);
        Assert.False(holder.outside.Exists());
        Assert.False(holder.sibling.Exists());
        Assert.Null(target.GetComponent<Part>());
        Assert.Null(world.Find("target"));
        // The leaf was never destroyed by name; it went with its parent.
        Assert.Null(world.Find("leaf"));
        // The same search now passes the destroyed Part and reaches the holder's.
        Assert.Same(holder, world.FindFirst<Part>());
        Assert.DoesNotContain(target, world.Objects);
    }

    [Fact]
    public void Copy_placed_under_a_child_of_its_own_original_copies_the_original_tree_once()
    {
        var host = HeadlessHost.Create(w =>
        {
            var root = w.CreateObject("root");
            w.CreateObject("kid", root.Transform).AddComponent<Part>();
        });
        var original = host.World.Find("root")!;
        var kid = original.Transform.GetChild(0);

        // The new parent lies inside the tree being copied, so a copy that walked the live
        // children could meet itself and go on without end.
        var copy = host.World.Instantiate(original, parent: kid);

        Assert.Same(kid, copy.Transform.Parent);
        Assert.Equal(1, copy.Transform.ChildCount);
        // The original kid now has the copy as its child, but the copied kid has none: the tree
        // was copied as it stood before the copy was attached.
        Assert.Equal(0, copy.Transform.GetChild(0).ChildCount);
        Assert.True(copy.Transform.GetChild(0).SceneObject.GetComponent<Part>()!.IsActiveAndEnabled);
    }
}
