namespace Ward.Engine.Tests;

/// <summary>Tests that touch process-wide state (preferences, the log, Resources.Root, the audio engine) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
