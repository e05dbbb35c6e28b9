namespace Ward.Engine.Tests;

/// <summary>Tests that touch process-wide state (the log, preferences, the audio engine) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
