/*
 * Runs the `validate` command inside the test process, with string writers in place of the
 * console, and checks the exit code and the lines of both outputs. A test writes a scene into its
 * own temporary folder or names a shipped one, and hands the path to Validate, which calls
 * CommandLine.Run. Problems found in a file's content are expected on the standard output; a path
 * that cannot be read or wrong arguments are reported on the error output. Both kinds exit with 2.
 */
using Ward.Desktop;

namespace Ward.Desktop.Tests;

public sealed class ValidateCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own empty folder, and
    /// Dispose removes it with whatever Write left there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ward-validate-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string json)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, json);
        return path;
    }

    private static (int Code, string[] Output, string[] Error) Validate(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Run(["validate", .. args], output, error);
        return (code, Lines(output), Lines(error));
    }

    /// <summary>
    /// Blank entries are dropped, so a silent output gives an empty array, and a stray blank line
    /// would go unnoticed.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Broken_file_prints_every_problem_one_per_line_and_exits_2()
    {
        var path = Write("broken.scene.json", """
            {
              "format": 1,
              "objects": [
                { "id": "manager", "components": [ { "type": "GameManager", "fields": { "gameDta": {} } } ] },
                { "id": "speaker", "parent": "radio", "components": [ { "type": "AudioSource", "fields": { "volume": "loud" } } ] },
                { "id": "speaker", "components": [ { "type": "Jukebox" } ] }
              ]
            }
            """);
        var (code, output, error) = Validate(path);
        Assert.Equal(2, code);
        Assert.Empty(error);
        // The file's own problems, then what the level lacks (it holds a game component, so it must be a whole level).
        Assert.True(output.Length > 5, string.Join("\n", output));
        Assert.All(output[5..], line => Assert.StartsWith($"{path}:", line));
        Assert.Contains($"{path}:1: the scene has no LevelManager: a level needs exactly one", output);
        Assert.StartsWith($"{path}:4:manager:GameManager.gameDta: unknown field 'gameDta' of GameManager", output[0]);
        Assert.Equal($"{path}:5:speaker:parent: unknown parent 'radio'", output[1]);
        Assert.Equal($"{path}:5:speaker:AudioSource.volume: expected a number, got \"loud\"", output[2]);
        Assert.Equal($"{path}:6:speaker:id: duplicate id 'speaker' (first used on line 5)", output[3]);
        Assert.Equal($"{path}:6:speaker:Jukebox: unknown component type 'Jukebox'", output[4]);
    }

    [Fact]
    public void Clean_file_of_engine_parts_is_ok_and_exits_0()
    {
        // Without a game component the file need not be a whole level, so no manager is missed.
        // The count takes "manager" and "floor" only: the "beep" inside the template is not among
        // the 2 objects.
        var path = Write("clean.scene.json", """
            {
              "format": 1, "name": "tiny",
              "templates": [ { "name": "Beep", "objects": [ { "id": "beep", "components": [ { "type": "AudioSource" } ] } ] } ],
              "objects": [ { "id": "manager", "components": [ { "type": "Camera" } ] }, { "id": "floor", "parent": "manager" } ]
            }
            """);
        var (code, output, error) = Validate(path);
        Assert.Equal(0, code);
        Assert.Equal(["ok: 2 objects, 1 templates"], output);
        Assert.Empty(error);
    }

    [Theory]
    [InlineData("rooms/examination", " objects")]
    [InlineData("rooms/pharmacy", " objects; the scene that places it provides template Medicine.Box, template Medicine.Pills, template Medicine.Syrup")]
    [InlineData("hud", " objects; the scene that places it provides game")]
    public void A_shipped_block_is_ok_on_its_own_and_names_what_its_scene_provides(string block, string ending)
    {
        var (code, output, error) = Validate(Path.Combine(Ward.Engine.Platform.Resources.Root, "blocks", block + ".block.json"));
        Assert.Equal(0, code);
        // The object count is left open so that a block may grow; the ending is escaped for its
        // dots and anchored, so an extra or missing provided name fails.
        Assert.Matches("^ok: block of [0-9]+" + System.Text.RegularExpressions.Regex.Escape(ending) + "$", Assert.Single(output));
        Assert.Empty(error);
    }

    [Fact]
    public void The_shipped_hospital_is_ok_and_a_level_missing_its_managers_is_not()
    {
        var (code, output, error) = Validate(Path.Combine(Ward.Engine.Platform.Resources.Root, "scenes", "hospital.scene.json"));
        Assert.Equal(0, code);
        Assert.StartsWith("ok: ", Assert.Single(output));
        Assert.Empty(error);

        // One GameManager is enough to make this a level, which then lacks its HospitalManager.
        var path = Write("tiny.scene.json", """{ "format": 1, "objects": [ { "id": "manager", "components": [ { "type": "GameManager" } ] } ] }""");
        (code, output, error) = Validate(path);
        Assert.Equal(2, code);
        Assert.Empty(error);
        Assert.Contains($"{path}:1: the scene has no HospitalManager: a level needs exactly one", output);
        // The manager that is present must draw no complaint, neither as missing nor for its own
        // fields.
        Assert.DoesNotContain(output, line => line.Contains("GameManager:", StringComparison.Ordinal));
    }

    [Fact]
    public void Malformed_json_is_one_problem_with_line_and_position()
    {
        var path = Write("bad.scene.json", "{ \"format\": 1,\n  \"objects\": [ { \"id\": \"a\" \"name\": \"b\" } ] }");
        var (code, output, _) = Validate(path);
        Assert.Equal(2, code);
        Assert.StartsWith($"{path}:2: malformed JSON at line 2, position 28:", Assert.Single(output));
    }

    [Theory]
    [InlineData("missing.scene.json", "no such file")]
    [InlineData("", "it is a folder")]
    public void Unreadable_file_is_one_line_on_the_error_output(string name, string reason)
    {
        // Nothing is written first: one case names a file that was never created, the other is
        // refused as a folder.
        var path = Path.Combine(folder, name);
        var (code, output, error) = Validate(path);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Equal($"ward validate: cannot read '{path}': {reason}.", Assert.Single(error));
    }

    /// <summary>
    /// The bare InlineData passes no argument at all. "--help-me" must be refused as an option:
    /// read as a file name, it would give "cannot read" instead of the usage.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("a.json", "b.json")]
    [InlineData("--help-me")]
    public void Wrong_arguments_explain_the_usage_and_exit_2(params string[] args)
    {
        var (code, output, error) = Validate(args);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith("ward validate: give one scene file", Assert.Single(error));
    }
}
