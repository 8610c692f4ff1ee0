namespace Zeduvaviv.Server.Tests;

/// <summary>Tests that start the program's app share this collection: one app per process at a time.</summary>
[CollectionDefinition("App", DisableParallelization = true)]
public sealed class AppCollection;
