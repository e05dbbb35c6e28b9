/*
 * Pins how DataFolder.Resolve chooses between an explicit option, XDG_DATA_HOME and HOME, using a
 * made-up environment handed in as a delegate and a temporary folder for the paths.
 */
using Ward.Engine.Platform;

namespace Ward.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("opt", "xdg", "home", "opt")]
    [InlineData(null, "xdg", "home", "xdg/ward")]
    [InlineData("", "xdg", "home", "xdg/ward")]
    [InlineData(null, null, "home", "home/.local/share/ward")]
    [InlineData(null, "", "home", "home/.local/share/ward")]
    [InlineData(null, "relative/xdg", "home", "home/.local/share/ward")]
    public void Option_then_xdg_data_home_then_home_and_the_folder_is_made(string? option, string? xdg, string home, string expected)
    {
        // Null, empty and relative names go through unchanged so that Resolve meets them as such;
        // the rest become paths in the temporary folder, so "xdg" is expected back as xdg/ward
        // beneath it.
        string? Under(string? name) => string.IsNullOrEmpty(name) || name.StartsWith("relative", StringComparison.Ordinal) ? name : folder.File(name);
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Under(xdg), ["HOME"] = Under(home) };

        var resolved = DataFolder.Resolve(Under(option), name => environment.GetValueOrDefault(name));

        Assert.Equal(folder.File(expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void Relative_option_is_made_absolute()
    {
        // Equality holds only if Resolve expands the option against the current directory.
        var resolved = DataFolder.Resolve(Path.GetRelativePath(Directory.GetCurrentDirectory(), folder.File("rel")), _ => null);
        Assert.Equal(folder.File("rel"), resolved);
    }
}
