using System.Numerics;
using Raylib_cs;
using Ward.Engine.Hosting;
using Ward.Game.Services;

namespace Ward.Desktop.Interface;

/// <summary>
/// A band across the top of the window while progress cannot be saved ("Progress cannot be saved: the disk
/// is full", in the game's language); it goes away with the first save that works again. The game plays on
/// meanwhile, and every change waits to be saved.
/// </summary>
internal sealed class SaveNotice(FontLibrary fonts, GameSession session)
{
    public const string DiskFullKey = "save_failed_disk_full";
    public const string OtherKey = "save_failed";

    /// <summary>The text shown now, or null while saving works.</summary>
    public string? Text => session.SaveFailing ? Localised(session.DiskFull) : null;

    // A scene without the language table (the demo floor) still says it in English.
    private static string Localised(bool diskFull) =>
        Language.currentEntrySheets.TryGetValue(diskFull ? DiskFullKey : OtherKey, out var text) ? text
        : diskFull ? "Progress cannot be saved: the disk is full" : "Progress cannot be saved";

    public void Draw(int width, int height)
    {
        if (Text is not { } text) return;
        var scale = MathF.Max(0.5f, height / 720f);
        var size = 26 * scale;
        var measured = fonts.Measure(text, size, true);
        var band = new Rectangle(0, 0, width, measured.Y + 20 * scale);
        Raylib.DrawRectangleRec(band, new Color(196, 52, 44, 235));
        fonts.Draw(text, new Vector2((width - measured.X) / 2, 10 * scale), size, Color.White, true);
    }
}
