namespace Pebble;

/// <summary>
/// The build's scenes as files: the list in <c>Scenes/build.txt</c> under the assets folder, and
/// each scene read from its ".scene" file when it loads.
/// </summary>
/// <remarks>
/// The list has one scene per line in build-index order, "<c>name resource/path</c>", with "#"
/// comments; a name with spaces is quoted. Every listed scene file must exist.
/// </remarks>
public sealed class SceneFileSource : ISceneSource
{
    public const string BuildListPath = "Scenes/build.txt";

    private readonly ResourceStore _resources;
    private readonly ComponentRegistry _registry;
    private readonly List<SceneInfo> _scenes = new();

    /// <summary>Reads the build list now; also registers template loading on the store if nothing has yet.</summary>
    public SceneFileSource(ResourceStore resources, ComponentRegistry registry)
    {
        _resources = resources;
        _registry = registry;
        if (!resources.CanLoad(typeof(GameObject))) SceneFiles.RegisterTemplates(resources, registry);
        ReadBuildList();
    }

    public IReadOnlyList<SceneInfo> Scenes => _scenes;

    public IReadOnlyList<GameObject> Build(SceneInfo scene) => SceneFiles.ReadScene(_resources, _registry, scene.ResourcePath);

    private void ReadBuildList()
    {
        var file = Path.Combine(_resources.Root, BuildListPath);
        if (!File.Exists(file)) throw new SceneFileException(BuildListPath, 0, "the build's scene list is missing");
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        var lineNo = 0;
        foreach (var raw in File.ReadLines(file))
        {
            lineNo++;
            var at = new LineRef(BuildListPath, lineNo);
            if (!SceneText.TryContent(raw, at, out var indent, out var content)) continue;
            if (indent > 0) throw at.Error($"'{content}' is indented; the scene list has one '<name> <resource path>' per line");
            var pos = 0;
            var name = SceneText.NextToken(content, ref pos, at)!;
            var path = SceneText.NextToken(content, ref pos, at);
            var extra = SceneText.Rest(content, pos);
            if (path is null || extra.Length > 0) throw at.Error($"expected '<name> <resource path>', found '{content}'");
            if (name.Length == 0) throw at.Error("a scene name cannot be empty");
            if (firstLine.TryGetValue(name, out var first)) throw at.Error($"scene '{name}' is listed twice (first on line {first})");
            SceneBuilder.CheckResourcePath(path, at, "scene");
            if (_resources.FindFile(path, [SceneFiles.SceneExtension]) is null) throw at.Error($"scene file '{path}{SceneFiles.SceneExtension}' not found");
            firstLine[name] = lineNo;
            _scenes.Add(new SceneInfo(name, _scenes.Count, path));
        }
        if (_scenes.Count == 0) throw new SceneFileException(BuildListPath, 0, "the build's scene list names no scene");
    }
}
