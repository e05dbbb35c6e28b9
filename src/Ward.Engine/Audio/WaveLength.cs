/*
 * Walks the file's chunks up to the data chunk and divides its declared size by the byte rate kept
 * from the fmt chunk, so no samples are read.
 */
namespace Ward.Engine.Audio;

/// <summary>Reads the length of a RIFF/WAVE file from its header; other formats report 0.</summary>
internal static class WaveLength
{
    public static float Seconds(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream);
            if (stream.Length < 12 || reader.ReadUInt32() != 0x46464952 /* RIFF */) return 0f;
            reader.ReadUInt32();
            if (reader.ReadUInt32() != 0x45564157 /* WAVE */) return 0f;
            uint byteRate = 0;
            while (stream.Position + 8 <= stream.Length)
            {
                var id = reader.ReadUInt32();
                var size = reader.ReadUInt32();
                if (id == 0x20746D66 /* fmt  */)
                {
                    var start = stream.Position;
                    // In a file cut off here the reads throw EndOfStreamException, an IOException,
                    // so the result is 0.
                    reader.ReadUInt16(); // format
                    reader.ReadUInt16(); // channels
                    reader.ReadUInt32(); // sample rate
                    byteRate = reader.ReadUInt32();
                    // Jumps by the declared size because the chunk may hold more than the 12 bytes
                    // read.
                    stream.Position = start + size;
                }
                else if (id == 0x61746164 /* data */)
                {
                    // Data met before a byte rate gives 0; 44100 bytes at 88200 per second give
                    // 0.5, which integer division would lose.
                    return byteRate == 0 ? 0f : (float)size / byteRate;
                }
                else stream.Position += size + (size & 1);
            }
            return 0f;
        }
        catch (IOException) { return 0f; }
        catch (UnauthorizedAccessException) { return 0f; }
    }
}
