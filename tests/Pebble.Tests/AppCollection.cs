namespace Pebble.Tests;

/// <summary>Tests that boot an <see cref="App"/> share the process-wide <see cref="App.Current"/>, so they run one at a time.</summary>
[CollectionDefinition("App", DisableParallelization = true)]
public sealed class AppCollection;
