namespace Ward.Engine.Platform;

/// <summary>The vibration service: the host (or a test) installs the device's vibrator.</summary>
public static class Vibration
{
    private static IVibrator vibrator = NoVibrator.Instance;

    /// <summary>The installed vibrator; never null (setting null installs "none").</summary>
    public static IVibrator Vibrator
    {
        get => vibrator;
        set => vibrator = value ?? NoVibrator.Instance;
    }

    public static bool HasVibrator => vibrator.HasVibrator;

    /// <summary>One pulse of <paramref name="milliseconds"/>; nothing happens without a vibrator or for a non-positive length.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0 || !vibrator.HasVibrator) return;
        vibrator.Vibrate(milliseconds);
    }
}
