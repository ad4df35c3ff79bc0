namespace Pebble;

/// <summary>A scene member as generated copy code handles it: its name, and whether its value is copied as is.</summary>
public readonly record struct CopiedMember(string Name, bool CopiesAsIs);
