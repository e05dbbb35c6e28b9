using Raylib_cs;
using Ward.Engine.Platform;

namespace Ward.Desktop.Audio;

/// <summary>
/// Plays the game's clips through raylib. Whether sound is used at all is decided once, from
/// whether raylib could open a playback device: without one every call is a quiet no-op (raylib's
/// own calls are safe then too, but its music streams claim to be valid, so nothing is trusted).
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    private const int Voices = 4;
    private readonly Dictionary<string, Voice> sounds = new(StringComparer.Ordinal);

    /// <summary>A clip and its aliases, played round-robin so rapid repeats overlap instead of restarting.</summary>
    private sealed class Voice(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }
    private float masterVolume = 1f;

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Info("ward: no audio device; playing silently");
            return;
        }
        Register("click", WavClips.Click());
        Register("coin", WavClips.Coin());
        Raylib.SetMasterVolume(masterVolume);
    }

    /// <summary>True when a playback device opened.</summary>
    public bool IsAvailable { get; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (IsAvailable) Raylib.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Whether a clip of this name can sound.</summary>
    public bool Has(string name) => sounds.ContainsKey(name);

    /// <summary>Plays the clip once, over whatever already plays; false when silent.</summary>
    public bool Play(string name, float volume = 1f)
    {
        if (!IsAvailable || masterVolume <= 0 || !sounds.TryGetValue(name, out var voice)) return false;
        var sound = voice.Sounds[voice.Next];
        voice.Next = (voice.Next + 1) % voice.Sounds.Length;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(sound);
        return true;
    }

    /// <summary>Adds a clip from the bytes of a WAV file.</summary>
    public bool Register(string name, byte[] wavFile)
    {
        if (!IsAvailable) return false;
        var wave = Raylib.LoadWaveFromMemory(".wav", wavFile); // the type needs its dot
        if (!Raylib.IsWaveValid(wave)) return false;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return false;
        if (sounds.Remove(name, out var old)) Unload(old);
        var set = new Sound[Voices];
        set[0] = sound;
        for (var i = 1; i < Voices; i++) set[i] = Raylib.LoadSoundAlias(sound);
        sounds[name] = new Voice(set);
        return true;
    }

    private static void Unload(Voice voice)
    {
        for (var i = 1; i < voice.Sounds.Length; i++) Raylib.UnloadSoundAlias(voice.Sounds[i]);
        Raylib.UnloadSound(voice.Sounds[0]);
    }

    public void Dispose()
    {
        foreach (var v in sounds.Values) Unload(v);
        sounds.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
    }
}
