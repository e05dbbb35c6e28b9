namespace Ward.Engine.Platform;

/// <summary>The folder where the player's progress and the log are kept.</summary>
public static class DataFolder
{
    /// <summary>The application's folder name under the user's data folder.</summary>
    public const string AppName = "ward";

    /// <summary>
    /// The data folder, created if missing: <paramref name="dataDirOption"/> (the <c>--data-dir</c>
    /// option) when given, else <c>$XDG_DATA_HOME/ward</c>, else <c>~/.local/share/ward</c>.
    /// A relative <c>XDG_DATA_HOME</c> is ignored, as the XDG base directory rules say.
    /// </summary>
    public static string Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    /// <summary><see cref="Resolve(string?)"/> with the environment read through <paramref name="environment"/> (tests).</summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        var path = Locate(dataDirOption, environment);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Where <see cref="Resolve(string?)"/> would put the data folder, without making it.</summary>
    public static string Locate(string? dataDirOption) => Locate(dataDirOption, Environment.GetEnvironmentVariable);

    private static string Locate(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(Path.GetFullPath(xdg), AppName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("No data folder: neither --data-dir, XDG_DATA_HOME nor HOME is set.");
        return Path.Combine(home, ".local", "share", AppName);
    }
}
