using Raylib_cs;

namespace Ward.Desktop.Commands;

/// <summary>
/// Saves the frame being drawn as a PNG at an absolute path. raylib's own screenshot drops the
/// folder and writes into the working directory, and reading the screen before the batch is
/// flushed misses the 2D interface, so this flushes, reads the back buffer and exports it.
/// Call before EndDrawing.
/// </summary>
internal static class ScreenshotCommand
{
    public static bool Capture(string absolutePath, out string? error)
    {
        error = null;
        var dir = Path.GetDirectoryName(absolutePath);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            error = $"the folder of {absolutePath} does not exist";
            return false;
        }
        if (!absolutePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "the screenshot must be a .png file";
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Written beside the target and moved over it, so a reader never sees half a file.
            var temp = absolutePath + ".tmp.png";
            if (!Raylib.ExportImage(image, temp))
            {
                error = $"could not write {absolutePath}";
                return false;
            }
            File.Move(temp, absolutePath, overwrite: true);
            return true;
        }
        catch (IOException e)
        {
            error = $"could not write {absolutePath}: {e.Message}";
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
