using Ward.Engine.Platform;

namespace Ward.Desktop.Platform;

/// <summary>
/// Starts raylib's windowing library before raylib opens its window. raylib goes on into its drawing set-up
/// when that start fails, with no drawing functions loaded, and the process dies (exit 139). The display can
/// refuse a connection for a moment even right after it accepted one (seen on a heavily loaded machine:
/// "X11: Failed to open display"), so the start is tried a few times; once it worked, raylib's own start
/// finds the library running and cannot fail that way.
/// </summary>
internal static unsafe class WindowLibrary
{
    private const int Attempts = 5;

    /// <summary>False when the windowing library could not start (raylib must then not be asked for a window).</summary>
    public static bool Start() => Start(FindInit(), Thread.Sleep);

    /// <summary>The start with the library's init function and the wait between tries given (for tests).</summary>
    internal static bool Start(Func<bool>? init, Action<int> wait)
    {
        if (init is null) return true; // not found here: raylib starts the library itself, as before
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            if (init()) return true;
            Log.Info($"The window library did not start (try {attempt} of {Attempts}): the display refused the connection.");
            if (attempt < Attempts) wait(100 * attempt);
        }
        return false;
    }

    private static Func<bool>? FindInit()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var init = (delegate* unmanaged<int>)RaylibInternals.Find(["glfwInit"])["glfwInit"];
            return () => init() != 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException
            or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Info($"The window library is started by raylib alone ({e.Message}).");
            return null;
        }
    }
}
