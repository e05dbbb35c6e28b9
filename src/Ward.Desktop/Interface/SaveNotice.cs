using System.Numerics;
using Raylib_cs;
using Ward.Engine.Hosting;
using Ward.Game.Services;

namespace Ward.Desktop.Interface;

/// <summary>
/// A red notice under the top row of the interface while progress cannot be saved ("Progress cannot be saved: the disk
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
        var size = 24 * scale;
        var measured = fonts.Measure(text, size, true);
        // Under the top row of the interface (level, money, menu), where it covers none of it.
        var pill = new Rectangle((width - measured.X) / 2 - 18 * scale, 128 * scale, measured.X + 36 * scale, measured.Y + 16 * scale);
        Raylib.DrawRectangleRounded(pill, 0.5f, 12, new Color(196, 52, 44, 235));
        fonts.Draw(text, new Vector2(pill.X + 18 * scale, pill.Y + 8 * scale), size, Color.White, true);
    }
}
