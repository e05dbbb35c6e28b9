using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Game.Services;

/// <summary>Fills the UI text of its object with the localised entry of <see cref="key"/>, at creation and after every language switch.</summary>
public sealed class LanguageSetterText : Behaviour
{
    /// <summary>Entry key; empty leaves the text alone.</summary>
    public string key = "";

    /// <summary>The text to fill; found on the same object when not set.</summary>
    public Text? text;

    /// <summary>At creation: finds its text and fills it.</summary>
    protected override void OnCreated()
    {
        FindText();
        Set();
    }

    /// <summary>Shows the entry of <see cref="key"/>; does nothing while the key is empty.</summary>
    public void Set()
    {
        if (string.IsNullOrEmpty(key)) return;
        FindText();
        if (text.Exists()) text.text = Language.Get(key);
    }

    public void SetKey(string _key)
    {
        key = _key;
        Set();
    }

    /// <summary>Shows <paramref name="_text"/> as it is; with <paramref name="eraseKey"/> later switches leave it alone.</summary>
    public void SetText(string _text, bool eraseKey = false)
    {
        FindText();
        if (eraseKey) key = "";
        if (text.Exists()) text.text = _text;
    }

    private void FindText()
    {
        if (!text.Exists()) text = GetComponent<Text>();
    }
}
