namespace Pebble.Tests;

/// <summary>
/// Tests that boot an <see cref="App"/> share the process-wide <see cref="App.Current"/>, so they run
/// one at a time, as one collection. The other test classes boot no application, so this collection
/// runs beside them rather than after them all.
/// </summary>
[CollectionDefinition("App")]
public sealed class AppCollection;
