namespace Ward.Engine.Tests;

/// <summary>Tests that use static state (Prefs, Log sinks and counts, Resources.Root) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
