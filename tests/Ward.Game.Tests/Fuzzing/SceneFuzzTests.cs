using Ward.Engine.Platform;
using Ward.Engine.Scene.Files;
using Ward.Game.Hospital;

namespace Ward.Game.Tests.Fuzzing;

/// <summary>
/// The scene loader's check answers any text with a list of problems, each naming the file and one
/// line long, and never throws: mutations of the test hospital (and of the shipped one when present)
/// give unknown components, wrong field types, dangling references, cycles and broken JSON.
/// </summary>
[Collection("Static state")]
[Trait("Category", "Fuzz")]
public sealed class SceneFuzzTests
{
    private const string FileName = "fuzzed.scene.json";

    [Fact]
    public void Checking_any_scene_text_lists_problems_and_never_throws()
    {
        ComponentTypes.Register(typeof(HospitalRoom).Assembly);
        var samples = new List<string>
        {
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures/hospital.scene.json")),
            """{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "BoxCollider", "fields": { "size": [1, 2, 3] } } ] }, { "id": "b", "parent": "a" } ] }""",
        };
        var shipped = Path.Combine(Resources.Root, "scenes", "hospital.scene.json");
        if (File.Exists(shipped)) samples.Add(File.ReadAllText(shipped));

        var fuzzer = new Fuzzer(2001, samples,
            ["{\"ref\": \"nowhere\"}", "{\"template\": \"Nope\"}", "\"parent\": \"a\",", "\"type\": \"NoSuchThing\"", "\"fields\": {\"x\": 1},",
             "null", "[", "]", "{", "}", "1e999", "\"format\": 2,", "\"id\": \"a\",", "\"components\": [],"], json: true);
        var invalid = 0;
        var iterations = Fuzzer.Iterations(400);
        fuzzer.Run(iterations, text =>
        {
            var check = SceneLoader.CheckText(text, FileName);
            if (!check.IsValid) invalid++;
            foreach (var problem in check.Problems)
            {
                Assert.Equal(FileName, problem.File);
                Assert.False(string.IsNullOrWhiteSpace(problem.Message));
                var line = problem.ToString();
                Assert.False(line.Any(char.IsControl), line);
            }
        });
        // The mutations must reach the checks, not only the JSON parser.
        Assert.InRange(invalid, 1, iterations);
    }
}
