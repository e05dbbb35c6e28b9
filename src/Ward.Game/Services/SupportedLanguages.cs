namespace Ward.Game.Services;

/// <summary>
/// The languages the game ships texts for. Kept apart from <see cref="Global"/> so that checking the content
/// before start-up does not run the global initialisation, which reads the device (language, screen) and must
/// wait until the window is there.
/// </summary>
public static class SupportedLanguages
{
    public static IReadOnlyList<string> Codes { get; } = ["en", "tr"];
}
