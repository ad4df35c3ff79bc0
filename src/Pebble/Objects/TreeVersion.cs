namespace Pebble;

/// <summary>
/// A count that moves whenever an object tree changes in a way a lookup or the physics bodies could
/// notice: an object joins or leaves a tree or a scene, is renamed or retagged, turns on or off in
/// its hierarchy, a component is added, enabled, disabled or destroyed, or a graphic starts or stops
/// taking pointer events. Work that depends only on
/// those things (a search by name, turning bodies on and off) is done again only after it moved.
/// </summary>
/// <remarks>
/// One count for every application: a change in one makes the others look again, which costs a
/// search, never a wrong answer. It needs no lock: trees change on the main thread, and during the
/// start on one worker that builds the game while the main thread opens the window and touches no tree.
/// </remarks>
internal static class TreeVersion
{
    public static int Value { get; private set; }

    public static void Changed() => Value++;
}
