namespace Pebble;

/// <summary>
/// The persisted preference store: string keys, case-sensitive, each holding a 32-bit integer or a
/// string. A key never written reads 0 or "". There is no delete and no presence test; every write
/// is durable when the call returns.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);

    /// <summary>Every stored key with its value (an int or a string), in key order; for tools and testers.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();
}

/// <summary>A store that lives only as long as the process: for tests and for a profile that cannot be opened.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetString(string key, string value) => _values[key] = value ?? "";

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
        => _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();

    public void Dispose() { }
}

/// <summary>Game-facing preference store of the running application.</summary>
public static class Prefs
{
    private static IPreferenceStore Store => App.Current.Preferences;

    public static int GetInt(string key) => Store.GetInt(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key) => Store.GetString(key);
    public static void SetString(string key, string value) => Store.SetString(key, value);
}
