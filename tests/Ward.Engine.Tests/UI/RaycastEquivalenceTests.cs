/*
 * Compares the router's raycast with a brute-force search over a grid of screen points. Build
 * grows a random tree from a seed through Grow, steps once, then moves some elements without
 * another step. The test builds that scene twice from the same seed: the first is searched graphic
 * by graphic, the second only through the router. Since both lists are filled in the same order,
 * results are compared as list indices, with -1 for no hit. Both scenes must draw the same random
 * numbers in the same order, or the indices would no longer match.
 */
using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

/// <summary>
/// The router's top-down hit test agrees with asking every graphic on its own: over nested, stretched, rotated,
/// scaled, hidden and moved elements, on an overlay canvas and on a tilted world-space canvas.
/// </summary>
[Collection("Static state")]
public sealed class RaycastEquivalenceTests
{
    /// <summary>
    /// Two seeds for each render mode, so each row tests a different tree and a failure can be
    /// repeated exactly.
    /// </summary>
    [Theory]
    [InlineData(CanvasRenderMode.ScreenOverlay, 1)]
    [InlineData(CanvasRenderMode.ScreenOverlay, 2)]
    [InlineData(CanvasRenderMode.WorldSpace, 3)]
    [InlineData(CanvasRenderMode.WorldSpace, 4)]
    public void The_hit_at_every_point_is_the_last_graphic_in_hierarchy_order_that_contains_it(CanvasRenderMode mode, int seed)
    {
        // Two identical scenes: one asks every graphic, the other the router, each on its own unsynced state.
        var (expectedUi, expectedGraphics, expectedRoot) = Build(mode, seed);
        var expected = new List<int>();
        using (expectedUi)
            foreach (var point in Points())
            {
                var last = -1;
                // Runs to the end without stopping at a hit: the list is in drawing order, so the
                // last match is the topmost graphic.
                for (var i = 0; i < expectedGraphics.Count; i++)
                {
                    var g = expectedGraphics[i];
                    if (g.raycastTarget && g.IsActiveAndEnabled && Visible(g, expectedRoot) && g.Rect.ContainsScreenPoint(point)) last = i;
                }
                expected.Add(last);
            }

        var (ui, graphics, _) = Build(mode, seed);
        using (ui)
        {
            var got = new List<int>();
            // The hit object belongs to the second scene, so it is turned into its index there
            // before the comparison.
            foreach (var point in Points()) got.Add(ui.Router.Raycast(point) is { } hit ? graphics.IndexOf(hit) : -1);
            Assert.Equal(expected, got);
        }
        // Guards against an empty success: if nearly all of the 825 points missed, both lists
        // would agree while proving little.
        Assert.True(expected.Count(i => i >= 0) > 20, "too few points hit anything");
    }

    /// <summary>
    /// 33 columns by 25 rows, with the screen's borders included.
    /// </summary>
    private static IEnumerable<Vector2> Points()
    {
        for (var x = 0; x <= 1280; x += 40)
            for (var y = 0; y <= 720; y += 30)
                yield return new Vector2(x, y);
    }

    private static (UiFixture Ui, List<Graphic> Graphics, Canvas Root) Build(CanvasRenderMode mode, int seed)
    {
        var random = new Random(seed);
        var graphics = new List<Graphic>();
        Canvas root = null!;
        // Converts pixel-like sizes to world units: a width of 400 becomes 2.4 on a canvas 8 units
        // wide.
        var unit = mode == CanvasRenderMode.WorldSpace ? 0.006f : 1f;
        var ui = new UiFixture(f =>
        {
            root = f.Canvas;
            if (mode == CanvasRenderMode.WorldSpace)
            {
                var cam = f.World.CreateObject("camera");
                cam.Tag = "MainCamera";
                cam.AddComponent<Camera>();
                root.renderMode = CanvasRenderMode.WorldSpace;
                root.Rect.sizeDelta = new Vector2(8, 5);
                root.Transform.Position = new Vector3(0.5f, -0.3f, 6);
                root.Transform.EulerAngles = new Vector3(10, 20, 5);
            }
            Grow(f, root.Transform, 0, random, unit, graphics);
        });
        // Brings the layout up to date first, so that the changes below really leave it stale.
        ui.Host.Step();

        // Moves and resizes that the layout has not seen yet: the hit test must take them in as the graphics' own test does.
        for (var i = 0; i < graphics.Count; i += 5)
            graphics[i].Transform.LocalPosition += new Vector3(7 * (i % 3 - 1), 5, 0) * unit;
        // These changes go through the UIRect where the loop above writes the transform. Index 10,
        // if the tree is that large, gets both kinds.
        for (var i = 2; i < graphics.Count; i += 4)
        {
            graphics[i].Rect.anchoredPosition += new Vector2(90, -70) * unit;
            graphics[i].Rect.sizeDelta += new Vector2(60, 40) * unit;
        }
        // Returned without another step on purpose, so each side has to work from the stale
        // layout.
        return (ui, graphics, root);
    }

    /// <summary>A random tree, children after their parent in <paramref name="all"/> (pre-order, the drawing order).</summary>
    private static void Grow(UiFixture f, Transform parent, int depth, Random random, float scale, List<Graphic> all)
    {
        // Six elements at the top so the tree cannot be empty; below that 0 to 3, as the upper
        // bound of Next is exclusive.
        var count = depth == 0 ? 6 : random.Next(0, 4);
        for (var i = 0; i < count; i++)
        {
            var obj = f.World.CreateObject($"e{depth}.{i}", parent);
            var rect = obj.AddComponent<UIRect>();
            var stretch = random.Next(3) == 0;
            // A stretched element takes fixed anchors and draws no random numbers here. That is
            // repeatable, because the choice itself comes from the same sequence.
            rect.anchorMin = stretch ? new Vector2(0.1f, 0.2f) : new Vector2(random.NextSingle(), random.NextSingle());
            rect.anchorMax = stretch ? new Vector2(0.8f, 0.9f) : rect.anchorMin;
            rect.pivot = new Vector2(random.NextSingle(), random.NextSingle());
            rect.anchoredPosition = new Vector2(random.Next(-80, 80), random.Next(-60, 60)) * scale;
            // For a stretched element sizeDelta is relative to the anchored area, so the negative
            // values shrink it; otherwise it is the full size.
            rect.sizeDelta = stretch ? new Vector2(-20, -10) * scale : new Vector2(random.Next(40, 400), random.Next(30, 250)) * scale;
            if (random.Next(4) == 0) obj.Transform.LocalEulerAngles = new Vector3(0, 0, random.Next(-40, 40));
            if (random.Next(4) == 0) obj.Transform.LocalScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 1);
            // About a third of the elements get no image; they cannot be hit themselves, but their
            // children still can.
            if (random.Next(3) != 0)
            {
                var image = obj.AddComponent<Image>();
                image.raycastTarget = random.Next(5) != 0;
                if (random.Next(8) == 0) image.Enabled = false;
                // Added before the children are grown, which gives the pre-order, and also when
                // disabled, so the search has graphics to reject.
                all.Add(image);
            }
            if (random.Next(10) == 0) obj.SetActive(false);
            if (random.Next(10) == 0) obj.AddComponent<Canvas>().Enabled = false; // a hidden nested canvas
            // Hidden elements get children too, since a hidden ancestor has to exclude its whole
            // subtree. Depth stops at 3, four levels in all.
            if (depth < 3) Grow(f, obj.Transform, depth + 1, random, scale, all);
        }
    }

    /// <summary>No disabled nested canvas on the way up to the root.</summary>
    private static bool Visible(Graphic g, Canvas root)
    {
        // Starts at the graphic's own object and stops before the root canvas. The search needs
        // this besides IsActiveAndEnabled, because it asks about canvases further up.
        for (var t = g.Transform; t is not null && !ReferenceEquals(t, root.Transform); t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: false }) return false;
        return true;
    }
}
