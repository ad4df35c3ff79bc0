namespace Pebble;

/// <summary>Scenes built by code instead of files: for tests, benchmarks and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<SceneInfo> _scenes = new();
    private readonly Dictionary<string, Func<IReadOnlyList<GameObject>>> _builders = new();

    public IReadOnlyList<SceneInfo> Scenes => _scenes;

    /// <summary>Adds a scene at the next build index; <paramref name="build"/> makes its root objects each time it loads.</summary>
    public SceneInfo Add(string name, Func<IReadOnlyList<GameObject>> build)
    {
        var info = new SceneInfo(name, _scenes.Count, "code:" + name);
        _scenes.Add(info);
        _builders[name] = build;
        return info;
    }

    public IReadOnlyList<GameObject> Build(SceneInfo scene) => _builders[scene.Name]();
}
