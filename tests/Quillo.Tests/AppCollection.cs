namespace Quillo.Tests;

/// <summary>Tests that boot an application share the process-wide current application and the game's class-wide slots, so they run one at a time.</summary>
[CollectionDefinition("App", DisableParallelization = true)]
public sealed class AppCollection;
