/*
 * Checks that the version option and the window title both show the version written in
 * Directory.Build.props, so the number is kept in one place.
 */
using System.Xml.Linq;

namespace Ward.Desktop.Tests;

public sealed class ProductInfoTests
{
    [Fact]
    public void Version_option_prints_the_one_version_set_in_the_build()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ward.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props"));
        // Single throws unless exactly one Version element exists, so a second definition fails
        // the test.
        var version = props.Descendants("Version").Single().Value;

        var output = new StringWriter();
        var code = CommandLine.Run(["--version"], output, new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal($"ward {version}", output.ToString().Trim());
        Assert.Equal($"Ward {version}", ProductInfo.Title);
    }
}
