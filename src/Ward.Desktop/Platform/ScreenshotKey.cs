using Raylib_cs;

namespace Ward.Desktop.Platform;

/// <summary>
/// raylib saves "screenshot000.png" into the working folder whenever F12 is pressed, and offers no
/// switch to stop it. It counts a key as pressed when it is down now and was up at the previous
/// poll, so holding F12 "down" in raylib's key state before every poll means it never reads as
/// pressed: the built-in capture never fires and nothing stray is written.
/// </summary>
internal static class ScreenshotKey
{
    private const uint InputKeyDown = 2; // raylib's INPUT_KEY_DOWN automation event

    /// <summary>Call once per frame before EndDrawing.</summary>
    public static void Suppress()
    {
        var e = new AutomationEvent { Type = InputKeyDown };
        unsafe { e.Params[0] = (int)KeyboardKey.F12; }
        Raylib.PlayAutomationEvent(e);
    }
}
