namespace Ward.Game.Services;

/// <summary>
/// A component whose texts are written by code (not by a <see cref="LanguageSetterText"/>) and must follow a
/// language switch at once; the maintainer calls it after the switch, in the maintainer's own scene.
/// </summary>
public interface ILanguageListener
{
    void OnLanguageChanged();
}
