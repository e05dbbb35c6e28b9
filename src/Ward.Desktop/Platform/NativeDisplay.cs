using System.Runtime.InteropServices;

namespace Ward.Desktop.Platform;

/// <summary>
/// Asks X11 whether a display can be opened. raylib's window set-up crashes the process when there is
/// none (it never returns an error), so the host checks this before it opens a window.
/// </summary>
internal static partial class NativeDisplay
{
    public const string NoDisplayMessage =
        "ward: no display (DISPLAY is not set or cannot be opened); try 'ward simulate' to play headless";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when a window can be opened on this machine.</summary>
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true; // other systems have no X11 guard; GLFW reports there
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
