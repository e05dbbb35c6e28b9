using System.Text;
using System.Text.Json.Nodes;
using Ward.Desktop.Tests.Support;
using Ward.Engine.Platform;
using Ward.Engine.Storage;

namespace Ward.Desktop.Tests.Simulation;

/// <summary>A whole headless run of `ward` (its own process): the secured-preference password is in none of its output, its log or its store.</summary>
public sealed class SecretScanTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ward-secret-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_password_appears_in_no_output_log_or_store_of_a_full_run()
    {
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(Resources.Root, "GlobalData.json")))!;
        var password = (string)settings["securePrefPassword"]!;
        var data = Path.Combine(folder, "data");

        var run = WardProcess.Run(["simulate", "--minutes", "5", "--fresh", "--data-dir", data, "--report", Path.Combine(folder, "report.json")], underXvfb: false);

        Assert.Equal(0, run.ExitCode);
        var log = File.ReadAllText(Path.Combine(data, "ward.log"));
        Assert.NotEmpty(log);
        foreach (var (what, text) in (ReadOnlySpan<(string, string)>)[("output", run.Stdout), ("errors", run.Stderr), ("ward.log", log), ("report", File.ReadAllText(Path.Combine(folder, "report.json")))])
            Assert.False(text.Contains(password, StringComparison.Ordinal), $"the password is in the {what}");
        // Nor is it in the store's bytes, its write-ahead log included.
        foreach (var file in Directory.GetFiles(data, PrefsStore.FileName + "*"))
            Assert.DoesNotContain(password, Encoding.Latin1.GetString(File.ReadAllBytes(file)), StringComparison.Ordinal);
    }
}
