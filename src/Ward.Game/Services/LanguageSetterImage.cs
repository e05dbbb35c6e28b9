using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Services;

/// <summary>Shows the localised picture of <see cref="key"/> in the UI image of its object, at creation and after every language switch.</summary>
public sealed class LanguageSetterImage : Behaviour
{
    /// <summary>Picture key; empty leaves the image alone.</summary>
    public string key = "";

    /// <summary>The sprite of the last loaded picture: its resource name, covering the whole picture.</summary>
    [NotSceneData] public string? sp;

    /// <summary>At creation: shows the picture.</summary>
    protected override void OnCreated() => Set();

    /// <summary>Loads the picture for the current language and gives it to the image; does nothing while the key is empty.</summary>
    public void Set()
    {
        if (string.IsNullOrEmpty(key)) return;
        sp = Language.GetAsset(key);
        var image = GetComponent<Image>();
        if (image.Exists()) image.sprite = sp;
    }
}
