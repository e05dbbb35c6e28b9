using Ward.Engine.Rendering;

namespace Ward.Engine.Platform;

/// <summary>
/// Game data by name from the content folder (for example "GlobalData" → content/GlobalData.json,
/// "animators/patient" → content/animators/patient.json). Names are relative and may not leave the folder.
/// </summary>
public static class Resources
{
    /// <summary>Picture files tried for a texture name, in order.</summary>
    private static readonly string[] TextureExtensions = [".png", ".jpg", ".jpeg", ""];

    private static string root = FindDefaultRoot();

    /// <summary>Textures loaded so far, by name; <see cref="UnloadUnusedAssets"/> drops the ones nothing else holds.</summary>
    private static readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>Raised after <see cref="UnloadUnusedAssets"/>: hosts drop their own copies (graphics memory) of what went.</summary>
    public static event Action? AssetsUnloaded;

    /// <summary>How many loaded assets the cache holds.</summary>
    public static int LoadedAssetCount => textures.Count;

    /// <summary>The content folder; the host sets it (tests may point it at a fixture folder).</summary>
    public static string Root
    {
        get => root;
        set
        {
            root = Path.GetFullPath(value);
            // Names now mean files of another folder.
            textures.Clear();
        }
    }

    /// <summary>The text of the first file named <paramref name="name"/> with one of the extensions, or null when there is none.</summary>
    public static string? LoadText(string name, params string[] extensions)
    {
        var path = Locate(name, extensions);
        return path is null ? null : File.ReadAllText(path);
    }

    /// <summary>The full path of a content file, or null when there is none or the name would leave the folder.</summary>
    public static string? Locate(string name, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name)) return null;
        var basePath = Path.GetFullPath(Path.Combine(root, name));
        if (!basePath.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (extensions.Length == 0) extensions = ["", ".json", ".xml", ".txt"];
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The picture file <paramref name="name"/> (PNG or JPEG, with or without its extension) as a texture,
    /// loaded once and then shared; null when there is no such file or it is not a picture.
    /// </summary>
    public static Texture2D? LoadTexture(string name)
    {
        if (textures.TryGetValue(name, out var known)) return known;
        if (Locate(name, TextureExtensions) is not { } path) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var texture = new Texture2D(1, 1);
        if (!texture.LoadImage(data)) return null;
        texture.Name = name;
        textures[name] = texture;
        return texture;
    }

    /// <summary>
    /// Releases every loaded asset that nothing outside the cache holds any more (a full collection
    /// decides); the next load of such a name reads the file again. Returns how many went.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        var held = LetGo();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var (name, handle) in held)
            if (handle.TryGetTarget(out var texture)) textures[name] = texture;
        AssetsUnloaded?.Invoke();
        return held.Count - textures.Count;
    }

    /// <summary>Swaps the cache's own references for weak ones (in a frame of its own, so none stays on the stack).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference<Texture2D> Handle)> LetGo()
    {
        var held = new List<(string, WeakReference<Texture2D>)>(textures.Count);
        foreach (var (name, texture) in textures) held.Add((name, new WeakReference<Texture2D>(texture)));
        textures.Clear();
        return held;
    }

    private static string FindDefaultRoot()
    {
        // Beside the executable first (the build copies content/ there), then up from the working folder (tests, dotnet run).
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Ward.sln"))) return candidate;
        }
        return Path.GetFullPath(beside);
    }
}
