using System.Collections;
using System.Collections.Concurrent;

namespace Pebble;

/// <summary>A field value that must be copied (not shared) when its component is copied, re-pointing what it refers to.</summary>
public interface ICopyWithObjects
{
    /// <summary>A copy in which every object reference went through <paramref name="remap"/>.</summary>
    object CopyWith(Func<object?, object?> remap);
}

/// <summary>
/// Deep copy of an object tree: objects, transforms, components and their scene members. A reference
/// to an object or component inside the copied tree points to its copy; anything outside (resources,
/// other scene objects) is shared. Lists, arrays and <see cref="SceneRecordAttribute"/> records are
/// copied, their elements and members re-pointed the same way.
/// </summary>
public static class ObjectCloner
{
    public static GameObject Clone(GameObject original) => Clone(original, useGeneratedCopies: true);

    /// <summary>The copy, made through the generated copy code where its types have it, or all by reflection.</summary>
    internal static GameObject Clone(GameObject original, bool useGeneratedCopies)
    {
        var map = new CopyMap();
        var pairs = new List<(Component From, Component To, ComponentCopier? Copier)>();
        var root = CopyTree(original, map, pairs, useGeneratedCopies);
        foreach (var (from, to, copier) in pairs)
        {
            to.Enabled = from.Enabled;
            if (copier is not null)
            {
                copier.CopyMembers(from, to, map);
                continue;
            }
            CopyMembers(from, to, map);
        }
        return root;
    }

    // The reflective copy of a component's or a record's scene members onto a new instance of its type.
    private static void CopyMembers(object from, object to, CopyMap map)
    {
        var members = ComponentTypeInfo.Of(from.GetType()).Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            m.Set(to, m.CopiesAsIs ? m.Get(from) : RemapValue(m.Get(from), map));
        }
    }

    private static GameObject CopyTree(GameObject src, CopyMap map, List<(Component, Component, ComponentCopier?)> pairs, bool useGeneratedCopies)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag };
        dst.SetActive(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copier = useGeneratedCopies ? GeneratedComponentCopies.Find(c.GetType()) : null;
            var copy = copier is not null ? copier.Create() : (Component)Activator.CreateInstance(c.GetType())!;
            dst.AddComponent(copy);
            map.Add(c, copy);
            pairs.Add((c, copy, copier));
        }
        foreach (var child in src.Transform.Children)
            dst.Transform.AttachWhileBuilding(CopyTree(child.GameObject, map, pairs, useGeneratedCopies).Transform);
        return dst;
    }

    internal static object? RemapValue(object? v, CopyMap map)
    {
        switch (v)
        {
            case null:
                return null;
            case GameObject or Component or Transform:
                return map.TryGetCopy(v, out var mapped) ? mapped : v;
            case ICopyWithObjects copyable:
                return copyable.CopyWith(map.Remap);
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(RemapValue(array.GetValue(i), map), i);
                return copy;
        }
        switch (KindOf(v.GetType()))
        {
            case CopyKind.List:
                var list = (IList)v;
                var newList = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) newList.Add(RemapValue(item, map));
                return newList;
            case CopyKind.Record:
                var record = Activator.CreateInstance(v.GetType(), nonPublic: true)!;
                CopyMembers(v, record, map);
                return record;
            default:
                return v;
        }
    }

    private enum CopyKind { Shared, List, Record }

    // Every member value of every copied component comes through here (numbers, strings, colours
    // mostly), so what its type asks for is worked out once per type: reading the type's
    // attributes for each value cost a few per cent of a level's play and a tenth of its loading.
    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();

    private static CopyKind KindOf(Type type) => Kinds.GetOrAdd(type, static t =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? CopyKind.List
        : t.IsDefined(typeof(SceneRecordAttribute), inherit: false) ? CopyKind.Record
        : CopyKind.Shared);
}
