namespace Ward.Engine.Platform;

/// <summary>The device's vibration motor.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }

    /// <summary>One pulse of <paramref name="milliseconds"/> (positive).</summary>
    void Vibrate(long milliseconds);
}

/// <summary>A device without vibrator: the desktop and headless runs.</summary>
public sealed class NoVibrator : IVibrator
{
    public static readonly NoVibrator Instance = new();
    public bool HasVibrator => false;
    public void Vibrate(long milliseconds) { }
}
