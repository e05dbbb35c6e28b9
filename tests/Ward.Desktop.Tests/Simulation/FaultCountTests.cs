/*
 * Runs the shipped hospital with one extra component that throws in each frame. The test writes a
 * changed copy of the scene to a temporary folder, simulates it in this process, and then compares
 * the exit code, the JSON report and the printed summary.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;

namespace Ward.Desktop.Tests.Simulation;

/// <summary>A component that throws in the shipped hospital: the simulation plays on, and its report counts every fault.</summary>
[Collection("Static state")]
public sealed class FaultCountTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ward-faults-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Throws in every frame; named by the scene below.</summary>
    public sealed class ThrowsEveryFrame : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("a fault of the test");
    }

    [Fact]
    public void Every_exception_is_counted_in_the_report_and_the_run_goes_on()
    {
        // The scene file refers to components by type name, so this assembly must be registered
        // before the scene is loaded.
        ComponentTypes.Register(typeof(ThrowsEveryFrame).Assembly);
        // System.Text.Json rejects comments and trailing commas by default; these options accept
        // both in the scene file.
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(Resources.Root, "scenes", "hospital.scene.json")),
            documentOptions: new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        scene["objects"]!.AsArray().Add(new JsonObject
        {
            ["id"] = "faulty",
            ["components"] = new JsonArray(new JsonObject { ["type"] = nameof(ThrowsEveryFrame) }),
        });
        var path = Path.Combine(folder, "faulty.scene.json");
        File.WriteAllText(path, scene.ToJsonString());
        var reportPath = Path.Combine(folder, "report.json");

        var output = new StringWriter();
        var code = CommandLine.Run(["simulate", "--scene", path, "--minutes", "0.5", "--fresh", "--data-dir", Path.Combine(folder, "data"), "--report", reportPath],
            output, new StringWriter());

        // The run finishes and writes its report, yet still exits with 1 because faults were
        // counted.
        Assert.Equal(1, code);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
        var frames = (long)report["frames"]!;
        // One faulty component gives one exception per frame: at 0.04 s a frame, half a minute is
        // 750 of each. A higher count would mean that something else threw too.
        Assert.Equal(frames, (long)report["exceptions"]!["count"]!);
        Assert.StartsWith("Frame of ThrowsEveryFrame on 'faulty' (#faulty) threw InvalidOperationException: a fault of the test",
            (string)report["exceptions"]!["first"]![0]!);
        // Patients still arrive, so the fault did not stop the other components.
        Assert.True((int)report["patientsSpawned"]! > 0);
        Assert.Contains($"Exceptions: {frames}, invariant violations: 0", output.ToString());
    }
}
