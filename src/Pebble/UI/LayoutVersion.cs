namespace Pebble;

/// <summary>
/// A count that moves whenever a UI layout the pointer pass worked out may have changed: a transform
/// whose values a layout read moved, turned or scaled (see <see cref="UiLayout.ChildSpace"/>), a rect
/// transform changed, or a canvas's size, camera or sorting order changed. With
/// <see cref="TreeVersion"/> (objects on and off, targets added or removed) it tells when a raycast
/// at the same point would find something else.
/// </summary>
/// <remarks>One count for every application, like <see cref="TreeVersion"/>: a change in one costs the others a raycast, never a wrong answer.</remarks>
internal static class LayoutVersion
{
    public static int Value { get; private set; }

    public static void Changed() => Value++;
}
