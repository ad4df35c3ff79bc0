namespace Pebble;

/// <summary>
/// A store that lives only as long as the process: for tests, and for a profile that cannot be read.
/// Nothing it holds is on disk, so <see cref="IsSaved"/> is false for every key it was given.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceCache _cache = new();

    public int GetInt(string key) => _cache.GetInt(key);
    public string GetString(string key) => _cache.GetString(key);
    public void SetInt(string key, int value) => _cache.Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => _cache.Set(key, PreferenceValue.Of(value ?? ""));

    public void Group(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        _cache.BeginGroup();
        var completed = false;
        try
        {
            writes();
            completed = true;
        }
        finally
        {
            _cache.EndGroup(completed);
        }
    }

    public bool IsSaved(string key) => _cache.IsSaved(key);

    public void SavePending(bool now = false) { }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _cache.Snapshot();

    public void Dispose() { }
}
