namespace Pebble;

/// <summary>Game-facing preference store of the running application.</summary>
public static class Prefs
{
    private static IPreferenceStore Store => App.Current.Preferences;

    public static int GetInt(string key) => Store.GetInt(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key) => Store.GetString(key);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>
    /// Writes that belong together (a won level, a purchase) reach the disk together or not at all:
    /// see <see cref="IPreferenceStore.Group"/>.
    /// </summary>
    public static void Group(Action writes) => Store.Group(writes);
}
