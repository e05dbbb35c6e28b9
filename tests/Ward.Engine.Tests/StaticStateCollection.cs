namespace Ward.Engine.Tests;

/// <summary>Tests that touch static state (preferences, input, screen, log counts) run one after another.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
