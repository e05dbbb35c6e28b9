using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// Keeps every canvas laid out: places root overlay canvases over the screen, turns facing world canvases,
/// brings each rectangle's transform in line with it (parents first), fits content-size fitters and lays out
/// grids whose inputs changed. Runs at the start of each frame (before pointer routing) and after the late
/// frame steps (so the renderer sees this frame's changes). Allocates nothing.
/// </summary>
public sealed class LayoutSystem : IEarlyFrameSystem, ILateFrameSystem
{
    private World? world;

    /// <summary>Late in each phase: after tweens and other systems moved things.</summary>
    public int Order => 1000;

    public void Attach(World attached) => world = attached;

    public void EarlyFrame(float deltaTime) => LayoutAll();

    public void LateFrame(float deltaTime) => LayoutAll();

    /// <summary>Lays out every canvas now.</summary>
    public void LayoutAll()
    {
        if (world is null) return;
        var canvases = world.GetSystem<RenderRegistry>().Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas) continue;
            LayoutRoot(canvas);
        }
    }

    /// <summary>Lays out one element and everything below it now (after a change that must show at once).</summary>
    public static void Rebuild(UIRect rect)
    {
        if (rect.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
        {
            LayoutRoot(canvas);
            return;
        }
        var parent = rect.ParentRect;
        parent?.Sync();
        if (parent is null) Layout(rect.Transform, false, Vector2.Zero, Vector2.Zero);
        else Layout(rect.Transform, true, parent.Size, parent.Rect.Min);
    }

    private static void LayoutRoot(Canvas canvas)
    {
        canvas.Sync();
        var node = canvas.Transform;
        if (!node.SceneObject.ActiveInHierarchy) return;
        var rect = canvas.Rect;
        FitAndGrid(node.SceneObject);
        var r = rect.Rect;
        for (var i = 0; i < node.ChildCount; i++) Layout(node.GetChild(i), true, r.Size, r.Min);
    }

    /// <summary>
    /// One element below its (already laid out) parent, then its children: the parent's size and the lower-left
    /// corner of its local rectangle are handed down, so each element is measured once per pass.
    /// </summary>
    private static void Layout(Transform node, bool hasParent, Vector2 parentSize, Vector2 parentMin)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        UIRect? rect = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIRect r) continue;
            rect = r;
            break;
        }
        rect?.SyncUnder(hasParent, parentSize, parentMin);
        FitAndGrid(obj);
        if (node.ChildCount == 0) return;
        if (rect is null)
        {
            // Children of an object without a rectangle measure from no parent rectangle.
            for (var i = 0; i < node.ChildCount; i++) Layout(node.GetChild(i), false, Vector2.Zero, Vector2.Zero);
            return;
        }
        // Measured after fitting: a fitter or grid may have resized this element.
        var size = hasParent ? parentSize * (rect.anchorMax - rect.anchorMin) + rect.sizeDelta : rect.sizeDelta;
        var min = -rect.pivot * size;
        for (var i = 0; i < node.ChildCount; i++) Layout(node.GetChild(i), true, size, min);
    }

    /// <summary>Fits the element's size to its content, then lays out its grid (the grid sees the fitted size).</summary>
    private static void FitAndGrid(SceneObject obj)
    {
        var components = obj.Components;
        GridLayoutGroup? grid = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter { IsActiveAndEnabled: true } fitter) fitter.Fit();
            else if (components[i] is GridLayoutGroup { IsActiveAndEnabled: true } g) grid ??= g;
        }
        grid?.LayoutIfDirty();
    }
}
