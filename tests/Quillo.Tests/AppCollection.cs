namespace Quillo.Tests;

/// <summary>
/// Tests that boot an application share the process-wide current application and the game's
/// class-wide slots, so they run one at a time, as one collection. The other test classes boot no
/// application (they are pure, or run the game as a child process), so this collection runs beside
/// them rather than after them all.
/// </summary>
[CollectionDefinition("App")]
public sealed class AppCollection;
