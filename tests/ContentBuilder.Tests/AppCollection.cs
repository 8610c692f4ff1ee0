namespace ContentBuilder.Tests;

/// <summary>Tests that start an app share this collection: one app per process at a time.</summary>
[CollectionDefinition("App", DisableParallelization = true)]
public sealed class AppCollection;
