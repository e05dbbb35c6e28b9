namespace Ward.Engine.Audio;

/// <summary>
/// The sound output of the process: the back end the host plugged in and the master volume. Static because
/// there is one output device, as there is one log; tests that change it belong to the "Static state" collection.
/// </summary>
public static class AudioEngine
{
    private static IAudioBackend backend = new NullAudioBackend();
    private static float masterVolume = 1f;

    /// <summary>Where sounds go; a <see cref="NullAudioBackend"/> until the host sets its own.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? new NullAudioBackend();
            backend.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Scales every sound, 0 (silent) to 1 (full); values outside are clamped.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == masterVolume) return;
            masterVolume = v;
            backend.SetMasterVolume(v);
        }
    }
}
