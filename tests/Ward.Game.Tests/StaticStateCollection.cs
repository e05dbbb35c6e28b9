namespace Ward.Game.Tests;

/// <summary>Tests that use the preference store, singletons or log counts run one after the other.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
