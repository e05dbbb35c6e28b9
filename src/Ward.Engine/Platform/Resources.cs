namespace Ward.Engine.Platform;

/// <summary>
/// Game data by name from the content folder (for example "GlobalData" → content/GlobalData.json,
/// "animators/patient" → content/animators/patient.json). Names are relative and may not leave the folder.
/// </summary>
public static class Resources
{
    private static string root = FindDefaultRoot();

    /// <summary>The content folder; the host sets it (tests may point it at a fixture folder).</summary>
    public static string Root
    {
        get => root;
        set => root = Path.GetFullPath(value);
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
