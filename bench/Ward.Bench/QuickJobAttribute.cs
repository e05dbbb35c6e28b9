using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Ward.Bench;

/// <summary>
/// The suite's job: one process, 3 warm-up and 5 measured iterations of about 0.25 s each, so the whole suite
/// runs in a few minutes. Warm-up is long enough for the frame code to reach its optimised tier.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class QuickJobAttribute : Attribute, IConfigSource
{
    public QuickJobAttribute() =>
        Config = ManualConfig.CreateEmpty().AddJob(Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(5)
            .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(250))
            .WithId("Quick"));

    public IConfig Config { get; }
}
