using System.Runtime.InteropServices;
using Ward.Desktop.Input;

namespace Ward.Desktop.Platform;

/// <summary>
/// Functions of the windowing library that raylib links in statically without exporting them, found
/// through the loaded library's symbol table (placed relative to one function raylib does export).
/// </summary>
internal static class RaylibInternals
{
    // Every function the window reaches past raylib: the library file (a few megabytes) is read once for all of them.
    private static readonly string[] WindowFunctions = ["glfwInit", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];
    private static Dictionary<string, nint>? known;

    /// <summary>The addresses of <paramref name="names"/> (among the window's functions) in the loaded raylib.</summary>
    /// <exception cref="InvalidOperationException">raylib is not loaded, or its library lacks one of the names.</exception>
    /// <exception cref="IOException">The library file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The library file is not a 64-bit ELF file.</exception>
    public static Dictionary<string, nint> Find(IReadOnlyCollection<string> names)
    {
        known ??= Read();
        if (names.FirstOrDefault(n => !known.ContainsKey(n)) is { } unknown)
            throw new InvalidOperationException($"raylib's window function {unknown} is not among those looked up");
        return names.ToDictionary(n => n, n => known[n], StringComparer.Ordinal);
    }

    private static Dictionary<string, nint> Read()
    {
        var path = LoadedLibrary("libraylib") ?? throw new InvalidOperationException("raylib's library is not loaded");
        var symbols = ElfSymbols.Find(path, [.. WindowFunctions, "InitWindow"]);
        if (WindowFunctions.Any(n => !symbols.ContainsKey(n)) || !symbols.ContainsKey("InitWindow"))
            throw new InvalidOperationException($"{path} lacks the symbols of its window library");
        var handle = NativeLibrary.Load(path);
        var loadBase = NativeLibrary.GetExport(handle, "InitWindow") - (nint)symbols["InitWindow"];
        return WindowFunctions.ToDictionary(n => n, n => loadBase + (nint)symbols[n], StringComparer.Ordinal);
    }

    /// <summary>The file of a loaded native library whose file name starts with <paramref name="prefix"/>.</summary>
    private static string? LoadedLibrary(string prefix)
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return null;
        foreach (var line in File.ReadLines(maps))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
