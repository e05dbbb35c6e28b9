namespace Ward.Engine.Platform;

/// <summary>A vibrator that remembers its pulses, for tests.</summary>
public sealed class RecordingVibrator(bool hasVibrator = true) : IVibrator
{
    private readonly List<long> pulses = [];

    public bool HasVibrator { get; set; } = hasVibrator;

    /// <summary>Every pulse in milliseconds, in call order.</summary>
    public IReadOnlyList<long> Pulses => pulses;

    public void Vibrate(long milliseconds) => pulses.Add(milliseconds);

    public void Clear() => pulses.Clear();
}
