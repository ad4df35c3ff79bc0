using System.Diagnostics.CodeAnalysis;

namespace Pebble;

/// <summary>
/// Base of everything that lives in an object tree: game objects and their components.
/// </summary>
/// <remarks>
/// A destroyed object stays a valid C# reference (class-wide slots keep pointing at it), so
/// "is this slot empty?" must never be written as a plain null test. <see cref="IsNullOrDestroyed"/>
/// is the one test that every such slot uses.
/// </remarks>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed; it never becomes false again.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            TreeVersion.Changed();
        }
    }
    private bool _destroyed;

    /// <summary>
    /// The engine's emptiness rule: a slot is empty when it holds nothing or holds an object
    /// that has been destroyed (for example with the scene it belonged to).
    /// </summary>
    public static bool IsNullOrDestroyed([NotNullWhen(false)] EngineObject? obj) => obj is null || obj.IsDestroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>The object is there and not destroyed: the opposite of <see cref="EngineObject.IsNullOrDestroyed"/>.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => !EngineObject.IsNullOrDestroyed(obj);
}
