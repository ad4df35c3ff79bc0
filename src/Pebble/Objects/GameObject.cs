using System.Numerics;

namespace Pebble;

/// <summary>
/// A node of an object tree: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// </summary>
/// <remarks>
/// An object either belongs to the running scene (it gets the component lifecycle) or to a
/// template (a resource that is only ever copied, never run). <see cref="Scene"/> tells which.
/// </remarks>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    private string _name;
    private string _tag = Untagged;

    public GameObject(string name = "GameObject")
    {
        _name = name;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            TreeVersion.Changed();
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            TreeVersion.Changed();
        }
    }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object runs in, or null for objects of a template.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The object's own flag, regardless of its parents.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active: only such objects run, draw and can be found.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Slash-separated names from the root, as scene files refer to objects.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var now = _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            TreeVersion.Changed();
            Scene?.App.OnActiveChanged(this, now);
        }
        // Indexed: switching panels on and off as a list scrolls must not allocate an enumerator each time.
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    internal void OnParentChanged(Scene? newScene)
    {
        if (newScene != Scene) SetSceneRecursive(newScene);
        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        TreeVersion.Changed();
        Scene?.App.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        TreeVersion.Changed();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>First component of the type on this object or below it, depth first; inactive objects included when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    // ---- the running application's object services, for game code ----

    /// <summary>The active object with this exact name in the running scene, or null.</summary>
    public static GameObject? Find(string name) => App.Current.FindActive(name);

    /// <summary>An active object with this exact tag in the running scene, or null.</summary>
    public static GameObject? FindWithTag(string tag) => App.Current.FindActiveWithTag(tag);

    /// <summary>An enabled component of this type on an active object of the running scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => App.Current.FindObjectOfType<T>();

    /// <summary>Copies an object or template into the running scene (see <see cref="App.Instantiate"/>).</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, float rotation, Transform? parent = null)
        => App.Current.Instantiate(original, position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform? parent = null)
        => App.Current.Instantiate(original, parent);

    /// <summary>Destroys at the end of this frame, or <paramref name="delay"/> seconds of game time later.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => App.Current.Destroy(obj, delay);

    /// <summary>Destroys now, in the middle of the frame: destroyed steps run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj) => App.Current.DestroyNow(obj);

    internal void MarkDestroyedRecursive(List<Component> destroyedComponents)
    {
        foreach (var child in Transform.Children) child.GameObject.MarkDestroyedRecursive(destroyedComponents);
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            destroyedComponents.Add(c);
        }
        IsDestroyed = true;
    }

    public override string ToString() => $"GameObject '{Path}'";
}
