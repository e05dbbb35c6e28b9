using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Services;

/// <summary>Shows the localised picture of <see cref="key"/> in the UI image of its object, at creation and after every language switch.</summary>
public sealed class LanguageSetterImage : Behaviour
{
    /// <summary>Picture key; empty leaves the image alone.</summary>
    public string key = "";

    /// <summary>The sprite made from the last loaded picture: the whole picture, pivot at its lower-left corner.</summary>
    [NotSceneData] public Sprite? sp;

    /// <summary>At creation: shows the picture.</summary>
    protected override void OnCreated() => Set();

    /// <summary>
    /// Loads the picture for the current language and gives it to the image; does nothing while the key is
    /// empty. A language without that picture leaves the image showing its own sprite.
    /// </summary>
    public void Set()
    {
        if (string.IsNullOrEmpty(key)) return;
        var texture = Language.GetAsset(key);
        // The same picture again (a switch back, or to a language sharing it) keeps its sprite, so the renderer's copy of it is reused.
        if (texture is null) sp = null;
        else if (!ReferenceEquals(sp?.texture, texture)) sp = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);
        var image = GetComponent<Image>();
        if (image.Exists()) image.picture = sp;
    }
}
