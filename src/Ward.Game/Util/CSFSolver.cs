using Ward.Engine.Async;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Util;

/// <summary>Makes a content-size fitter settle one frame after the panel is enabled (when its content has been laid out).</summary>
public sealed class CSFSolver : Behaviour
{
    public ContentSizeFitter? csf;

    /// <summary>When enabled: solves in the next frame.</summary>
    protected override void OnEnabled() => SolveNextFrame().Forget();

    private async Task SolveNextFrame()
    {
        await Wait.NextFrame();
        if (IsActiveAndEnabled) SolveCSF();
    }

    /// <summary>Switches the fitter off and on, rebuilds the layout of its rectangle at once and fits again.</summary>
    public void SolveCSF()
    {
        if (!csf.Exists()) return;
        csf.Enabled = false;
        csf.Enabled = true;
        if (csf.GetComponent<UIRect>() is { } rect) LayoutSystem.Rebuild(rect);
        csf.Fit();
    }
}
