using Ward.Engine.Animation;
using Ward.Engine.Scene;
using Ward.Game.Services;

namespace Ward.Game.Util;

/// <summary>
/// On a tall phone, switches the menu animation and the listed ones to their tall-screen variants (the
/// state of the same name with "_over" appended), then plays the menu animation on every device.
/// </summary>
public sealed class ResponsiveOverYAnim : Behaviour
{
    public const string OverSuffix = "_over";

    public List<Animator> anims = [];
    public Animator? menuAnim;

    /// <summary>At creation.</summary>
    protected override void OnCreated()
    {
        if (!menuAnim.Exists()) return;
        if (Global.isOverYPhone)
        {
            UseOverVariant(menuAnim);
            foreach (var anim in anims)
                if (anim.Exists()) UseOverVariant(anim);
        }
        menuAnim.Enabled = true;
        if (menuAnim.CurrentState.Length > 0) menuAnim.Play(menuAnim.CurrentState);
    }

    private static void UseOverVariant(Animator anim)
    {
        var current = anim.CurrentState;
        var over = current + OverSuffix;
        if (current.Length > 0 && anim.Controller?.StateIndex(over) >= 0) anim.Play(over);
    }
}
