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
}
