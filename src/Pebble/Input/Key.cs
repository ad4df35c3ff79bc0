namespace Pebble;

/// <summary>The keys the engine and games read. The back key of a phone is <see cref="Escape"/>.</summary>
public enum Key
{
    None,
    Escape,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    Space,
    Enter,
    F11,
    LeftAlt,
    RightAlt,
}
