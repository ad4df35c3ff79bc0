namespace Pebble;

/// <summary>
/// A preference store that is still being opened on another thread: the launcher starts the open,
/// goes on with the window and the rest of the start, and the first read or write waits for the
/// open to end (by then it usually has). Afterwards every call goes straight to the opened store.
/// </summary>
public sealed class OpeningPreferenceStore : IPreferenceStore
{
    private readonly Task<IPreferenceStore> _opening;
    private IPreferenceStore? _store;

    /// <param name="open">Opens the store; runs on a worker thread, and nothing else touches the store until it is done.</param>
    public OpeningPreferenceStore(Func<IPreferenceStore> open) => _opening = Task.Run(open);

    /// <summary>The opened store; waits for the open, and passes on what it threw.</summary>
    public IPreferenceStore Store => _store ??= _opening.GetAwaiter().GetResult();

    public int GetInt(string key) => Store.GetInt(key);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public string GetString(string key) => Store.GetString(key);
    public void SetString(string key, string value) => Store.SetString(key, value);
    public void Group(Action writes) => Store.Group(writes);
    public bool IsSaved(string key) => Store.IsSaved(key);
    public void SavePending(bool now = false) => Store.SavePending(now);
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => Store.Snapshot();
    public void Dispose() => Store.Dispose();
}
