using Ward.Engine.Input;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// Keeps every canvas laid out: places root overlay canvases over the screen, turns facing world canvases,
/// brings each rectangle's transform in line with it (parents first), fits content-size fitters and lays out
/// grids whose inputs changed. Runs after the late frame steps (so the renderer sees this frame's changes), and
/// at the start of a frame in which the pointer is pressed, released or scrolled (so routing hits what the
/// player saw laid out). Allocates nothing.
/// </summary>
public sealed class LayoutSystem : IEarlyFrameSystem, ILateFrameSystem
{
    private World? world;

    /// <summary>Late in each phase: after tweens and other systems moved things.</summary>
    public int Order => 1000;

    public void Attach(World attached) => world = attached;

    /// <summary>
    /// Before pointer routing, and only in a frame in which routing hit-tests the interface (a press, a release,
    /// a scroll): the last late pass placed everything the player saw, and a hit test syncs the rectangles it
    /// looks at, so frames without such input skip this pass.
    /// </summary>
    public void EarlyFrame(float deltaTime)
    {
        if (InputState.PointerDown || InputState.PointerUp || InputState.ScrollDelta != 0f) LayoutAll();
    }

    /// <summary>
    /// Whether every frame ends with a layout pass, for a renderer that draws it (the default). A host that draws
    /// nothing (the headless simulation) turns it off: measuring calls and hit tests still sync the rectangles they
    /// read, and a frame with a press, release or scroll still lays everything out before routing it.
    /// </summary>
    public bool LayOutEveryFrame { get; set; } = true;

    /// <summary>After the late frame steps, when <see cref="LayOutEveryFrame"/>: what the renderer draws is this frame's.</summary>
    public void LateFrame(float deltaTime)
    {
        if (LayOutEveryFrame) LayoutAll();
    }

    /// <summary>Lays out every canvas now.</summary>
    public void LayoutAll()
    {
        if (world is null) return;
        var canvases = world.GetSystem<RenderRegistry>().Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas) continue;
            canvas.Sync();
            LayoutRoot(canvas);
        }
    }

    /// <summary>A root canvas (synced already) and everything below it; its rectangle is the canvas's own area.</summary>
    private static void LayoutRoot(Canvas canvas)
    {
        var top = canvas.Transform;
        if (!canvas.SceneObject.ActiveInHierarchy) return;
        Find(canvas.SceneObject, out _, out var fitter, out var grid);
        Fit(fitter, grid);
        var area = canvas.Area;
        for (var i = 0; i < top.ChildCount; i++) LayoutBelow(top.GetChild(i), area, true);
    }

    /// <summary>Lays out one element and everything below it now (after a change that must show at once).</summary>
    public static void Rebuild(UIRect rect) => Layout(rect.Transform);

    /// <summary>
    /// Lays out <paramref name="top"/> (measured and synced on its own, as anywhere in a tree) and then its
    /// descendants top-down, each against the rectangle its parent got in this pass.
    /// </summary>
    private static void Layout(Transform top)
    {
        var obj = top.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        Find(obj, out var rect, out var fitter, out var grid);
        rect?.Sync();
        Fit(fitter, grid);
        var area = rect?.Rect ?? default;
        for (var i = 0; i < top.ChildCount; i++) LayoutBelow(top.GetChild(i), area, rect is not null);
    }

    private static void LayoutBelow(Transform node, Rect parentArea, bool hasParent)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        Find(obj, out var rect, out var fitter, out var grid);
        if (rect is not null) rect.SyncUnder(parentArea, hasParent);
        // A fitter or grid may resize this element: its children are placed in the size it ends with.
        Fit(fitter, grid);
        var area = rect is null ? default : rect.AreaUnder(parentArea, hasParent);
        for (var i = 0; i < node.ChildCount; i++) LayoutBelow(node.GetChild(i), area, rect is not null);
    }

    private static void Fit(ContentSizeFitter? fitter, GridLayoutGroup? grid)
    {
        if (fitter is { IsActiveAndEnabled: true }) fitter.Fit();
        if (grid is { IsActiveAndEnabled: true }) grid.LayoutIfDirty();
    }

    /// <summary>The first live rectangle, fitter and grid of <paramref name="obj"/>, in one look at its components.</summary>
    private static void Find(SceneObject obj, out UIRect? rect, out ContentSizeFitter? fitter, out GridLayoutGroup? grid)
    {
        rect = null;
        fitter = null;
        grid = null;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UIRect r: rect ??= r; break;
                case ContentSizeFitter f: fitter ??= f; break;
                case GridLayoutGroup g: grid ??= g; break;
            }
        }
    }
}
