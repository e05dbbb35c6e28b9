namespace Ward.Engine.Audio;

/// <summary>One request to the back end: a clip, at a volume (before the master volume), looping or once.</summary>
/// <param name="OneShot">True for <see cref="AudioSource.PlayOneShot"/>: it overlaps the source's other sounds and
/// is not stopped by <see cref="AudioSource.Stop"/>.</param>
public readonly record struct AudioPlayback(AudioSource? Source, AudioClip Clip, float Volume, bool Loop, bool OneShot);

/// <summary>
/// Where sound goes: the desktop host plugs in its device; tests and the headless simulation use
/// <see cref="NullAudioBackend"/>. Called on the main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a sound. A source's main sound (<see cref="AudioPlayback.OneShot"/> false) replaces its previous one.</summary>
    void Play(in AudioPlayback playback);

    /// <summary>Stops the main sound of <paramref name="source"/> (its one-shots play on).</summary>
    void Stop(AudioSource source);

    /// <summary>The master volume changed (0–1); it scales everything, including sounds already playing.</summary>
    void SetMasterVolume(float volume);

    /// <summary>The volume of a source's main sound changed while it plays.</summary>
    void SetVolume(AudioSource source, float volume) { }

    /// <summary>True while the main sound of <paramref name="source"/> is audible; null when the back end cannot tell.</summary>
    bool? IsPlaying(AudioSource source) => null;
}
