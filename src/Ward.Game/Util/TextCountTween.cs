using System.Globalization;
using Ward.Engine.Tweening;
using Ward.Engine.UI;

namespace Ward.Game.Util;

/// <summary>
/// Count-up animations of numbers in texts. Each returns the tween, so callers can add easing or
/// callbacks; the number is blended in double precision and the text shows it through the converter
/// (by default the value's text in the invariant culture).
/// </summary>
public static class TextCountTween
{
    private static Tween Count(Text text, double from, double to, float duration, Action<double> show) =>
        Tweens.Value(0f, 1f, duration, t => show(from + (to - from) * t)).SetTarget(text);

    private static string Invariant<T>(T value) where T : IFormattable => value.ToString(null, CultureInfo.InvariantCulture);

    public static Tween CountTextInt(Text text, int initialValue, int finalValue, float duration, Func<int, string> converter) =>
        Count(text, initialValue, finalValue, duration, v => text.text = converter((int)Math.Round(v)));

    public static Tween CountTextInt(Text text, int initialValue, int finalValue, float duration) =>
        CountTextInt(text, initialValue, finalValue, duration, Invariant);

    /// <summary>The same for a rich text label.</summary>
    public static Tween CountMeshTextInt(Text text, int initialValue, int finalValue, float duration, Func<int, string> converter) =>
        CountTextInt(text, initialValue, finalValue, duration, converter);

    public static Tween CountTextFloat(Text text, float initialValue, float finalValue, float duration, Func<float, string> converter) =>
        Count(text, initialValue, finalValue, duration, v => text.text = converter((float)v));

    public static Tween CountTextFloat(Text text, float initialValue, float finalValue, float duration) =>
        CountTextFloat(text, initialValue, finalValue, duration, Invariant);

    public static Tween CountTextLong(Text text, long initialValue, long finalValue, float duration, Func<long, string> converter) =>
        Count(text, initialValue, finalValue, duration, v => text.text = converter((long)Math.Round(v)));

    public static Tween CountTextLong(Text text, long initialValue, long finalValue, float duration) =>
        CountTextLong(text, initialValue, finalValue, duration, Invariant);

    public static Tween CountTextDouble(Text text, double initialValue, double finalValue, float duration, Func<double, string> converter) =>
        Count(text, initialValue, finalValue, duration, v => text.text = converter(v));

    public static Tween CountTextDouble(Text text, double initialValue, double finalValue, float duration) =>
        CountTextDouble(text, initialValue, finalValue, duration, Invariant);
}
