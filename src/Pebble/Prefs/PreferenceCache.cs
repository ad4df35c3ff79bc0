using System.Runtime.InteropServices;

namespace Pebble;

/// <summary>
/// The values of a store as every read sees them, which of them are not on disk yet, and the open
/// group with what its writes replaced, so a group that fails can be taken back whole.
/// </summary>
internal sealed class PreferenceCache
{
    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    // What each key held before the open group first wrote it (null: nothing), and whether that was on disk.
    private readonly Dictionary<string, (PreferenceValue? Before, bool WasSaved)> _undo = new(StringComparer.Ordinal);
    private int _depth;

    public PreferenceCache(Dictionary<string, PreferenceValue>? values = null)
        => _values = values ?? new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);

    public bool InGroup => _depth > 0;

    /// <summary>The keys whose values are only in memory.</summary>
    public HashSet<string> Unsaved => _unsaved;

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && !v.IsString ? v.Int : 0;

    public string GetString(string key) => _values.TryGetValue(key, out var v) && v.IsString ? v.Text : "";

    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    /// <summary>Stores a value; false when the key held it already, so there is nothing to save.</summary>
    public bool Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && slot.IsString == value.IsString && slot.Int == value.Int && string.Equals(slot.Text, value.Text, StringComparison.Ordinal))
            return false;
        if (_depth > 0 && !_undo.ContainsKey(key)) _undo[key] = (existed ? slot : null, !_unsaved.Contains(key));
        slot = value;
        _unsaved.Add(key);
        return true;
    }

    public bool IsSaved(string key) => !_unsaved.Contains(key);

    /// <summary>Counts every value as not on disk (a store file made anew).</summary>
    public void MarkAllUnsaved()
    {
        foreach (var key in _values.Keys) _unsaved.Add(key);
    }

    public void BeginGroup() => _depth++;

    /// <summary>
    /// Closes a group. An outermost group that did not complete is taken back: every key it wrote
    /// holds what it held before. True when the outermost group closed with its writes kept.
    /// </summary>
    public bool EndGroup(bool completed)
    {
        if (_depth == 0) throw new InvalidOperationException("no group is open");
        if (--_depth > 0) return false;
        if (!completed)
        {
            foreach (var (key, (before, wasSaved)) in _undo)
            {
                if (before is { } v) _values[key] = v;
                else _values.Remove(key);
                if (wasSaved) _unsaved.Remove(key);
            }
        }
        _undo.Clear();
        return completed;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var result = new List<KeyValuePair<string, object>>(keys.Length);
        foreach (var key in keys) result.Add(new KeyValuePair<string, object>(key, _values[key].Boxed));
        return result;
    }
}
