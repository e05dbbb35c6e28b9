namespace Ward.Desktop.Tests;

/// <summary>Tests that start the real window run one at a time: each renders with every core of the software GL.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
