namespace Ward.Desktop.Tests;

/// <summary>Tests that touch process-wide state (preferences, the log) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
