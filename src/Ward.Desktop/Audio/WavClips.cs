using System.Buffers.Binary;

namespace Ward.Desktop.Audio;

/// <summary>
/// The game's sounds, made as 16-bit mono WAV files in memory so nothing has to ship: a 40 ms click
/// (a decaying sine), a short two-note coin chime, and one short figure each for taking a patient,
/// setting one down, paying a price, opening a room, buying an upgrade, a full stack and a tutorial step.
/// </summary>
internal static class WavClips
{
    public const int SampleRate = 44100;

    /// <summary>A button click: 40 ms of a 1.2 kHz sine that dies away quickly.</summary>
    public static byte[] Click() => Encode(Tone(0.040, [(1200, 0.0, 1.0)], decayPerSecond: 90, volume: 0.55));

    /// <summary>A coin: two bright notes a fifth apart, the second over the first's ring.</summary>
    public static byte[] Coin() => Encode(Tone(0.26, [(1568, 0.0, 0.7), (2349, 0.06, 1.0)], decayPerSecond: 16, volume: 0.4));

    /// <summary>A patient taken onto the stack: a quick upward pair.</summary>
    public static byte[] PickUp() => Encode(Tone(0.16, [(660, 0.0, 0.8), (990, 0.05, 1.0)], decayPerSecond: 24, volume: 0.35));

    /// <summary>A patient set down: a soft downward pair.</summary>
    public static byte[] Drop() => Encode(Tone(0.18, [(784, 0.0, 0.9), (523, 0.06, 1.0)], decayPerSecond: 22, volume: 0.33));

    /// <summary>One instalment paid toward a room: a dry tick.</summary>
    public static byte[] Pay() => Encode(Tone(0.05, [(1760, 0.0, 1.0)], decayPerSecond: 70, volume: 0.25));

    /// <summary>A room opened: a rising major arpeggio that rings.</summary>
    public static byte[] Purchase() => Encode(Tone(0.9, [(523, 0.0, 0.8), (659, 0.1, 0.8), (784, 0.2, 0.9), (1047, 0.3, 1.0)], decayPerSecond: 4.5, volume: 0.3));

    /// <summary>An upgrade bought: two quick rising fourths.</summary>
    public static byte[] Upgrade() => Encode(Tone(0.5, [(587, 0.0, 0.8), (784, 0.08, 0.9), (1175, 0.16, 1.0)], decayPerSecond: 7, volume: 0.3));

    /// <summary>The stack is full: a short low knock.</summary>
    public static byte[] Full() => Encode(Tone(0.14, [(196, 0.0, 1.0), (147, 0.04, 0.8)], decayPerSecond: 26, volume: 0.45));

    /// <summary>A tutorial step done: a bright two-note chime.</summary>
    public static byte[] Step() => Encode(Tone(0.45, [(880, 0.0, 0.8), (1319, 0.09, 1.0)], decayPerSecond: 8, volume: 0.3));

    /// <summary>Samples of sine notes (frequency in Hz, start in seconds, relative loudness), each decaying exponentially.</summary>
    public static short[] Tone(double seconds, (double Hz, double Start, double Level)[] notes, double decayPerSecond, double volume)
    {
        var n = (int)Math.Round(seconds * SampleRate);
        var samples = new short[n];
        var fadeOut = Math.Min(n, SampleRate / 200); // 5 ms ramp so the end does not pop
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var v = 0.0;
            foreach (var (hz, start, level) in notes)
            {
                if (t < start) continue;
                var u = t - start;
                var attack = Math.Min(1.0, u * SampleRate / 32.0); // 32-sample attack avoids a click at the onset
                v += level * attack * Math.Exp(-decayPerSecond * u) * Math.Sin(2 * Math.PI * hz * u);
            }
            var tail = n - i < fadeOut ? (n - i) / (double)fadeOut : 1.0;
            samples[i] = (short)Math.Clamp(Math.Round(v * volume * tail * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return samples;
    }

    /// <summary>A RIFF/WAVE file: the 44-byte header, then the samples as 16-bit little-endian PCM, mono.</summary>
    public static byte[] Encode(short[] samples, int sampleRate = SampleRate)
    {
        var dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);          // size of the format block
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);          // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return file;
    }
}
