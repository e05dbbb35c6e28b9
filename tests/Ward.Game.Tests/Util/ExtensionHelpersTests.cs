/*
 * Pins down the results of the extension helpers, in two groups. The first covers text, numbers,
 * enums, colours and vectors, which need no scene. The second builds a small world with
 * TestHost.Create, whose callback fills the test's locals, then calls the helpers on live objects
 * and steps the host where a result depends on a frame having run. Its tests end by unloading
 * their world; if an assertion throws first, the assembly-wide UnloadLeftWorld attribute unloads
 * it, so that the next test starts without it.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Input;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

/// <summary>
/// No world is created here, so the class stays out of the "Static state" collection and may run
/// beside it.
/// </summary>
public sealed class ExtensionFormatTests
{
    /// <summary>
    /// The text is read as a number with a dot as decimal point, rounded to a whole number and
    /// grouped: "1234.6" becomes 1235, then "1.235". Text that is no number comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1.234.567")]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1234.6", "1.235")]
    [InlineData("-20000", "-20.000")]
    [InlineData("n/a", "n/a")]
    public void FormatAsDotted_groups_with_dots(string text, string expected) => Assert.Equal(expected, text.FormatAsDotted());

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(-1000, "-1,000")]
    public void FormatAsComma_groups_with_commas(int value, string expected) => Assert.Equal(expected, value.FormatAsComma());

    /// <summary>
    /// A value already on a multiple of ten stays there: 10 gives 10, while 11 gives 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(95, 100)]
    public void RoundUp_goes_to_the_next_multiple_of_ten(int value, int expected) => Assert.Equal(expected, value.RoundUp());

    [Fact]
    public void Numbers_are_cut_compared_and_remapped()
    {
        Assert.Equal(3.14f, 3.14159f.Format(2), 4);
        Assert.Equal(-3.14f, (-3.14159f).Format(2), 4);
        // The last argument decides whether the bounds themselves count as inside: 5 within 1 to 5
        // passes with true and fails with false. A value strictly between them, such as 2, passes
        // without it.
        Assert.True(Extensions.Between(5, 1, 5, true));
        Assert.False(Extensions.Between(5, 1, 5, false));
        Assert.True(Extensions.Between(2, 1, 5, false));
        Assert.True(Extensions.Between(1, 1, 5, true));
        Assert.False(Extensions.Between(1, 1, 5, false));
        Assert.False(Extensions.Between(0, 1, 5, true));
        Assert.False(Extensions.Between(6, 1, 5, true));
        Assert.True(4.IsEven());
        // In C# -3 % 2 is -1, not 1, so a check for oddness that compares with 1 would get this
        // case wrong.
        Assert.False((-3).IsEven());
        // The result is not clamped to the target range: 15 lies at 1.5 times the range 0 to 10,
        // giving 100 + 1.5 × 100 = 250. The next line shifts the source range by 2 and must give
        // the same, (17 - 2) / 10 = 1.5.
        Assert.Equal(250f, 15f.RemapFloat(0, 10, 100, 200));
        Assert.Equal(250f, 17f.RemapFloat(2, 12, 100, 200));
    }

    [Fact]
    public void Rich_text_decorations()
    {
        // A space goes before every capital, the first one included, hence the leading space.
        Assert.Equal(" Hello World", "HelloWorld".AddSpacesToSentence());
        Assert.Equal("<b>x</b>", "x".Bold());
        Assert.Equal("<i>x</i>", "x".Italic());
        Assert.Equal("<size=12>x</size>", "x".Size(12));
        Assert.Equal("<color=red>x</color>", "x".ColorRed());
        // The channels are written as two hex digits each, 255 as FF and 128 as 80, without a
        // leading # and without alpha.
        Assert.Equal("<color=FF8000>x</color>", "x".SetColor(new Color(1, 128 / 255f, 0)));
        Assert.Equal(["<color=white>x</color>", "<color=black>x</color>", "<color=green>x</color>", "<color=blue>x</color>"],
            new[] { "x".ColorWhite(), "x".ColorBlack(), "x".ColorGreen(), "x".ColorBlue() });
        Assert.Equal(".", Extensions.nfi.NumberGroupSeparator);
    }

    private enum Room { Exam, Radiology, Pharmacy }

    [Fact]
    public void Enum_checks_and_collections()
    {
        // With no values to compare, AndCheck is true and OrCheck false, like All and Any on an
        // empty sequence.
        Assert.True(Room.Exam.AndCheck());
        Assert.False(Room.Exam.OrCheck());
        Assert.True(Room.Exam.OrCheck(Room.Pharmacy, Room.Exam));
        Assert.False(Room.Exam.OrCheck(Room.Pharmacy, Room.Radiology));
        // AndCheck needs every given value to equal the enum, so two different values can never
        // pass; a repeated one can.
        Assert.False(Room.Exam.AndCheck(Room.Exam, Room.Radiology));
        Assert.True(Room.Radiology.AndCheck(Room.Radiology, Room.Radiology));

        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting the shuffled list must give the full range back, which shows that no element was
        // lost or doubled.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list); // 50 elements left in order by chance: once in 50! shuffles

        var (key, value) = new Dictionary<string, int> { ["a"] = 1 }.GetPair("a");
        Assert.Equal(("a", 1), (key, value));
        // Called as a static method because KeyValuePair has a Deconstruct of its own, which would
        // be chosen over the extension in the usual syntax.
        Extensions.Deconstruct(new KeyValuePair<string, int>("b", 2), out var k, out var v);
        Assert.Equal(("b", 2), (k, v));
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.False("x".IsNullOrEmpty());
    }

    [Fact]
    public void Colours_masks_and_matrices()
    {
        Assert.Equal(new Color(1, 0, 0, 0.25f), Color.Red.SetAlpha(0.25f));
        Assert.Equal(new Color(1, 0, 0, 0.25f), Extensions.WithAlpha(Color.Red, 0.25f));
        var a = Matrix4x4.Identity;
        var b = Matrix4x4.CreateScale(3);
        // Halfway between the diagonal values 1 and 3 is 2. The amount is clamped to 0 to 1, so 7
        // gives the end matrix and -1 the start matrix.
        Assert.Equal(Matrix4x4.CreateScale(2), Extensions.MatrixLerp(a, b, 0.5f));
        Assert.Equal(b, Extensions.MatrixLerp(a, b, 7f));
        Assert.Equal(a, Extensions.MatrixLerp(a, b, -1f));
    }

    [Fact]
    public void Vector_copies()
    {
        var v = new Vector3(1, 2, 3);
        // The helpers return a changed copy, so v stays (1, 2, 3) and each line below starts from
        // those values again.
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(0, 2, 3), v.ResetX());
        Assert.Equal(new Vector3(1, 0, 3), v.ResetY());
        Assert.Equal(new Vector3(1, 2, 0), v.ResetZ());
        Assert.Equal(new Vector3(1, 2, 3.5f), v.IncreaseOnAxis(Extensions.Axes.Z, 0.5f));
        Assert.Equal(new Vector3(0, 2, 3), v.IncreaseOnAxis(Extensions.Axes.X, -1));
    }
}

/// <summary>
/// These tests touch static state such as InputState and the current world, so they must not run in
/// parallel with others in the collection.
/// </summary>
[Collection("Static state")]
public sealed class ExtensionSceneTests
{
    /// <summary>
    /// A private field with the scene-data mark beside a public one without it: copying has to go
    /// by the mark, not by visibility. The property lets the test reach the private field.
    /// </summary>
    private sealed class Marked : Behaviour
    {
        [SceneData] private int secret;
        public int plain;
        public int Secret { get => secret; set => secret = value; }
    }

    [Fact]
    public void Placement_and_masks_on_scene_objects()
    {
        Transform parent = null!, child = null!, last = null!;
        var host = TestHost.Create(w =>
        {
            parent = w.CreateObject("parent").Transform;
            // Moves the parent off the origin so that local and world x differ by 10 and a mix-up
            // of the two would show.
            parent.Position = new Vector3(10, 0, 0);
            child = w.CreateObject("child", parent).Transform;
            last = w.CreateObject("last", parent).Transform;
        });
        child.SetLocalX(1);
        child.AddY(2);
        child.SetZ(3);
        child.AddLocalZ(1);
        // Local x 1 under a parent at 10 is world x 11; y is 0 + 2; z is set to 3 and then raised
        // by 1.
        Assert.Equal(new Vector3(11, 2, 4), child.Position);
        Assert.Equal(new Vector3(1, 2, 4), child.LocalPosition);
        child.AddX(2);
        child.AddZ(-1);
        child.AddLocalX(1);
        child.AddLocalY(-1);
        // From (1, 2, 4): x gains 2 and 1, y loses 1, z loses 1. The parent is neither turned nor
        // scaled, so world and local steps add up alike.
        Assert.Equal(new Vector3(4, 1, 3), child.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3).IncreaseOnAxis(Extensions.Axes.Y, 5), new Vector3(1, 7, 3));
        child.SetLocalX(1);
        child.SetLocalY(2);
        child.SetLocalZ(4);
        Assert.Same(last, parent.GetLastChild());
        Assert.Null(last.GetLastChild());

        // The target is 6 ahead in z and far above. Height must be ignored, so the child turns
        // about Y alone and its forward stays level, along +Z.
        child.LookAtY(new Vector3(11, 50, 10));
        Assert.Equal(0f, child.Forward.Y, 4);
        Assert.Equal(1f, child.Forward.Z, 4);
        // Returns the rotation without applying it. Forward is +Z, so turning it by the result
        // must give the +X direction asked for.
        var look = child.GetLookAtRotation(child.Position + Vector3.UnitX);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, look).X, 4);

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        child.Rotation = turned;
        Assert.Equal(turned, child.GetLookAtRotation(child.Position)); // nowhere to look: it keeps its rotation

        child.SceneObject.Layer = 3;
        Assert.True(child.SceneObject.IsInLayerMask(1 << 3));
        Assert.False(child.SceneObject.IsInLayerMask(1 << 4));
        child.SceneObject.Layer = 31;
        Assert.False(child.SceneObject.IsInLayerMask(~0));
        host.World.Unload();
    }

    [Fact]
    public void World_bounds_enclose_every_renderer_below_inactive_included_and_components_copy_marked_fields()
    {
        SceneObject root = null!, target = null!;
        Marked source = null!;
        var host = TestHost.Create(w =>
        {
            root = w.CreateObject("root");
            root.AddComponent<MeshRenderer>();
            var hidden = w.CreateObject("hidden", root.Transform);
            hidden.Transform.LocalPosition = new Vector3(4, 0, 0);
            hidden.AddComponent<MeshRenderer>();
            hidden.SetActive(false);
            target = w.CreateObject("target");
            source = w.CreateObject("source").AddComponent<Marked>();
        });
        var bounds = root.Transform.GetWorldBound();
        // Each renderer encloses a box reaching 0.5 to either side of its object. The inactive one
        // at x = 4 stretches the maximum to 4.5, so leaving it out would give 0.5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), bounds.Min);
        Assert.Equal(new Vector3(4.5f, 0.5f, 0.5f), bounds.Max);
        // With no renderer below, the bounds shrink to a point at the object's own position.
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), target.Transform.SetPositionThen(new Vector3(1, 2, 3)).GetWorldBound());

        source.Secret = 42;
        source.plain = 7;
        // The target had no such component: the call adds one and returns it.
        var copy = target.CopyComponent(source);
        Assert.Equal(42, copy.Secret);
        Assert.Equal(0, copy.plain); // only fields carrying the scene-data mark are copied
        host.World.Unload();
    }

    [Fact]
    public void Rectangles_are_placed_and_resized_about_their_pivot()
    {
        UIRect rect = null!;
        var host = TestHost.Create(w =>
        {
            var canvas = w.CreateObject("canvas").AddComponent<Canvas>();
            var o = w.CreateObject("panel", canvas.Transform);
            rect = o.AddComponent<UIRect>();
            rect.sizeDelta = new Vector2(100, 100);
        });
        // Resizing leaves the pivot where it was, so the anchored position stays zero.
        rect.SetSize(new Vector2(200, 50));
        Assert.Equal(new Vector2(200, 50), rect.Size);
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);

        // One value goes to the pivot and both anchors, so the anchors meet in a point and Size no
        // longer depends on the parent's size.
        rect.SetPivotAndAnchors(Vector2.Zero);
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero), (rect.pivot, rect.anchorMin, rect.anchorMax));
        rect.SetHeight(80);
        Assert.Equal(new Vector2(200, 80), rect.Size);

        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.SetLeftBottomPosition(new Vector2(10, 20));
        // The pivot is in the middle of 200 × 80, so it lies 100 right of and 40 above the bottom
        // left corner: 10 + 100 and 20 + 40.
        Assert.Equal(new Vector3(110, 60, 0), rect.Transform.LocalPosition);
        rect.SetRightTopPosition(new Vector2(10, 20));
        // Measured from the top right corner the same halves are subtracted: 10 - 100 and 20 - 40.
        Assert.Equal(new Vector3(-90, -20, 0), rect.Transform.LocalPosition);
        // The other two corners, with a pivot off the middle: the corner lands on the point.
        rect.pivot = new Vector2(0.25f, 0.75f);
        rect.SetLeftTopPosition(new Vector2(10, 20));
        // With the pivot at (0.25, 0.75) it lies 50 right of the left edge and 20 below the top,
        // so the expected point is (60, 0).
        Assert.Equal(new Vector3(10 + 0.25f * 200, 20 - 0.25f * 80, 0), rect.Transform.LocalPosition);
        rect.SetRightBottomPosition(new Vector2(10, 20));
        // From the opposite corner the pivot is 150 left of the right edge and 60 above the
        // bottom, giving (-140, 80).
        Assert.Equal(new Vector3(10 - 0.75f * 200, 20 + 0.75f * 80, 0), rect.Transform.LocalPosition);
        rect.Transform.LocalScale = new Vector3(2, 2, 2);
        rect.SetDefaultScale();
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        host.World.Unload();
    }

    [Fact]
    public void A_rectangle_placed_just_after_its_anchored_position_changed_stays_where_it_was_placed()
    {
        UIRect rect = null!;
        var host = TestHost.Create(w =>
        {
            var canvas = w.CreateObject("canvas").AddComponent<Canvas>();
            rect = w.CreateObject("panel", canvas.Transform).AddComponent<UIRect>();
        });
        host.Step();
        // No frame runs between this change and the placement below, so the change may still be
        // pending. It must not be applied afterwards and carry the panel off to (500, 500).
        rect.anchoredPosition = new Vector2(500, 500);
        rect.SetPositionOfPivot(new Vector2(10, 20));
        host.Step();
        Assert.Equal(new Vector3(10, 20, 0), rect.Transform.LocalPosition);
        host.World.Unload();
    }

    /// <summary>Content at (20, 30) of its view; an item 100 × 50 at (300, −40) of the content.</summary>
    [Theory]
    [InlineData(true, -400f, 30f)]
    [InlineData(false, 20f, -10f)]
    public void Snapping_to_a_child_scrolls_the_content_along_one_axis(bool isX, float x, float y)
    {
        ScrollRect scroll = null!;
        UIRect content = null!, item = null!;
        var host = TestHost.Create(w =>
        {
            var canvas = w.CreateObject("canvas").AddComponent<Canvas>();
            var view = w.CreateObject("view", canvas.Transform);
            view.AddComponent<UIRect>().sizeDelta = new Vector2(400, 400);
            scroll = view.AddComponent<ScrollRect>();
            content = w.CreateObject("content", view.Transform).AddComponent<UIRect>();
            item = w.CreateObject("item", content.Transform).AddComponent<UIRect>();
            item.sizeDelta = new Vector2(100, 50);
        });
        host.Step();
        // Moved in this very frame: the snap measures where they are now.
        content.anchoredPosition = new Vector2(20, 30);
        item.anchoredPosition = new Vector2(300, -40);
        // Against the view the item is at (320, -10), so content minus item is (-300, 40). Less
        // the item's size of 100 × 50 that is (-400, -10). The chosen axis takes its value from
        // this and the other keeps its 20 or 30.
        scroll.SetSnapToChild(content, item, isX);
        Assert.Equal(x, content.anchoredPosition.X, 3);
        Assert.Equal(y, content.anchoredPosition.Y, 3);
        host.World.Unload();
    }

    [Fact]
    public void Visibility_falls_back_to_the_main_camera_and_the_pointer_ray_finds_what_it_hits()
    {
        Camera camera = null!, back = null!;
        MeshRenderer ahead = null!, behind = null!;
        var host = TestHost.Create(w =>
        {
            camera = w.CreateObject("camera").AddComponent<Camera>();
            camera.SceneObject.Tag = "MainCamera";
            back = w.CreateObject("back camera").AddComponent<Camera>();
            // Half a turn about Y makes this camera look along -Z, so each camera sees just the
            // renderer the other cannot.
            back.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            ahead = w.CreateObject("ahead").AddComponent<MeshRenderer>();
            ahead.Transform.Position = new Vector3(0, 0, 10);
            ahead.SceneObject.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            behind = w.CreateObject("behind").AddComponent<MeshRenderer>();
            behind.Transform.Position = new Vector3(0, 0, -10);
            var far = w.CreateObject("far");
            // About 650 units from the camera, and far enough to the side that the box at z = 10
            // does not block the ray towards it.
            far.Transform.Position = new Vector3(250, 0, 600);
            far.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        });
        host.Step();
        Assert.True(ahead.IsRendererVisible(null));
        Assert.False(behind.IsRendererVisible(null));
        Assert.True(behind.IsRendererVisible(back)); // a camera given is used instead of the main one
        Assert.False(ahead.IsRendererVisible(back));

        try
        {
            var screen = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
            InputState.SetPointer(new Vector2(screen.X, screen.Y), false);
            // The box is 2 deep around z = 10, so the ray meets its front face at 9. A mask of 0
            // admits no layer, and a miss is reported as the zero vector.
            Assert.Equal(9f, camera.MousePosition(~0).Z, 3);
            Assert.Equal(Vector3.Zero, camera.MousePosition(0));
            screen = camera.WorldToScreenPoint(new Vector3(250, 0, 600));
            InputState.SetPointer(new Vector2(screen.X, screen.Y), false);
            Assert.Equal(Vector3.Zero, camera.MousePosition(~0)); // beyond the ray's 500 units
        }
        finally { InputState.Reset(); }

        // The step after the call lets the removal take effect before visibility is asked again.
        // The remaining camera has no "MainCamera" tag, yet it must serve.
        host.World.Destroy(camera.SceneObject);
        host.Step();
        Assert.True(behind.IsRendererVisible(null)); // the first camera left is the main one now
        host.World.Destroy(back.SceneObject);
        host.Step();
        Assert.False(behind.IsRendererVisible(null)); // no camera at all
        host.World.Unload();
    }

    [Fact]
    public void Bodies_are_thrown_and_locked_and_paths_are_measured()
    {
        Rigidbody body = null!;
        NavAgent agent = null!;
        var host = TestHost.Create(w =>
        {
            var b = w.CreateObject("ball");
            body = b.AddComponent<Rigidbody>();
            w.CreateObject("floor").AddComponent<NavSurface>().size = new Vector2(20, 20);
            agent = w.CreateObject("agent").AddComponent<NavAgent>();
        });
        host.Step();
        // The target lies straight ahead in z, so one step later the body moves up and forward
        // with no sideways speed.
        body.Transform.Throw2D(new Vector3(0, 0, 10), 2);
        host.Step();
        Assert.True(body.velocity.Y > 0 && body.velocity.Z > 0);
        Assert.Equal(0f, body.velocity.X);

        body.LockRotation(true, false, false);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints);
        body.LockPosition(false);
        // Each call replaces the constraints instead of adding to them: the rotation lock set just
        // before is gone, otherwise this would be FreezeAll.
        Assert.Equal(RigidbodyConstraints.FreezePosition, body.constraints);
        body.Lock(false);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);

        // An agent without a path reports -1, which keeps it apart from one that has arrived and
        // reports 0.
        Assert.Equal(-1f, agent.GetPathRemainingDistance());
        Assert.True(agent.SetDestination(new Vector3(3, 0, 4)));
        // The floor has no obstacles, so the path is the straight line of a 3-4-5 triangle.
        Assert.Equal(5f, agent.GetPathRemainingDistance(), 3);
        Assert.True(host.RunUntil(() => !agent.HasPath, 10));
        // After arrival HasPath is false but one corner remains, and the distance is then 0 and
        // not -1.
        Assert.Single(agent.Corners);
        Assert.Equal(0f, agent.GetPathRemainingDistance());
        host.World.Unload();
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// Returns the same transform so that a test can move an object and go on using it within one
    /// expression.
    /// </summary>
    public static Transform SetPositionThen(this Transform t, Vector3 position)
    {
        t.Position = position;
        return t;
    }
}
