using Ward.Engine.Scene;

namespace Ward.Engine.Audio;

/// <summary>
/// A sound by name, shared by reference between sources. Made by <see cref="AudioClips.Load"/> from a file
/// in content/sounds; the back end reads <see cref="FilePath"/>. A silent clip has no file.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    public AudioClip(string name, float length, string? filePath = null)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Seconds of sound (0 when the file's length could not be read, and for a silent clip).</summary>
    public float Length { get; }

    /// <summary>The sound file; null for a silent clip.</summary>
    public string? FilePath { get; }

    /// <summary>True for the stand-in clip of a name that has no sound file.</summary>
    public bool IsSilent => FilePath is null;

    /// <summary>Back ends keep their decoded sound here (the desktop's loaded wave, for instance).</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
