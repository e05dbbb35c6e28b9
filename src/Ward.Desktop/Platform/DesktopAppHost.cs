using System.Diagnostics;
using Raylib_cs;
using Ward.Engine.Platform;

namespace Ward.Desktop.Platform;

/// <summary>What the game's application settings can ask of the window: frame rate, resolution, quit, a link.</summary>
internal sealed class DesktopAppHost(int displayRate) : IAppHost
{
    /// <summary>Set by <see cref="Quit"/>; the window closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>When set, frames are uncapped and the game's frame rate and resolution requests are ignored (screenshots, benchmarks).</summary>
    public bool Uncapped { get; init; }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        if (Uncapped) return;
        Raylib.SetTargetFPS(framesPerSecond > 0 ? framesPerSecond : displayRate);
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (Uncapped || width <= 0 || height <= 0) return;
        if (Raylib.IsWindowFullscreen() != fullScreen) WindowHost.ToggleFullscreen();
        if (!fullScreen) Raylib.SetWindowSize(width, height);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Hands the link (already checked to be http or https) to the desktop's opener, without a shell.</summary>
    public void OpenUrl(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            using var process = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
    }
}
