/*
 * Replaces the static audio back end with one that records playbacks, then checks what sources,
 * the master volume and clip loading pass to it. Most tests build a headless host around one
 * AudioSource, call it or step the host, and read the recorded list and stop count. The back end,
 * master volume, resource root and clip cache are shared by the whole process, so they are put
 * back after each test, and the collection keeps its classes from running in parallel with one
 * another.
 */
using Ward.Engine.Audio;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;

namespace Ward.Engine.Tests.Audio;

[Collection("Static state")]
public sealed class AudioTests : IDisposable
{
    private readonly NullAudioBackend backend = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the back end that was in
    /// place before the test swapped it.
    /// </summary>
    private readonly IAudioBackend previous = AudioEngine.Backend;
    private readonly string oldRoot = Resources.Root;
    private readonly LogCapture log = new();
    private readonly TempFolder folder = new();

    public AudioTests()
    {
        // Assigning a back end hands it the current master volume, so setting 1 first means the
        // recording one starts at full volume.
        AudioEngine.MasterVolume = 1f;
        AudioEngine.Backend = backend;
    }

    public void Dispose()
    {
        AudioEngine.MasterVolume = 1f;
        AudioEngine.Backend = previous;
        log.Dispose();
        Resources.Root = oldRoot;
        // Cached clips came from the temporary folder, so they are dropped once the root no longer
        // points there and before the folder goes.
        AudioClips.Clear();
        folder.Dispose();
    }

    /// <summary>
    /// Create runs the callback before it returns, so the source is set by the time it is handed
    /// back.
    /// </summary>
    private static AudioSource Source(out HeadlessHost host)
    {
        AudioSource? source = null;
        host = HeadlessHost.Create(w => source = w.CreateObject("sound").AddComponent<AudioSource>());
        return source!;
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_are_recorded_with_their_volume()
    {
        var source = Source(out var host);
        var music = new AudioClip("music", 10f, "music.wav");
        var click = new AudioClip("click", 0.1f, "click.wav");
        source.clip = music;
        source.loop = true;
        source.volume = 0.8f;
        source.Play();
        source.PlayOneShot(click);
        source.PlayOneShot(click, 0.5f);
        host.Step(30);
        Assert.True(source.IsPlaying);

        // One-shots multiply their own volume by the source's, 0.5 × 0.8 = 0.4, and do not loop
        // even though the source does.
        Assert.Equal(
            [
                new AudioPlayback(source, music, 0.8f, true, false),
                new AudioPlayback(source, click, 0.8f, false, true),
                new AudioPlayback(source, click, 0.4f, false, true),
            ],
            backend.Played);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, backend.StopCount);
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_disabling_stops_its_clip()
    {
        var source = Source(out var host);
        source.clip = new AudioClip("hum", 1f, "hum.wav");
        source.Play();
        Assert.True(source.IsPlaying);
        // One second is 60 frames, so 61 goes just past the end of the clip.
        host.Step(61);
        Assert.False(source.IsPlaying); // a one-second clip that does not loop is over

        source.Play();
        source.Enabled = false;
        // The single stop comes from disabling the source; the clip that ran out earlier added
        // none.
        Assert.Equal(1, backend.StopCount);
        source.PlayOneShot(source.clip);
        source.Play();
        source.SceneObject.SetActive(false);
        source.Enabled = true;
        source.PlayOneShot(source.clip);
        // The two recorded playbacks are the Play calls made while enabled. The calls after that
        // were ignored, first because the component was off, then because its object was inactive.
        Assert.Equal(2, backend.Played.Count);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_scene()
    {
        var clip = new AudioClip("ambience", 5f, "ambience.wav");
        HeadlessHost.Create(w =>
        {
            var s = w.CreateObject("a").AddComponent<AudioSource>();
            s.clip = clip;
            // The flag is set after AddComponent and no step follows, so it is read, and the clip
            // started, after this callback but before Create returns.
            s.playOnAwake = true;
        });
        Assert.Single(backend.Played, p => p.Clip == clip && !p.OneShot);
    }

    [Fact]
    public void The_master_volume_is_clamped_and_passed_to_the_back_end()
    {
        AudioEngine.MasterVolume = 0f;
        Assert.Equal(0f, backend.MasterVolume);
        AudioEngine.MasterVolume = 3f;
        Assert.Equal(1f, AudioEngine.MasterVolume);
        // NaN becomes 0; a plain Math.Clamp would return NaN and pass it on.
        AudioEngine.MasterVolume = float.NaN;
        Assert.Equal(0f, backend.MasterVolume);
        var next = new NullAudioBackend();
        AudioEngine.Backend = next;
        Assert.Equal(0f, next.MasterVolume);
    }

    [Fact]
    public void Clips_load_by_name_once_and_an_unknown_name_is_silent_with_one_warning()
    {
        Directory.CreateDirectory(folder.File("sounds"));
        File.WriteAllBytes(folder.File("sounds/click.wav"), Wave(sampleRate: 8000, seconds: 0.25));
        Resources.Root = folder.Path;
        // A clip cached under another root would otherwise answer for the same name.
        AudioClips.Clear();

        var click = AudioClips.Load("click");
        Assert.Same(click, AudioClips.Load("click"));
        Assert.False(click.IsSilent);
        Assert.Equal(0.25f, click.Length, 4);

        var missing = AudioClips.Load("trumpet");
        // The second load of the unknown name shows that its warning is not repeated.
        AudioClips.Load("trumpet");
        Assert.True(missing.IsSilent);
        Assert.Single(log.Warnings, m => m.Contains("'trumpet'"));
        Assert.True(AudioClips.Load("../outside").IsSilent);

        // A source named in a scene file loads its clip by name when it is created.
        AudioSource? source = null;
        HeadlessHost.Create(w =>
        {
            source = w.CreateObject("s").AddComponent<AudioSource>();
            source.clipName = "click";
        });
        Assert.Same(click, source!.clip);
    }

    /// <summary>
    /// Builds a silent mono 16-bit PCM file: a 44-byte header and two bytes per sample. For 8000 Hz
    /// and 0.25 s that is 2000 samples, 4000 data bytes and a length of 0.25 s.
    /// </summary>
    private static byte[] Wave(int sampleRate, double seconds)
    {
        var samples = (int)(sampleRate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte chunk header, hence 36 for the rest of the
        // headers plus the data.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }
}
