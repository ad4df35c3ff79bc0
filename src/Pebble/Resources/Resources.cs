namespace Pebble;

/// <summary>Game-facing resource loading of the running application.</summary>
public static class Resources
{
    /// <summary>The resource at this path ("Audio/btn_clk"), or null when it is missing or of another kind.</summary>
    public static T? Load<T>(string path) where T : class => App.Current.Resources.Load<T>(path);

    /// <summary>Lets resources that nothing uses any more be freed.</summary>
    public static void UnloadUnusedAssets() => App.Current.Resources.UnloadUnused();
}
