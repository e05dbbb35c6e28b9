using System.Runtime.InteropServices;
using Ward.Desktop.Platform;
using Ward.Engine.Platform;

namespace Ward.Desktop.Input;

/// <summary>
/// Counts mouse button presses as the window system reports them. raylib keeps only whether a button
/// is down at each poll, so a click whose press and release arrive between two frames would be lost;
/// this hooks the windowing library's button callback (found through raylib's symbol table, since
/// raylib exports none of its functions), counts every press and hands each event on to raylib's
/// own callback unchanged. Where the hook cannot be placed the window falls back to raylib's state.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int Press = 1;
    private static readonly int[] presses = new int[8];
    private static delegate* unmanaged<nint, int, int, int, void> previous;

    /// <summary>The hook is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Places the hook on the window raylib opened; call once after the window is open.</summary>
    public static void Install()
    {
        if (Installed) return;
        try
        {
            var found = RaylibInternals.Find(["glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
            var currentContext = (delegate* unmanaged<nint>)found["glfwGetCurrentContext"];
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
                found["glfwSetMouseButtonCallback"];
            var window = currentContext();
            if (window == 0) throw new InvalidOperationException("no window is open");
            previous = setCallback(window, &OnButton);
            Installed = true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException
            or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Info($"Mouse clicks are read once per frame ({e.Message}); a click shorter than a frame may be missed.");
        }
    }

    /// <summary>True when <paramref name="button"/> was pressed since the previous call; clears the count.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= (uint)presses.Length) return false;
        var pressed = presses[button] > 0;
        presses[button] = 0;
        return pressed;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press && (uint)button < (uint)presses.Length) presses[button]++;
        if (previous is not null) previous(window, button, action, mods);
    }
}
