namespace Ward.Engine.Audio;

/// <summary>A back end without a device: it records what would play, for tests and headless runs.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<AudioPlayback> played = [];

    /// <summary>Every playback request since the last <see cref="Clear"/>, in order.</summary>
    public IReadOnlyList<AudioPlayback> Played => played;

    /// <summary>How many times a source's main sound was stopped.</summary>
    public int StopCount { get; private set; }

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Whether to keep requests; off for long headless runs so memory stays flat.</summary>
    public bool Recording { get; set; } = true;

    public void Play(in AudioPlayback playback)
    {
        if (Recording) played.Add(playback);
    }

    public void Stop(AudioSource source) => StopCount++;

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Clear()
    {
        played.Clear();
        StopCount = 0;
    }
}
