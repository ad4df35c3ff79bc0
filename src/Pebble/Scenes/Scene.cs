/*
 * Keeps the root objects of one running scene in order and calls TreeVersion.Changed() after root
 * edits made through AddRoot and RemoveRoot.
 */
namespace Pebble;

/// <summary>The running scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(App app, string name, int buildIndex)
    {
        App = app;
        Name = name;
        BuildIndex = buildIndex;
    }

    public App App { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject obj)
    {
        // A root already listed keeps its place, so IndexOfRoot stays stable on a repeated add;
        // the version still changes.
        if (!_roots.Contains(obj)) _roots.Add(obj);
        TreeVersion.Changed();
    }

    internal void RemoveRoot(GameObject obj)
    {
        _roots.Remove(obj);
        TreeVersion.Changed();
    }
    internal int IndexOfRoot(GameObject obj) => _roots.IndexOf(obj);

    public override string ToString() => $"Scene '{Name}' (#{BuildIndex})";
}
