namespace Ward.Bench;

/// <summary>Where the benchmarks find the repository's files, wherever BenchmarkDotNet builds and runs them.</summary>
internal static class BenchPaths
{
    /// <summary>The folder holding Ward.sln, found upwards from the running program (or the working folder).</summary>
    public static string RepoRoot { get; } = FindRoot();

    public static string Content => Path.Combine(RepoRoot, "content");

    /// <summary>The shipped hospital once it exists; the game tests' small hospital until then.</summary>
    public static string HospitalScene
    {
        get
        {
            var shipped = Path.Combine(Content, "scenes", "hospital.scene.json");
            return File.Exists(shipped) ? shipped : FixtureScene;
        }
    }

    public static string FixtureScene => Path.Combine(RepoRoot, "tests", "Ward.Game.Tests", "Fixtures", "hospital.scene.json");

    private static string FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Ward.sln"))) return dir.FullName;
        throw new InvalidOperationException("Ward.sln not found above " + AppContext.BaseDirectory);
    }
}
