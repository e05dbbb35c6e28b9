using Ward.Engine.Scene;

namespace Ward.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. Its main sound (<see cref="Play"/>) is one at a time; one-shots
/// (<see cref="PlayOneShot"/>) overlap it and each other. A source that is disabled, or whose object is
/// inactive, plays nothing; disabling it stops its main sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The main clip.</summary>
    public AudioClip? clip;

    /// <summary>Name of a clip in content/sounds, loaded as <see cref="clip"/> at creation when that is not set
    /// (the way scene files name a source's sound).</summary>
    public string clipName = "";

    /// <summary>Volume of this source, 0–1, before the master volume.</summary>
    public float volume = 1f;

    /// <summary>The main clip starts again when it ends.</summary>
    public bool loop;

    /// <summary>Plays the main clip whenever the source becomes enabled and active (at scene start first).</summary>
    public bool playOnAwake;

    private double startedAt = double.NegativeInfinity;
    private bool playing;

    /// <summary>True while the main clip plays (a looping clip until stopped; otherwise for its length).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (AudioEngine.Backend.IsPlaying(this) is { } known) return known;
            if (loop) return true;
            var c = clip;
            return c is not null && c.Length > 0f && World.Clock.UnscaledTime - startedAt < c.Length;
        }
    }

    /// <summary>Starts the main clip from its beginning (replacing what it played); nothing when disabled or unset.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || clip is null) return;
        playing = true;
        startedAt = World.Clock.UnscaledTime;
        AudioEngine.Backend.Play(new AudioPlayback(this, clip, Clamp(volume), loop, false));
    }

    /// <summary>Stops the main clip; one-shots play on.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        AudioEngine.Backend.Stop(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || oneShot is null) return;
        AudioEngine.Backend.Play(new AudioPlayback(this, oneShot, Clamp(volume * volumeScale), false, true));
    }

    /// <summary>Tells the back end about a volume change made while the main clip plays.</summary>
    public void ApplyVolume()
    {
        if (playing) AudioEngine.Backend.SetVolume(this, Clamp(volume));
    }

    /// <summary>When the object is first active: loads the clip named by <see cref="clipName"/> if no clip is set.</summary>
    protected internal override void OnCreated()
    {
        if (clip is null && !string.IsNullOrEmpty(clipName)) clip = AudioClips.Load(clipName);
    }

    /// <summary>When it becomes enabled and active: plays the main clip if <see cref="playOnAwake"/>.</summary>
    protected internal override void OnEnabled()
    {
        if (playOnAwake) Play();
    }

    /// <summary>When it stops being enabled and active: the main clip stops.</summary>
    protected internal override void OnDisabled() => Stop();

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
