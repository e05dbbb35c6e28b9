using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Services;

namespace Ward.Game.Util;

/// <summary>Gives a control its enabled or disabled look: interactivity, half-opacity tint, pointer hits and press animation.</summary>
public sealed class ActiveSetter : Behaviour
{
    public Button? button;
    public Image? image;
    public ButtonPopAnim? pop;
    public Text? text;

    /// <summary>Colour of the text while enabled.</summary>
    public Color defaultColor = Color.White;

    /// <summary>At creation: finds the parts on the same object that are not set.</summary>
    protected override void OnCreated() => FindParts();

    /// <summary>Enabled look when <paramref name="willOpen"/>, else dimmed and inert; missing parts are skipped.</summary>
    public void SetState(bool willOpen)
    {
        FindParts();
        if (button.Exists()) button.interactable = willOpen;
        if (image.Exists())
        {
            image.color = willOpen ? Color.White : Global.halfOpacityColor;
            image.raycastTarget = willOpen;
        }
        if (pop.Exists()) pop.Enabled = willOpen;
        if (text.Exists()) text.color = willOpen ? defaultColor : Global.halfOpacityColor;
    }

    private void FindParts()
    {
        if (!button.Exists()) button = GetComponent<Button>();
        if (!image.Exists()) image = GetComponent<Image>();
        if (!pop.Exists()) pop = GetComponent<ButtonPopAnim>();
        if (!text.Exists()) text = GetComponent<Text>();
    }
}
