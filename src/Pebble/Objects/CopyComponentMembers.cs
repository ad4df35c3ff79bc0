namespace Pebble;

/// <summary>Copies the scene members of <paramref name="from"/> onto <paramref name="to"/>, a new instance of the same type.</summary>
public delegate void CopyComponentMembers(Component from, Component to, CopyMap map);
