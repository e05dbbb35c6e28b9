namespace Ward.Desktop.Tests.Support;

/// <summary>Measures whether a screenshot looks like a drawn frame and whether a region holds text.</summary>
internal static class ScreenshotJudge
{
    /// <summary>Distinct colours and the share of the most common one, sampled on a 2-pixel grid.</summary>
    public static (int Distinct, double TopShare) Colours(PngImage image)
    {
        var counts = new Dictionary<int, int>();
        var total = 0;
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                var key = (r << 16) | (g << 8) | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                total++;
            }
        return (counts.Count, counts.Values.Max() / (double)total);
    }

    /// <summary>Mean position and number of the pixels whose colour passes <paramref name="test"/>.</summary>
    public static (double X, double Y, int Count) Centroid(PngImage image, Func<byte, byte, byte, bool> test)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (!test(r, g, b)) continue;
                sx += x;
                sy += y;
                n++;
            }
        return n == 0 ? (double.NaN, double.NaN, 0) : (sx / n, sy / n, n);
    }

    /// <summary>
    /// Counts glyph strokes: along each row, runs of at most <paramref name="widestStroke"/> pixels (6: small text) bounded by a jump in
    /// brightness of 100 or more one way and then the other (light-dark-light or dark-light-dark).
    /// Letters make hundreds of them in a band of interface; floors, walls and panels, whose
    /// edges are single steps or far apart, make a few dozen.
    /// </summary>
    public static int TextStrokes(PngImage image, int x0, int y0, int width, int height, int widestStroke = 6)
    {
        var strokes = 0;
        x0 = Math.Clamp(x0, 0, image.Width - 1);
        y0 = Math.Clamp(y0, 0, image.Height - 1);
        width = Math.Min(width, image.Width - x0);
        height = Math.Min(height, image.Height - y0);
        for (var y = y0; y < y0 + height; y++)
        {
            var last = -100;
            var lastSign = 0;
            for (var x = x0; x + 1 < x0 + width; x++)
            {
                var jump = image.Luminance(x + 1, y) - image.Luminance(x, y);
                if (Math.Abs(jump) < 100) continue;
                var sign = Math.Sign(jump);
                if (x - last >= 1 && x - last <= widestStroke && sign != lastSign) strokes++;
                last = x;
                lastSign = sign;
            }
        }
        return strokes;
    }
}
