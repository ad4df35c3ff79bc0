namespace Pebble;

/// <summary>
/// Resources by path, as the game names them: "Audio/btn_clk" is a file under the assets folder
/// with one of the extensions its type accepts. Loads are cached; a missing file or one of the wrong
/// kind gives null, never an exception.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<Type, (string[] Extensions, Func<string, string, object?> Load)> _loaders = new();

    public ResourceStore(string root)
    {
        Root = System.IO.Path.GetFullPath(root);
        Register([".png"], static (res, file) => Sprite.ReadPngSize(file) is { } size ? new Sprite(res, file, size.Width, size.Height) : null);
        Register([".wav", ".ogg"], static (res, file) => AudioClip.LooksLikeSound(file) ? new AudioClip(res, file) : null);
    }

    /// <summary>The assets folder.</summary>
    public string Root { get; }

    /// <summary>Teaches the store a resource type: the file extensions it accepts and how to read one.</summary>
    public void Register<T>(string[] extensions, Func<string, string, T?> load) where T : class
        => _loaders[typeof(T)] = (extensions, (res, file) => load(res, file));

    /// <summary>The resource of type <typeparamref name="T"/> at this path, or null.</summary>
    public T? Load<T>(string resourcePath) where T : class => Load(typeof(T), resourcePath) as T;

    public object? Load(Type type, string resourcePath)
    {
        var key = (type, resourcePath);
        if (_cache.TryGetValue(key, out var cached)) return cached;
        object? loaded = null;
        if (_loaders.TryGetValue(type, out var loader) && FindFile(resourcePath, loader.Extensions) is { } file)
        {
            try { loaded = loader.Load(resourcePath, file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { loaded = null; }
        }
        _cache[key] = loaded;
        return loaded;
    }

    public bool CanLoad(Type type) => _loaders.ContainsKey(type);

    /// <summary>The file behind a resource path, or null. Paths never leave the assets folder.</summary>
    public string? FindFile(string resourcePath, IEnumerable<string> extensions)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || resourcePath.Contains("..") || System.IO.Path.IsPathRooted(resourcePath)) return null;
        // No file is named with a control character, and a NUL would make the path calls throw.
        if (OneLine.NeedsEscaping(resourcePath)) return null;
        foreach (var ext in extensions)
        {
            var file = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, resourcePath + ext));
            if (file.StartsWith(Root, StringComparison.Ordinal) && File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Forgets cached resources, so the next load reads them again and unused ones can be freed.</summary>
    public void UnloadUnused() => _cache.Clear();
}
