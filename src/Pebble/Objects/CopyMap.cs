namespace Pebble;

/// <summary>
/// The originals of a tree being copied and their copies. A member's value goes through it: a
/// reference into the tree comes back as its copy, anything outside the tree comes back as it is.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    internal CopyMap() => Remap = Value;

    /// <summary>The same as <see cref="Value"/>, for <see cref="ICopyWithObjects.CopyWith"/>.</summary>
    internal Func<object?, object?> Remap { get; }

    internal void Add(object original, object copy) => _copies[original] = copy;

    internal bool TryGetCopy(object original, out object copy) => _copies.TryGetValue(original, out copy!);

    /// <summary>An object, component or transform: its copy where it is part of the tree, else itself.</summary>
    public T? Object<T>(T? value) where T : class =>
        value is not null && _copies.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>Any member value, re-pointed (and lists, arrays and records copied) the way <see cref="ObjectCloner"/> copies.</summary>
    public object? Value(object? value) => ObjectCloner.RemapValue(value, this);
}
