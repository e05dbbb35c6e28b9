using System.Collections.Concurrent;
using Ward.Engine.Platform;

namespace Ward.Engine.Audio;

/// <summary>
/// Sound clips by name from the content folder's sounds/ (a .wav, .ogg or .mp3 file). Each name is loaded
/// once and kept. A name without a file gives a silent clip and one warning for that name, so a missing
/// sound never stops the game.
/// </summary>
public static class AudioClips
{
    private static readonly ConcurrentDictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ""];

    /// <summary>The clip named <paramref name="name"/> ("click" → content/sounds/click.wav).</summary>
    public static AudioClip Load(string name) => Cache.GetOrAdd(name ?? "", static n =>
    {
        var path = string.IsNullOrWhiteSpace(n) ? null : Resources.Locate("sounds/" + n, Extensions);
        if (path is null)
        {
            Log.Warning($"No sound named '{n}' in the content folder's sounds; it plays silently.");
            return new AudioClip(n, 0f);
        }
        return new AudioClip(n, WaveLength.Seconds(path), path);
    });

    /// <summary>Forgets every loaded clip (tests; a host that switches content folders).</summary>
    public static void Clear() => Cache.Clear();
}
