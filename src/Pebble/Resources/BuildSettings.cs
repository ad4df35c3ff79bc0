namespace Pebble;

/// <summary>A settings file shipped with the build: "key = value" lines, "#" comments, read once.</summary>
public sealed class BuildSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private BuildSettings(string file) => File = file;

    public string File { get; }
    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>Reads a settings file; a malformed line or a key given twice is an error naming the file and line.</summary>
    public static BuildSettings Load(string file)
    {
        var settings = new BuildSettings(file);
        var n = 0;
        foreach (var raw in System.IO.File.ReadLines(file))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var eq = line.IndexOf('=');
            if (eq <= 0) throw new FormatException($"{file}:{n}: expected 'key = value', found '{line}'");
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (!settings._values.TryAdd(key, value)) throw new FormatException($"{file}:{n}: '{key}' is set twice");
        }
        return settings;
    }

    /// <summary>The value of a setting the build must have; its absence is an error naming the file.</summary>
    public string Require(string key) =>
        _values.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"{File}: the setting '{key}' is missing");

    public string? Get(string key) => _values.GetValueOrDefault(key);

    /// <summary>
    /// A copy with some values replaced (a tester's command line). Only settings the file has can be
    /// replaced, so a mistyped key is an error naming it rather than a setting silently ignored.
    /// </summary>
    public BuildSettings WithOverrides(IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var copy = new BuildSettings(File);
        foreach (var (k, v) in _values) copy._values[k] = v;
        foreach (var (k, v) in overrides)
        {
            if (!copy._values.ContainsKey(k)) throw new KeyNotFoundException($"{File}: there is no setting '{k}' to override");
            copy._values[k] = v;
        }
        return copy;
    }
}
