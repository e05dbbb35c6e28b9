/*
 * Checks that simulate refuses a faulty scene or faulty content files. Both tests prepare a broken
 * copy in a temporary folder and pass it to the Simulate helper, which runs the command and checks
 * that no data folder appeared. The content test also redirects the static Resources.Root to its
 * copy, so Dispose must put the shipped root back.
 */
using System.Text.Json.Nodes;
using Ward.Engine.Platform;

namespace Ward.Desktop.Tests.Simulation;

/// <summary>
/// A broken level or broken content stops the start-up before the game runs: every problem with its
/// file and place on the error output, exit 2, no stack trace and no data folder touched.
/// </summary>
[Collection("Static state")]
public sealed class StartupRefusalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ward-start-").FullName;
    /// <summary>
    /// Read when the test instance is created, before a test can redirect the root.
    /// </summary>
    private readonly string shippedRoot = Resources.Root;

    public void Dispose()
    {
        // Restored before the delete, so a failing delete cannot leave later tests with a root in
        // the temporary folder.
        Resources.Root = shippedRoot;
        Directory.Delete(folder, recursive: true);
    }

    private (int Code, string Output, string Error) Simulate(string scene)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var data = Path.Combine(folder, "data");
        var code = CommandLine.Run(["simulate", "--scene", scene, "--minutes", "0.05", "--data-dir", data], output, error);
        // Checked here so that it holds for both tests, whatever problem they provoke.
        Assert.False(Directory.Exists(data), "the data folder was touched");
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_level_whose_room_list_has_a_dangling_reference_is_refused_with_every_problem()
    {
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(shippedRoot, "scenes", "hospital.scene.json")), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        // Objects without components count as empty; First throws if the scene has no
        // HospitalManager, so a changed scene fails loudly.
        var fields = scene["objects"]!.AsArray()
            .SelectMany(o => o!["components"]?.AsArray() ?? [])
            .First(c => (string?)c!["type"] == "HospitalManager")!["fields"]!.AsObject();
        var rooms = fields["hospitalRooms"]!.AsArray();
        // The desk is found by its id, which must contain "desk" or "cash" in any letter case.
        var desk = rooms.First(r => ((string?)r!["ref"])!.Contains("desk", StringComparison.OrdinalIgnoreCase) || ((string?)r!["ref"])!.Contains("cash", StringComparison.OrdinalIgnoreCase))!;
        rooms.Remove(desk);
        // The list now has two faults, a room left out and a reference to nothing, so the
        // assertions below can show that checking goes on after the first.
        rooms.Add(new JsonObject { ["ref"] = "no-such-room" });
        var path = Path.Combine(folder, "broken.scene.json");
        File.WriteAllText(path, scene.ToJsonString());

        var (code, output, error) = Simulate(path);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains($"{path}:", error);
        Assert.Contains("HospitalManager.hospitalRooms[", error);
        Assert.Contains("dangling reference: no object has id 'no-such-room'", error);
        Assert.Contains("no rooms: the list needs every room", error);
        Assert.DoesNotContain("   at ", error);
    }

    /// <summary>
    /// A null text deletes the file, any other text replaces it. The XML leaves its entry element
    /// open and the patient JSON stops inside a string, while the doctor JSON parses but has no
    /// states, so more than syntax is checked.
    /// </summary>
    [Theory]
    [InlineData("GlobalData.json", null, "GlobalData.json: missing")]
    [InlineData("Localization/Lang_en.xml", "<language><entry name=\"a\">A</language>", "Lang_en.xml: malformed XML at line 1")]
    [InlineData("Localization/Lang_tr.xml", null, "Lang_tr.xml: missing")]
    [InlineData("animators/patient.json", "{ \"parameters\": [ { \"name\": \"isSit", "patient.json: not valid JSON")]
    [InlineData("animators/doctor.json", "{ \"parameters\": [], \"states\": [] }", "doctor.json: no states")]
    public void Broken_content_beside_a_sound_scene_is_refused(string file, string? text, string problem)
    {
        var content = Path.Combine(folder, "content");
        // The whole content tree is copied, so the named file is the only thing wrong and the
        // shipped files stay untouched.
        foreach (var source in Directory.GetFiles(shippedRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shippedRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        var broken = Path.Combine(content, file);
        if (text is null) File.Delete(broken);
        else File.WriteAllText(broken, text);
        // Must come before the run: the scene path alone does not redirect the content lookups.
        Resources.Root = content;

        var scene = Path.Combine(content, "scenes", "hospital.scene.json");
        var (code, output, error) = Simulate(scene);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains(problem, error);
        Assert.DoesNotContain("   at ", error);

        // The level designer's check says the same.
        var validated = new StringWriter();
        // The root still points at the broken copy. Unlike simulate, validate prints its problems
        // to standard output.
        Assert.Equal(2, CommandLine.Run(["validate", scene], validated, new StringWriter()));
        Assert.Contains(problem, validated.ToString());
    }
}
