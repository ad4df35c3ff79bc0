using System.Collections.Concurrent;
using System.Reflection;

namespace Pebble;

/// <summary>
/// Copy code written at build time for each component type of the engine and the game (by the
/// project's source generator, which registers its assembly's code when the assembly loads).
/// Copying a template makes components and copies their members through it with no reflection; a
/// type without it (one from another assembly, a test's own) is copied by reflection as before.
/// </summary>
public static class GeneratedComponentCopies
{
    private sealed record Source(Func<string, ComponentCopier?> Find, Func<string[]> TypeNames);

    private static readonly ConcurrentDictionary<Assembly, Source> Sources = new();

    // Null for a type without generated code, so that it is asked for once.
    private static readonly ConcurrentDictionary<Type, ComponentCopier?> Found = new();

    /// <summary>An assembly's generated copies: <paramref name="find"/> gives a type's copier by its full name.</summary>
    public static void Register(Assembly assembly, Func<string, ComponentCopier?> find, Func<string[]> typeNames) =>
        Sources[assembly] = new Source(find, typeNames);

    // An instance of the type exists, so its assembly has been initialised and has registered
    // itself before the first look here.
    internal static ComponentCopier? Find(Type type) =>
        Found.GetOrAdd(type, static t => t.FullName is { } name && Sources.TryGetValue(t.Assembly, out var source) ? source.Find(name) : null);

    /// <summary>The types of <paramref name="assembly"/> that have generated copies.</summary>
    public static IEnumerable<Type> TypesOf(Assembly assembly) =>
        Sources.TryGetValue(assembly, out var source) ? source.TypeNames().Select(n => assembly.GetType(n, throwOnError: true)!) : [];

    /// <summary>The members the generated copies of <paramref name="type"/> copy, in their order; null without generated copies.</summary>
    public static CopiedMember[]? MembersOf(Type type) => Find(type)?.Members();
}
