using System.Globalization;
using Pebble;

namespace Quillo.Tests;

/// <summary>
/// A store that remembers the order of writes ("key=value") on the way to another, with "[" and "]"
/// where a group of writes opens and closes.
/// </summary>
internal sealed class JournalStore(IPreferenceStore inner) : IPreferenceStore
{
    public readonly List<string> Writes = new();
    public int GetInt(string key) => inner.GetInt(key);
    public string GetString(string key) => inner.GetString(key);
    public void SetInt(string key, int value) { Writes.Add($"{key}={value.ToString(CultureInfo.InvariantCulture)}"); inner.SetInt(key, value); }
    public void SetString(string key, string value) { Writes.Add($"{key}={value}"); inner.SetString(key, value); }

    public void Group(Action writes)
    {
        Writes.Add("[");
        inner.Group(writes);
        Writes.Add("]");
    }

    public bool IsSaved(string key) => inner.IsSaved(key);
    public void SavePending(bool now = false) => inner.SavePending(now);
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => inner.Snapshot();
    public void Dispose() { }
}

/// <summary>Runs a stretch of a test under another culture: a machine set to another language.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;
    private readonly CultureInfo _savedUi = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        CultureInfo.CurrentCulture = new CultureInfo(name);
        CultureInfo.CurrentUICulture = new CultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _saved;
        CultureInfo.CurrentUICulture = _savedUi;
    }
}
