/*
 * Plays the upgrade panel and the settings menu by feeding pad states to the game frame by frame
 * and watching where the FocusNavigator puts the focus. Pad runs one frame with a given set of
 * buttons, and Press builds a tap from two such frames. The single test goes on from state to
 * state: the upgrade panel must be closed before the HUD can take the focus, and the HUD's menu
 * button then opens the settings. Input, Gamepad and the manager instances are static, which is
 * why the class shares the static state collection.
 */
using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Economy;
using Ward.Game.Presentation;

namespace Ward.Game.Tests.Content;

/// <summary>The shipped hospital's settings menu and upgrade panel played with the game pad alone.</summary>
[Collection("Static state")]
public sealed class ShippedPadTests
{
    /// <summary>
    /// Runs one frame with exactly the given buttons down. Every other button is set to released,
    /// so nothing stays held from an earlier call, and no arguments means a pad at rest. The state
    /// must be set before Host.Step, which runs the frame that reads it.
    /// </summary>
    private static void Pad(ShippedHospital h, params PadButton[] held)
    {
        InputState.BeginFrame();
        InputState.SetPointer(new Vector2(640, 360), false);
        Gamepad.SetConnected(true);
        foreach (var b in Enum.GetValues<PadButton>()) Gamepad.SetButton(b, held.Contains(b));
        h.Host.Step();
    }

    /// <summary>
    /// A tap takes two frames, one held and one released; without the second, a repeated button
    /// would look held rather than pressed again.
    /// </summary>
    private static void Press(ShippedHospital h, PadButton button)
    {
        Pad(h, button);
        Pad(h);
    }

    /// <summary>
    /// Climbs from the component's own object to the root, so a component on the panel itself
    /// counts too; running out of parents gives false.
    /// </summary>
    private static bool Under(Component c, SceneObject panel)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, panel)) return true;
        return false;
    }

    [Fact]
    public void The_upgrade_panel_and_the_settings_menu_work_with_the_pad_alone()
    {
        using var h = new ShippedHospital(firstPlay: false);
        h.Host.RunFor(1);
        MoneyManager.Instance!.SetMoney(1_000_000); // every upgrade affordable: their buttons take the focus
        var navigator = h.World.GetSystem<FocusNavigator>();
        var upgrade = UIManager.Instance!.UpgradePanel!;
        // A frame at rest connects the pad before the panel opens.
        Pad(h);

        UIManager.Instance.OpenRoomUpgradePanel();
        Press(h, PadButton.Down); // shows the focus
        Assert.True(navigator.FocusVisible && navigator.CapturesPad);
        Assert.NotEmpty(navigator.Reachable);
        Assert.All(navigator.Reachable, b => Assert.True(Under(b, upgrade), $"{b} is not on the upgrade panel"));
        // A set, so a button visited twice counts once: the eight entries added here and below
        // must cover at least 4 different buttons.
        var seen = new HashSet<Button> { navigator.Focused! };
        for (var i = 0; i < 6; i++)
        {
            Press(h, PadButton.Down);
            seen.Add(navigator.Focused!);
        }
        Press(h, PadButton.Right);
        seen.Add(navigator.Focused!);
        Press(h, PadButton.Down);
        Assert.True(seen.Count >= 4, $"the focus reached {seen.Count} buttons: {string.Join(", ", navigator.Reachable.Select(b => b.SceneObject.Name))}");

        // Read after the last move, since this is the button that A will press; the close button
        // would buy nothing.
        var focused = navigator.Focused!;
        Assert.NotEqual("ui.upgrade.close", focused.SceneObject.Name);
        var clicks = focused.ClickCount;
        var money = MoneyManager.Instance.GetTotalMoney();
        Press(h, PadButton.A);
        Assert.Equal(clicks + 1, focused.ClickCount);
        Assert.True(MoneyManager.Instance.GetTotalMoney() < money, "A bought the upgrade");
        Press(h, PadButton.B);
        Assert.False(upgrade.ActiveInHierarchy);

        // No panel: the focus is on the HUD; its menu button opens the settings, whose buttons the pad then walks; B closes them.
        for (var i = 0; i < 8 && navigator.Focused?.SceneObject.Name.Contains("menuButton", StringComparison.Ordinal) != true; i++)
            Press(h, PadButton.RightShoulder);
        // The search above gives up after eight presses, and a missing focus counts as not found,
        // so this line decides whether the button was reached.
        Assert.Contains("menuButton", navigator.Focused!.SceneObject.Name, StringComparison.Ordinal);
        Press(h, PadButton.A);
        var menu = h.Object("ui.menu");
        Assert.True(menu.ActiveInHierarchy);
        Press(h, PadButton.Down);
        Assert.True(navigator.CapturesPad);
        Assert.All(navigator.Reachable, b => Assert.True(Under(b, menu)));
        Press(h, PadButton.B);
        Assert.False(menu.ActiveInHierarchy);
    }
}
