using System.Collections.Concurrent;
using System.Reflection;

namespace Pebble;

/// <summary>Marks a non-public field that scene files may set and that copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>Marks a public field that scene files must not set and copies do not carry over.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInSceneAttribute : Attribute;

/// <summary>
/// What the engine knows about a component type, worked out once: which lifecycle steps it
/// overrides (only those put it on the per-frame lists) and which members scene files set.
/// </summary>
public sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.OnFixedUpdate));
        HasCollision = Overrides(type, nameof(Component.OnCollision));
        HasTrigger = Overrides(type, nameof(Component.OnTrigger));
        Order = type.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;
        var members = new List<SceneMember>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotInSceneAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) members.Add(new SceneMember(f));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotInSceneAttribute))) continue;
                if (p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true) members.Add(new SceneMember(p));
            }
        }
        Members = members;
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    public Type Type { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasCollision { get; }
    public bool HasTrigger { get; }

    /// <summary>The type's place in each pass of the frame (<see cref="UpdateOrderAttribute"/>); 0 without the attribute.</summary>
    public int Order { get; }

    /// <summary>Members a scene file may set, in declaration order (most derived type first).</summary>
    public IReadOnlyList<SceneMember> Members { get; }

    /// <summary>The member a file names: exact name first, then the same name with its first letter in the other case.</summary>
    public SceneMember? FindMember(string name)
    {
        foreach (var m in Members) if (m.Name == name) return m;
        if (name.Length == 0) return null;
        var flipped = (char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) : char.ToUpperInvariant(name[0])) + name[1..];
        foreach (var m in Members) if (m.Name == flipped) return m;
        return null;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A field or property of a component that scene files set and copies carry over.</summary>
public sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SceneMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        CopiesAsIs = HoldsOnlyPlainValues(Type);
    }

    internal SceneMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        CopiesAsIs = HoldsOnlyPlainValues(Type);
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>
    /// Whether every value this member can hold is copied as it is (a string, or a struct that is
    /// neither a scene record nor re-points objects): copies then skip the look at the value's type.
    /// </summary>
    public bool CopiesAsIs { get; }

    // A struct's boxed value has exactly the declared type, and string is sealed, so the declared
    // type says all a copy would learn from the value itself.
    private static bool HoldsOnlyPlainValues(Type type) =>
        type == typeof(string)
        || (type.IsValueType
            && Nullable.GetUnderlyingType(type) is null
            && !typeof(ICopyWithObjects).IsAssignableFrom(type)
            && !type.IsDefined(typeof(SceneRecordAttribute), inherit: false));

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
