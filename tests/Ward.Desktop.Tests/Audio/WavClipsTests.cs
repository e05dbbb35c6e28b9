/*
 * Checks the generated click and coin sounds at three levels: the bytes of the WAV header,
 * equality with the files kept under content/sounds, and the shape of the raw click samples. The
 * header test reads fixed offsets, so it holds only for a 44-byte header with the data chunk
 * straight after the format chunk.
 */
using System.Buffers.Binary;
using System.Text;
using Ward.Desktop.Audio;

namespace Ward.Desktop.Tests.Audio;

public sealed class WavClipsTests
{
    [Theory]
    [InlineData("click", 0.040)]
    [InlineData("coin", 0.26)]
    public void Clips_are_mono_16_bit_WAV_files_of_their_length(string name, double seconds)
    {
        var wav = name == "click" ? WavClips.Click() : WavClips.Coin();
        var s = wav.AsSpan();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));  // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));  // mono
        Assert.Equal(WavClips.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        var samples = BinaryPrimitives.ReadInt32LittleEndian(s[40..]) / 2;
        Assert.Equal(wav.Length - 44, samples * 2);
        // Compared to three decimals, so the length may be off by a fraction of a millisecond when
        // rounded to whole samples.
        Assert.Equal(seconds, samples / (double)WavClips.SampleRate, 3);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("coin")]
    public void The_shipped_sound_files_are_the_clips_made_here(string name)
    {
        // Climbs from the test binaries to the folder holding Ward.sln, so the test doesn't depend
        // on the working directory.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ward.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var shipped = File.ReadAllBytes(Path.Combine(dir.FullName, "content", "sounds", name + ".wav"));
        Assert.Equal(name == "click" ? WavClips.Click() : WavClips.Coin(), shipped);
    }

    [Fact]
    public void The_click_is_audible_then_dies_away_without_clipping_or_a_pop()
    {
        var samples = WavClips.Tone(0.040, [(1200, 0.0, 1.0)], decayPerSecond: 90, volume: 0.55);
        var quarter = samples.Length / 4;
        // Root mean square over one quarter of the clip, beginning at the given sample; it
        // measures loudness regardless of sign.
        double Rms(int from) => Math.Sqrt(samples.Skip(from).Take(quarter).Average(v => (double)v * v));

        Assert.True(Rms(0) > 3000, "the start is loud enough to hear");
        Assert.True(Rms(3 * quarter) < Rms(0) / 3, "the end is much quieter than the start");
        // Widened to int first because Math.Abs throws for the short value -32768.
        Assert.True(samples.Max(v => Math.Abs((int)v)) < short.MaxValue, "no sample clips");
        Assert.True(Math.Abs((int)samples[0]) < 500 && Math.Abs((int)samples[^1]) < 500, "starts and ends near silence");
    }
}
