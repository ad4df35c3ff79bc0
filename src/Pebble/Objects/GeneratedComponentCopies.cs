using System.Collections.Concurrent;

namespace Pebble;

/// <summary>
/// Copy code written at build time for each component type of the engine and the game (by the
/// project's source generator, which registers it when its assembly loads). Copying a template makes
/// components and copies their members through it with no reflection; a type without it (one from
/// another assembly, a test's own) is copied by reflection as before.
/// </summary>
public static class GeneratedComponentCopies
{
    private static readonly ConcurrentDictionary<Type, ComponentCopier> Copiers = new();

    public static void Register(Type type, Func<Component> create, CopyComponentMembers copyMembers, Func<CopiedMember[]> members) =>
        Copiers[type] = new ComponentCopier(create, copyMembers, members);

    internal static ComponentCopier? Find(Type type) => Copiers.TryGetValue(type, out var copier) ? copier : null;

    /// <summary>The types that have generated copies.</summary>
    public static IEnumerable<Type> Types => Copiers.Keys;

    /// <summary>The members the generated copies of <paramref name="type"/> copy, in their order; null without generated copies.</summary>
    public static CopiedMember[]? MembersOf(Type type) => Find(type)?.Members();
}
