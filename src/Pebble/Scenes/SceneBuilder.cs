/*
 * Builds the object tree of one file in two passes. BuildScene and BuildTemplate read the text
 * into nodes, and BuildNode walks them, creating objects, cloning templates and adding components;
 * object fields such as position are applied at once, but component fields are only queued in
 * _fields. Finish then binds the queue, when every path in the file can be resolved, and refreshes
 * the active state from the roots. Each file gets its own builder, so paths stay within that file,
 * while t_loading is shared by nested template loads on the same thread to detect loops.
 */
using System.Numerics;
using System.Reflection;

namespace Pebble;

/// <summary>
/// Turns the lines of one scene or template file into objects: first the whole tree (objects,
/// template copies, components), then every component field, so references may point forward.
/// </summary>
internal sealed partial class SceneBuilder
{
    // Templates being read on this thread, innermost last: a copy of one of them is a loop, while a
    // reference to one (a spawner that spawns itself) points at its root once that exists.
    [ThreadStatic] private static List<LoadingTemplate>? t_loading;

    private readonly ResourceStore _resources;
    private readonly ComponentRegistry _registry;
    private readonly string _file;
    /// <summary>
    /// Searched by ResolvePath, so it must be complete before Finish runs.
    /// </summary>
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// Filled by QueueFields during the tree pass and bound in file order by Finish.
    /// </summary>
    private readonly List<FieldBinding> _fields = new();

    private SceneBuilder(ResourceStore resources, ComponentRegistry registry, string file)
    {
        _resources = resources;
        _registry = registry;
        _file = file;
    }

    /// <summary>The root objects of a scene file; <paramref name="file"/> is its path relative to the assets folder.</summary>
    public static List<GameObject> BuildScene(ResourceStore resources, ComponentRegistry registry, string file, string text)
    {
        var b = new SceneBuilder(resources, registry, file);
        foreach (var node in SceneFileReader.Read(text, file)) b._roots.Add(b.BuildNode(node, null));
        b.Finish();
        return b._roots;
    }

    /// <summary>The root object of a template file.</summary>
    public static GameObject BuildTemplate(ResourceStore resources, ComponentRegistry registry, string resourcePath, string file, string text)
    {
        // Created on first use because each thread starts with its own null list.
        var loading = t_loading ??= new List<LoadingTemplate>();
        var entry = new LoadingTemplate(resourcePath);
        // Listed before the file is read, so that a template loaded further down that copies this
        // one is caught instead of recursing without end.
        loading.Add(entry);
        try
        {
            var b = new SceneBuilder(resources, registry, file);
            var nodes = SceneFileReader.Read(text, file);
            if (nodes.Count == 0) throw new LineRef(file, 1).Error("a template holds exactly one root object; this file has none");
            if (nodes.Count > 1) throw b.At(nodes[1]).Error($"a template holds exactly one root object; '{nodes[1].Head}' is a second root");
            if (nodes[0].Kind != SceneNodeKind.Object) throw b.At(nodes[0]).Error($"a template's root must be an 'object', not a copy of '{nodes[0].Head}'");
            var root = b.BuildObject(nodes[0], null);
            b._roots.Add(root);
            // Set between the two passes: Finish may meet a field that refers to this same
            // template, and LoadTemplate can answer it only once Root is known.
            entry.Root = root;
            b.Finish();
            return root;
        }
        finally
        {
            // Runs on errors too; an entry left behind would make the next load of this template
            // on the thread look like a loop.
            loading.Remove(entry);
        }
    }

    private LineRef At(SceneNode node) => new(_file, node.Line);

    private GameObject BuildNode(SceneNode node, Transform? parent) =>
        node.Kind == SceneNodeKind.Object ? BuildObject(node, parent) : BuildCopy(node, parent);

    private GameObject BuildObject(SceneNode node, Transform? parent)
    {
        var go = new GameObject(node.Head);
        // Attached before its children are built, so the tree grows from the root down.
        parent?.AttachWhileBuilding(go.Transform);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var child in node.Children)
        {
            switch (child.Kind)
            {
                case SceneNodeKind.Field: ApplyObjectField(go, child, seen, isCopy: false); break;
                case SceneNodeKind.Component: AddComponent(go, child); break;
                default: BuildNode(child, go.Transform); break;
            }
        }
        return go;
    }

    private GameObject BuildCopy(SceneNode node, Transform? parent)
    {
        var at = At(node);
        var original = LoadTemplate(node.Head, at, forCopy: true) ?? throw at.Error($"template '{node.Head}' not found");
        // The file's changes go to the clone, since the loaded template may be the source of other
        // copies and the target of references.
        var copy = ObjectCloner.Clone(original);
        parent?.AttachWhileBuilding(copy.Transform);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var child in node.Children)
        {
            if (child.Kind == SceneNodeKind.Field) ApplyObjectField(copy, child, seen, isCopy: true);
            else if (child.Kind == SceneNodeKind.Component) OverrideComponent(copy, node.Head, child, seen);
            else BuildNode(child, copy.Transform);
        }
        return copy;
    }

    /// <summary>
    /// Checks the templates still being read before asking the store. If template A holds a field
    /// naming A, its root is returned; if A holds a copy of A, this throws. It also throws when A
    /// copies B and B refers back to A, because B is finished while A's tree is still being built
    /// and has no Root yet.
    /// </summary>
    private GameObject? LoadTemplate(string path, LineRef at, bool forCopy)
    {
        CheckResourcePath(path, at, "template");
        if (t_loading is { } loading)
        {
            foreach (var entry in loading)
            {
                if (entry.Path != path) continue;
                if (!forCopy && entry.Root is not null) return entry.Root;
                throw at.Error($"template '{path}' includes itself, directly or through other templates");
            }
        }
        return _resources.Load<GameObject>(path);
    }

    /// <summary>A resource path holds no control character: a NUL or a line break is a broken file, not a name.</summary>
    internal static void CheckResourcePath(string path, LineRef at, string what)
    {
        if (OneLine.NeedsEscaping(path)) throw at.Error($"{what} path '{OneLine.Escape(path)}' holds a control character");
    }

    /// <summary>
    /// Applies a field at once, as its value needs no other object. A name is accepted only on a
    /// copy; on a plain object it falls through to the unknown-field error, because the object's
    /// own line already names it.
    /// </summary>
    private void ApplyObjectField(GameObject go, SceneNode field, Dictionary<string, int> seen, bool isCopy)
    {
        var at = At(field);
        var key = field.Head;
        CheckOnce(key, field, seen);
        var value = SingleValue(field);
        switch (key)
        {
            case "name" when isCopy:
                var name = SceneText.Unquote(value, at);
                SceneFileReader.CheckObjectName(name, at);
                go.Name = name;
                break;
            case "tag":
                var tag = SceneText.Unquote(value, at);
                if (tag.Length == 0) throw at.Error("tag: a tag cannot be empty");
                go.Tag = tag;
                break;
            case "active":
                go.SetActive(ParseBool(value, at, key));
                break;
            case "position":
                var p = ParseFloats(value, 2, 3, at, key, "'x y' or 'x y z'");
                // Two numbers leave z at 0, so "3 4" is (3, 4, 0).
                go.Transform.LocalPosition = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f);
                break;
            case "rotation":
                var r = ParseFloats(value, 1, 3, at, key, "degrees about z, or 'x y z'");
                // ParseFloats accepts one to three values, but two angles would be unclear, so
                // they are refused here. A single "90" turns about z only.
                if (r.Length == 2) throw at.Error($"rotation: expected degrees about z, or 'x y z', found '{value}'");
                go.Transform.LocalEulerAngles = r.Length == 1 ? new Vector3(0f, 0f, r[0]) : new Vector3(r[0], r[1], r[2]);
                break;
            case "scale":
                var s = ParseFloats(value, 2, 3, at, key, "'x y' or 'x y z'");
                // The missing z is 1 here, not 0 as for position, because a zero scale would
                // flatten the object.
                go.Transform.LocalScale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1f);
                break;
            default:
                throw at.Error(isCopy
                    ? $"unknown field '{key}' on a template copy; it takes name, tag, active, position, rotation and scale"
                    : $"unknown field '{key}' on an object; it takes tag, active, position, rotation and scale");
        }
    }

    private void AddComponent(GameObject go, SceneNode node)
    {
        var type = FindComponentType(node.Head, At(node));
        Component component;
        // An exception thrown by the component's constructor arrives wrapped by reflection; its
        // inner message is reported with the line of the component.
        try { component = go.AddComponent(type); }
        catch (TargetInvocationException e) { throw At(node).Error($"creating {type.Name} failed: {e.InnerException?.Message}"); }
        QueueFields(component, node);
    }

    /// <summary>The component's field lines, bound once the whole tree exists.</summary>
    private void QueueFields(Component component, SceneNode node)
    {
        // Field names are checked now and values later, so an unknown field is reported before any
        // value in this file is bound.
        var type = component.GetType();
        var info = ComponentTypeInfo.Of(type);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var field in node.Children)
        {
            // Stays null for "enabled", which Bind sets through the Enabled property instead of a
            // looked-up member.
            SceneMember? member = null;
            if (field.Head != "enabled")
                member = info.FindMember(field.Head) ?? throw At(field).Error($"unknown field '{field.Head}' on {type.Name}");
            // "speed" and "Speed" name the same member, so they count as the same field.
            CheckOnce(member?.Name ?? "enabled", field, seen);
            _fields.Add(new FieldBinding(field, component, member));
        }
    }

    /// <summary>
    /// Sets fields of a component the copy already has (the first of its type on the copy's root), so
    /// one template can be placed with different values: a faster swing, a later first ball.
    /// </summary>
    private void OverrideComponent(GameObject copy, string template, SceneNode node, Dictionary<string, int> seen)
    {
        var type = FindComponentType(node.Head, At(node));
        // The copy's object fields share this dictionary; the "component " prefix keeps a type
        // name from clashing with a field such as tag.
        if (seen.TryGetValue("component " + type.Name, out var first))
            throw At(node).Error($"component {type.Name} is set twice on this copy (first on line {first})");
        seen["component " + type.Name] = node.Line;
        var component = copy.GetComponent(type)
            ?? throw At(node).Error($"template '{template}' has no {type.Name} on its root object to set fields on; add the component in the template");
        // The template's own values were bound when it was loaded, so these later bindings
        // override them on this copy alone.
        QueueFields(component, node);
    }

    private Type FindComponentType(string name, LineRef at)
    {
        // Asks for the whole list rather than TryFind, which cannot tell an unknown name from an
        // ambiguous one.
        var types = _registry.TypesNamed(name);
        if (types.Count == 1) return types[0];
        if (types.Count == 0) throw at.Error($"unknown component type '{name}'");
        var names = new string[types.Count];
        for (var i = 0; i < names.Length; i++) names[i] = types[i].FullName ?? types[i].Name;
        throw at.Error($"component type '{name}' is ambiguous: {string.Join(", ", names)}");
    }

    /// <summary>
    /// The key is what must be unique and may differ from the spelling in the file; the message
    /// shows the spelling used and the line of the first setting.
    /// </summary>
    private void CheckOnce(string key, SceneNode field, Dictionary<string, int> seen)
    {
        if (seen.TryGetValue(key, out var first)) throw At(field).Error($"duplicate field '{field.Head}' (already set on line {first})");
        seen[key] = field.Line;
    }

    private string SingleValue(SceneNode field)
    {
        if (field.Value.Length > 0) return field.Value;
        throw At(field).Error(field.Children.Count > 0
            ? $"{field.Head}: takes one value on its own line, not a list"
            : $"field '{field.Head}' has no value");
    }

    private void Finish()
    {
        // Binding comes after the tree pass, so a field on the first object may refer to the last
        // one.
        foreach (var f in _fields) Bind(f);
        foreach (var root in _roots) root.RefreshActiveInHierarchy();
    }

    private void Bind(FieldBinding f)
    {
        var at = At(f.Field);
        if (f.Member is null)
        {
            f.Target.Enabled = ParseBool(SingleValue(f.Field), at, "enabled");
            return;
        }
        // The present value is read first so that ParseField can extend an existing event.
        var value = ParseField(f.Member.Type, f.Field, f.Member.Get(f.Target));
        try { f.Member.Set(f.Target, value); }
        catch (TargetInvocationException e) { throw at.Error($"{f.Field.Head}: {e.InnerException?.Message}"); }
    }

    private sealed class LoadingTemplate(string path)
    {
        public string Path { get; } = path;
        /// <summary>
        /// Null while the template's tree is being built; LoadTemplate takes that to mean it cannot
        /// be referred to yet.
        /// </summary>
        public GameObject? Root { get; set; }
    }

    /// <summary>
    /// Keeps the node itself, so that an error found during binding can still name the right line.
    /// </summary>
    private readonly record struct FieldBinding(SceneNode Field, Component Target, SceneMember? Member);
}
