/*
 * Covers the render scale setting: the cycle of choices, its way through Prefs and back, and the
 * scene size it gives. Prefs is static, so the constructor and Dispose both switch it to memory.
 */
using Ward.Desktop.Rendering;
using Ward.Engine.Storage;

namespace Ward.Desktop.Tests.Rendering;

[Collection("Static state")]
public sealed class RenderScaleTests : IDisposable
{
    public RenderScaleTests() => Prefs.UseMemory();

    public void Dispose() => Prefs.UseMemory();

    [Fact]
    public void The_menu_steps_full_three_quarter_half_and_the_stored_choice_comes_back_unless_it_is_not_one_of_them()
    {
        Assert.Equal(100, RenderScale.Load());
        Assert.Equal([75, 50, 100], new[] { 100, 75, 50 }.Select(RenderScale.Next));
        RenderScale.Save(50);
        Assert.False(Prefs.HasPendingChanges);
        Assert.Equal(50, RenderScale.Load());
        Prefs.SetInt(RenderScale.PrefsKey, 33);
        Assert.Equal(100, RenderScale.Load());
        Assert.Equal((960, 540), RenderScale.SceneSize(1280, 720, 75));
        // Halves go up: 1921 × 0.5 = 960.5 becomes 961.
        Assert.Equal((961, 541), RenderScale.SceneSize(1921, 1081, 50));
    }
}
