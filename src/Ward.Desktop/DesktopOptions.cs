using System.Globalization;

namespace Ward.Desktop;

/// <summary>What the window commands were asked to do: window size, screenshot, render benchmark.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultScreenshotFrames = 120;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }

    /// <summary>--size was given: it wins over the remembered window size.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>Absolute path of the PNG to save, or null when playing normally.</summary>
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; } = DefaultScreenshotFrames;

    /// <summary>The autopilot plays instead of the person at the keyboard (demo mode).</summary>
    public bool Autopilot { get; private set; }

    public bool BenchRender { get; private set; }
    public double BenchSeconds { get; private set; } = 5;

    /// <summary><c>--render-scale 100|75|50</c>: the scene's render scale for this run, or null for the stored setting.</summary>
    public int? RenderScalePercent { get; private set; }

    /// <summary>Patients the render benchmark (or a screenshot) stands in view (0: as the scene has them).</summary>
    public int BenchPatients { get; private set; }

    /// <summary><c>--instanced</c>: draw opaque primitives as GPU instances instead of placing them on the CPU (to compare the two).</summary>
    public bool DrawInstanced { get; private set; }

    /// <summary><c>--language CODE</c>: the language to play in (stored, as the menu's switch does), or null for the stored one.</summary>
    public string? Language { get; private set; }

    public string? ScenePath { get; private set; }
    public string? DataDir { get; private set; }
    public bool Reset { get; private set; }

    /// <summary>Reads the options; on a bad one returns null and sets <paramref name="error"/> to a one-line reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--size":
                    if (!TryParseSize(Next(), out var w, out var h)) { error = "--size needs WIDTHxHEIGHT, for example 1280x720"; return null; }
                    o.Width = w; o.Height = h; o.SizeGiven = true;
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--screenshot":
                    var shot = Next();
                    if (string.IsNullOrWhiteSpace(shot) || shot.StartsWith("--", StringComparison.Ordinal)) { error = "--screenshot needs a FILE.png"; return null; }
                    o.ScreenshotPath = Path.GetFullPath(shot);
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1) { error = "--frames needs a whole number of at least 1"; return null; }
                    o.Frames = frames;
                    break;
                case "--autopilot": o.Autopilot = true; break;
                case "--instanced": o.DrawInstanced = true; break;
                case "--bench-render": o.BenchRender = true; break;
                case "--seconds":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || s > 3600) { error = "--seconds needs a number of seconds above 0"; return null; }
                    o.BenchSeconds = s;
                    break;
                case "--patients":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var patients) || patients > 5000) { error = "--patients needs a whole number from 0 to 5000"; return null; }
                    o.BenchPatients = patients;
                    break;
                case "--render-scale":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var percent) || percent is not (100 or 75 or 50)) { error = "--render-scale needs 100, 75 or 50 (per cent of the window's resolution)"; return null; }
                    o.RenderScalePercent = percent;
                    break;
                case "--language":
                    var code = Next();
                    if (code is not ("en" or "tr")) { error = "--language needs en or tr"; return null; }
                    o.Language = code;
                    break;
                case "--scene":
                    o.ScenePath = Next() ?? "";
                    if (IsMissing(o.ScenePath)) { error = "--scene needs a FILE"; return null; }
                    break;
                case "--data-dir":
                    // "--data-dir --reset" forgot the folder: it is not a folder named "--reset".
                    o.DataDir = Next() ?? "";
                    if (IsMissing(o.DataDir)) { error = "--data-dir needs a DIR"; return null; }
                    break;
                case "--reset": o.Reset = true; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }

    private static bool IsMissing(string value) => string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal);

    /// <summary>"1280x720" → 1280, 720; sizes from 320x200 to 7680x4320.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrEmpty(text)) return false;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 320 and <= 7680 && height is >= 200 and <= 4320;
    }
}
