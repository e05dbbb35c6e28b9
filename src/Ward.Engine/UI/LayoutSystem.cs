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
            canvas.Sync();
            Layout(canvas.Transform);
        }
    }

    /// <summary>Lays out one element and everything below it now (after a change that must show at once).</summary>
    public static void Rebuild(UIRect rect) => Layout(rect.Transform);

    private static void Layout(Transform node)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.GetComponent<UIRect>();
        rect?.Sync();
        if (obj.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter) fitter.Fit();
        if (obj.GetComponent<GridLayoutGroup>() is { IsActiveAndEnabled: true } grid) grid.LayoutIfDirty();
        for (var i = 0; i < node.ChildCount; i++) Layout(node.GetChild(i));
    }
}
