using Raylib_cs;
using Ward.Engine.Audio;
using Ward.Engine.Platform;

namespace Ward.Desktop.Audio;

/// <summary>
/// The engine's sound through raylib. Whether sound is used at all is decided once, from whether
/// a playback device opened: without one every call is a quiet no-op (raylib's calls are safe then
/// too, but its music streams claim to be valid, so nothing of it is trusted). A clip is read from
/// its file, or — for the game's own cues (click, coin, pickup, drop, pay, purchase, upgrade, full, step) without a file — made in memory; one-shots rotate over a
/// few aliases so rapid repeats overlap; a source's main sound has an alias of its own, restarted
/// by <see cref="Update"/> while it loops.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Voices = 4;

    private readonly Dictionary<AudioClip, Voice?> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Main> mains = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> finished = [];
    private float masterVolume = 1f;

    /// <summary>A clip's sound and its aliases, played round-robin.</summary>
    private sealed class Voice(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }

    private sealed class Main(AudioClip clip, Sound sound)
    {
        public readonly AudioClip Clip = clip;
        public readonly Sound Sound = sound;
        public bool Loop;
    }

    public RaylibAudio(bool useDevice = true)
    {
        if (useDevice)
        {
            AlsaMessages.SendToLog();
            Raylib.InitAudioDevice();
        }
        IsAvailable = useDevice && Raylib.IsAudioDeviceReady();
        if (!IsAvailable) Log.Info("No audio device; the game plays silently.");
        else Raylib.SetMasterVolume(masterVolume);
    }

    /// <summary>True when a playback device opened.</summary>
    public bool IsAvailable { get; }

    /// <summary>Sounds started since the window opened (for tests and the log).</summary>
    public int PlayCount { get; private set; }

    public void Play(in AudioPlayback playback)
    {
        if (!IsAvailable) return;
        if (!voices.TryGetValue(playback.Clip, out var voice)) voice = Load(playback.Clip);
        if (voice is null) return;
        if (playback.OneShot || playback.Source is null)
        {
            var sound = voice.Sounds[voice.Next];
            voice.Next = (voice.Next + 1) % voice.Sounds.Length;
            Raylib.SetSoundVolume(sound, playback.Volume);
            Raylib.PlaySound(sound);
            PlayCount++;
            return;
        }
        if (mains.TryGetValue(playback.Source, out var main) && !ReferenceEquals(main.Clip, playback.Clip))
        {
            Raylib.StopSound(main.Sound);
            Raylib.UnloadSoundAlias(main.Sound);
            mains.Remove(playback.Source);
            main = null;
        }
        if (main is null)
        {
            main = new Main(playback.Clip, Raylib.LoadSoundAlias(voice.Sounds[0]));
            mains[playback.Source] = main;
        }
        main.Loop = playback.Loop;
        Raylib.SetSoundVolume(main.Sound, playback.Volume);
        Raylib.PlaySound(main.Sound);
        PlayCount++;
    }

    public void Stop(AudioSource source)
    {
        if (!mains.TryGetValue(source, out var main)) return;
        main.Loop = false;
        Raylib.StopSound(main.Sound);
    }

    public void SetMasterVolume(float volume)
    {
        masterVolume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        if (IsAvailable) Raylib.SetMasterVolume(masterVolume);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (mains.TryGetValue(source, out var main)) Raylib.SetSoundVolume(main.Sound, volume);
    }

    public bool? IsPlaying(AudioSource source)
    {
        if (!IsAvailable) return null;
        return mains.TryGetValue(source, out var main) && (main.Loop || Raylib.IsSoundPlaying(main.Sound));
    }

    /// <summary>Once per frame: restarts looping main sounds that ended, forgets sources that are gone.</summary>
    public void Update()
    {
        if (mains.Count == 0) return;
        foreach (var (source, main) in mains)
        {
            if (source.IsDestroyed) { finished.Add(source); continue; }
            if (main.Loop && !Raylib.IsSoundPlaying(main.Sound)) Raylib.PlaySound(main.Sound);
        }
        foreach (var source in finished)
        {
            var main = mains[source];
            Raylib.StopSound(main.Sound);
            Raylib.UnloadSoundAlias(main.Sound);
            mains.Remove(source);
        }
        finished.Clear();
    }

    /// <summary>Decodes a clip once; a clip that cannot sound is remembered as silent.</summary>
    private Voice? Load(AudioClip clip)
    {
        var wave = clip.FilePath is { } path ? Raylib.LoadWave(path) : Generated(clip.Name);
        Voice? made = null;
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound))
            {
                var set = new Sound[Voices];
                set[0] = sound;
                for (var i = 1; i < Voices; i++) set[i] = Raylib.LoadSoundAlias(sound);
                made = new Voice(set);
            }
            Raylib.UnloadWave(wave);
        }
        else if (clip.FilePath is not null) Log.Warning($"The sound file {clip.FilePath} could not be read; it plays silently.");
        voices[clip] = made;
        return made;
    }

    private static Wave Generated(string name)
    {
        var bytes = name switch
        {
            "click" => WavClips.Click(),
            "coin" => WavClips.Coin(),
            "pickup" => WavClips.PickUp(),
            "drop" => WavClips.Drop(),
            "pay" => WavClips.Pay(),
            "purchase" => WavClips.Purchase(),
            "upgrade" => WavClips.Upgrade(),
            "full" => WavClips.Full(),
            "step" => WavClips.Step(),
            _ => null,
        };
        return bytes is null ? default : Raylib.LoadWaveFromMemory(".wav", bytes); // the type needs its dot
    }

    public void Dispose()
    {
        foreach (var main in mains.Values) Raylib.UnloadSoundAlias(main.Sound);
        mains.Clear();
        foreach (var voice in voices.Values)
        {
            if (voice is null) continue;
            for (var i = 1; i < voice.Sounds.Length; i++) Raylib.UnloadSoundAlias(voice.Sounds[i]);
            Raylib.UnloadSound(voice.Sounds[0]);
        }
        voices.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
    }
}
