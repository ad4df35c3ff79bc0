namespace Pebble;

/// <summary>
/// The persisted preference store: string keys, case-sensitive, each holding a 32-bit integer or a
/// string. A key never written reads 0 or "". There is no delete and no presence test.
/// </summary>
/// <remarks>
/// A write outside a <see cref="Group"/> is on disk when the call returns, unless the disk cannot take
/// it just then (another program holds the file, the disk is full, the folder is read-only). Such a
/// value stays in memory, where every read sees it, and is saved at the next chance: the next write,
/// or <see cref="SavePending"/>, which the host calls every frame. <see cref="IsSaved"/> tells which
/// values are not on disk yet. Call a store from the main thread.
/// </remarks>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);

    /// <summary>
    /// Runs <paramref name="writes"/> and saves all the values it wrote in one commit when it ends.
    /// Reads inside see its writes at once; a process killed before the end leaves none of them on
    /// disk. A group inside a group joins the outer one. When <paramref name="writes"/> throws out of
    /// the outermost group, every write of the group is undone and the exception goes on.
    /// </summary>
    void Group(Action writes);

    /// <summary>False while the value read for <paramref name="key"/> is only in memory, not on disk yet.</summary>
    bool IsSaved(string key);

    /// <summary>
    /// Tries again to save the values that could not be saved. After a failure the store lets a short
    /// while pass between tries, unless <paramref name="now"/> is set. Costs nothing when all is saved.
    /// </summary>
    void SavePending(bool now = false);

    /// <summary>Every stored key with its value (an int or a string), in key order; for tools and testers.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();
}
