/*
 * Two component families serve as samples: Base and Derived vary how a field is declared, and
 * Keeper varies what a field holds. The first test asks SceneDataMap directly which fields count.
 * The others fill a template, call Instantiate and compare the copy with the template, using Same
 * and NotSame to tell shared values from copied ones and copied children to check remapped
 * references.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

/// <summary>
/// Which fields are scene data (what a scene file may set and a copy carries over), and how a copy of a template
/// copies the values the game keeps there: lists, arrays, tables, records, shared assets and references.
/// </summary>
public sealed class SceneDataCopyTests
{
    public class Base : Behaviour
    {
        public int level = 1;
        /// <summary>
        /// Hidden by a field of the same name in Derived; both are scene data, and a lookup by name
        /// has to settle on one.
        /// </summary>
        public int shadowed = 1;
        [SceneData] private int hidden = 2;
        /// <summary>
        /// Public, but opted out, so a copy gets the default 0 whatever the source holds.
        /// </summary>
        [NotSceneData] public int runtimeOnly;
        public readonly int fixedOnce = 3;
        public const int Constant = 4;
        public Action? callback;
        public int Property { get; set; }

        /// <summary>
        /// Lets a test reach the private field; the property itself is not scene data.
        /// </summary>
        public int Hidden { get => hidden; set => hidden = value; }
    }

    public sealed class Derived : Base
    {
        public string label = "";
        public new int shadowed = 5;
    }

    [Fact]
    public void Scene_data_is_the_public_and_marked_fields_base_class_first()
    {
        var map = SceneDataMap.For(typeof(Derived));
        // "shadowed" is listed twice, once for each class that declares it. Fields of Base come
        // first, so the private "hidden" stands before Derived's "label".
        Assert.Equal(["level", "shadowed", "hidden", "label", "shadowed"], map.Fields.Select(f => f.Name));
        // With two fields of one name, Find returns the one from the base class.
        Assert.Equal(typeof(Base), map.Find("shadowed")!.DeclaringType);
        // Reflection on Derived does not return private fields of its base, so the map has to look
        // at Base itself to list this one.
        Assert.Equal(typeof(Base), map.Find("hidden")!.DeclaringType);
        Assert.Null(map.Find("runtimeOnly"));
        Assert.Null(map.Find("fixedOnce"));
        Assert.Null(map.Find("Constant"));
        Assert.Null(map.Find("callback"));
        Assert.Null(map.Find("Property"));
        Assert.Null(map.Find("<Property>k__BackingField"));
        // Names are matched by exact case: "level" is a field, "Level" is not.
        Assert.Null(map.Find("Level"));
        // The map is built once for a type and the same instance handed out again.
        Assert.Same(map, SceneDataMap.For(typeof(Derived)));
    }

    /// <summary>
    /// The interface makes a copy keep the reference. As a record it compares by value, so only
    /// Same can show that it was shared.
    /// </summary>
    public sealed record Asset(string Name) : ISharedAsset;

    public sealed class Note
    {
        private readonly List<string> readers = [];
        public string text = "";

        /// <summary>Run-time state with an initialiser: a copy starts it afresh, as a new record would.</summary>
        public int ReadBy(string reader)
        {
            readers.Add(reader);
            return readers.Count;
        }
        public Note? next;
        public Action? onRead;
        public SceneObject? about;
    }

    public sealed class Odd
    {
        public int value;

        /// <summary>
        /// The only constructor needs a value, so a copy cannot be made by calling a parameterless
        /// one.
        /// </summary>
        public Odd(int value) => this.value = value;
    }

    public struct Slot
    {
        public int index;
        public float weight;
    }

    public sealed class Keeper : Behaviour
    {
        public int[] counts = [];
        public SceneObject?[] places = [];
        public Dictionary<string, Note> notes = new();
        public System.Collections.Hashtable legacy = new();
        public Note? note;
        public Odd? odd;
        public Slot slot;
        public List<Slot> slots = [];
        public Asset? asset;
        public Type? kind;
        /// <summary>
        /// Delegates are not carried over, and this list shows what happens to them as elements.
        /// </summary>
        public List<Action?> actions = [];
        public List<object?> things = [];
    }

    [Fact]
    public void A_copy_copies_arrays_tables_and_records_and_shares_assets_and_types()
    {
        var host = HeadlessHost.Create(_ => { });
        var world = host.World;
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("T");
        var keeper = template.AddComponent<Keeper>();
        var child = world.CreateTemplateChild("child", template.Transform);
        var looped = new Note { text = "loop" };
        // Points at itself, so a copy that did not remember what it had already copied would never
        // finish.
        looped.next = looped;
        keeper.counts = [1, 2];
        keeper.places = [child, outside, null];
        keeper.notes["a"] = new Note { text = "a", about = child };
        keeper.legacy["k"] = 1;
        keeper.note = looped;
        keeper.odd = new Odd(7);
        keeper.slot = new Slot { index = 2, weight = 0.5f };
        keeper.slots = [new Slot { index = 3 }];
        keeper.asset = new Asset("bell");
        keeper.kind = typeof(Note);
        keeper.actions = [() => { }];
        // Elements are treated by what they are at run time, not by the declared object type: text
        // and number stay equal, the Transform is remapped and the asset is shared.
        keeper.things = ["text", 3, child.Transform, keeper.asset];
        looped.onRead = () => { };

        var copy = world.Instantiate(template).GetComponent<Keeper>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;

        Assert.NotSame(keeper.counts, copy.counts);
        Assert.Equal([1, 2], copy.counts);
        // The child belongs to the template and becomes the copied child, the outside object is
        // kept, and null stays null.
        Assert.Equal([copiedChild, outside, null], copy.places);
        Assert.NotSame(keeper.notes, copy.notes);
        Assert.NotSame(keeper.notes["a"], copy.notes["a"]);
        Assert.Equal("a", copy.notes["a"].text);
        // Would throw if the copied record's private list had been left null; 1 means this reader
        // is the first.
        Assert.Equal(1, copy.notes["a"].ReadBy("nurse"));
        Assert.Same(copiedChild, copy.notes["a"].about);
        // A table of another kind is shared as it is.
        Assert.Same(keeper.legacy, copy.legacy);

        // A record that points at itself is copied once, and still points at itself; its callback is not carried.
        Assert.NotSame(looped, copy.note);
        Assert.Same(copy.note, copy.note!.next);
        Assert.Equal("loop", copy.note.text);
        Assert.Null(copy.note.onRead);
        // A record without a constructor to call is copied field by field all the same.
        Assert.NotSame(keeper.odd, copy.odd);
        Assert.Equal(7, copy.odd!.value);
        Assert.Equal((2, 0.5f), (copy.slot.index, copy.slot.weight));
        Assert.Equal(3, Assert.Single(copy.slots).index);

        Assert.Same(keeper.asset, copy.asset);
        Assert.Same(typeof(Note), copy.kind);
        // The element becomes null but keeps its place, so the list still has a length of 1.
        Assert.Equal([null], copy.actions);
        Assert.Equal(["text", 3, copiedChild.Transform, keeper.asset], copy.things);

        // Changing the copy leaves the template as it was.
        copy.counts[0] = 9;
        copy.notes["b"] = new Note();
        Assert.Equal([1, 2], keeper.counts);
        // The entry "b" was added to the copy's table only, so the template still has just "a".
        Assert.Single(keeper.notes);
    }

    [Fact]
    public void A_copy_of_one_component_returns_that_component_of_the_copied_object()
    {
        var host = HeadlessHost.Create(_ => { });
        var world = host.World;
        var template = world.CreateTemplate("T");
        template.AddComponent<Keeper>();
        // Third in the component list, after the Transform at 0 and the Keeper at 1, which is why
        // the copy is looked for at index 2.
        var second = template.AddComponent<Base>();
        second.level = 4;
        second.Enabled = false;
        second.runtimeOnly = 8;
        template.Tag = "Patient";
        template.Layer = 5;

        var copy = world.Instantiate(second, new System.Numerics.Vector3(1, 2, 3), EulerMath.FromEuler(0, 90, 0));
        Assert.NotSame(second, copy);
        Assert.Same(copy.SceneObject.Components[2], copy);
        // 4 and false come from the source, while 0 shows that the 8 in the opted-out field was
        // left behind.
        Assert.Equal((4, false, 0), (copy.level, copy.Enabled, copy.runtimeOnly));
        Assert.Equal(("Patient", 5, "T"), (copy.SceneObject.Tag, copy.SceneObject.Layer, copy.SceneObject.Name));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // The 3 is the number of decimals compared, since the angle comes back from a rotation
        // with rounding.
        Assert.Equal(90, copy.Transform.EulerAngles.Y, 3);
        // Counts the copy alone: creating the template did not add to it.
        Assert.Equal(1, world.ObjectsMade);

        var parent = world.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var under = world.Instantiate(template, parent: parent.Transform);
        Assert.Same(parent.Transform, under.Transform.Parent);
        // No position was given and the template stands at the origin, so the copy lands where its
        // parent is.
        Assert.Equal(new System.Numerics.Vector3(10, 0, 0), under.Transform.Position);
        Assert.DoesNotContain(under, world.Roots);

        // An inactive template makes an inactive copy, created when it is switched on.
        template.SetActive(false);
        var parked = world.Instantiate(template);
        Assert.False(parked.ActiveSelf);
        // The Keeper's own flag is still on; its inactive object is what holds it back until
        // SetActive below.
        Assert.False(parked.GetComponent<Keeper>()!.IsActiveAndEnabled);
        parked.SetActive(true);
        Assert.True(parked.GetComponent<Keeper>()!.IsActiveAndEnabled);
    }
}
