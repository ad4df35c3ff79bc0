namespace Pebble;

/// <summary>The play area the game draws into: the letterboxed portrait rectangle, in pixels.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
}

/// <summary>Game-facing screen size of the running application.</summary>
public static class Screen
{
    public static int Width => App.Current.Screen.Width;
    public static int Height => App.Current.Screen.Height;
}
