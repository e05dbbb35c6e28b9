/*
 * Checks that Resources finds content by name under its Root and gives null for a name that leads
 * elsewhere. The constructor builds a small tree with files inside and outside the content folder
 * and points the static Root at it; Dispose puts the former Root back before deleting the tree.
 */
using Ward.Engine.Platform;

namespace Ward.Engine.Tests.Platform;

[Collection("Static state")]
public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string previousRoot = Resources.Root;

    public ResourcesTests()
    {
        Directory.CreateDirectory(folder.File("content/animators"));
        // Its path begins with the same text as the content folder, so a bare prefix comparison
        // would let "../content-extra/secret" through.
        Directory.CreateDirectory(folder.File("content-extra"));
        File.WriteAllText(folder.File("content/GlobalData.json"), """{"a":1}""");
        File.WriteAllText(folder.File("content/animators/patient.json"), "patient");
        File.WriteAllText(folder.File("content/notes.txt"), "notes");
        File.WriteAllText(folder.File("content-extra/secret.json"), "secret");
        File.WriteAllText(folder.File("outside.json"), "outside");
        Resources.Root = folder.File("content");
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        folder.Dispose();
    }

    [Theory]
    [InlineData("GlobalData", """{"a":1}""")]
    [InlineData("animators/patient", "patient")]
    [InlineData("animators/../notes", "notes")]
    [InlineData("notes.txt", "notes")]
    public void Content_is_found_by_name_with_or_without_extension(string name, string expected)
    {
        Assert.Equal(expected, Resources.LoadText(name));
    }

    [Fact]
    public void Extensions_asked_for_are_the_only_ones_tried()
    {
        // The file exists as .txt, so null here shows that the default extensions are not tried as
        // well.
        Assert.Null(Resources.LoadText("notes", ".json"));
        Assert.Equal("notes", Resources.LoadText("notes", ".json", ".txt"));
    }

    /// <summary>
    /// The targets named outside the folder do exist on disk, so for them null comes from the path
    /// check and not from a missing file.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("../outside")]
    [InlineData("animators/../../outside")]
    [InlineData("../content-extra/secret")]
    [InlineData(".")]
    public void Missing_names_and_names_that_leave_the_folder_give_nothing(string name)
    {
        Assert.Null(Resources.Locate(name));
        Assert.Null(Resources.LoadText(name));
    }

    [Fact]
    public void Absolute_path_is_refused_even_inside_the_folder()
    {
        Assert.Null(Resources.LoadText(folder.File("content/GlobalData.json")));
        Assert.Null(Resources.LoadText(folder.File("outside.json")));
    }
}
