using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pebble;

/// <summary>
/// Component types that scene files may name, by simple class name ("AudioSource", "cameraMovement").
/// The host fills it once at start with the engine's assembly and the game's.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    public ComponentRegistry() { }

    public ComponentRegistry(params IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>Adds every concrete component type of the assembly that has a parameterless constructor.</summary>
    public ComponentRegistry Add(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return this;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t is not null && IsUsable(t)) AddType(t);
        return this;
    }

    /// <summary>Adds one component type.</summary>
    public ComponentRegistry Add(Type type)
    {
        if (!IsUsable(type)) throw new ArgumentException($"{type.FullName} is not a concrete component type with a parameterless constructor.", nameof(type));
        AddType(type);
        return this;
    }

    /// <summary>Every registered type with this simple name: none, one, or several (an ambiguous name).</summary>
    public IReadOnlyList<Type> TypesNamed(string name) => _byName.TryGetValue(name, out var list) ? list : [];

    /// <summary>The one type with this simple name; false when there is none or more than one.</summary>
    public bool TryFind(string name, [NotNullWhen(true)] out Type? type)
    {
        type = _byName.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
        return type is not null;
    }

    private void AddType(Type t)
    {
        if (!_byName.TryGetValue(t.Name, out var list)) _byName[t.Name] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    private static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is not null;
}
