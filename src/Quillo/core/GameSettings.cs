using Pebble;

namespace Quillo;

/// <summary>
/// The build settings of the game, from "settings.txt" in the assets folder: links now, and the
/// ad identifiers and database location as those features arrive. Nothing here is entered by players.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.txt";

    private static GameSettings? _current;

    private GameSettings(BuildSettings file)
    {
        File = file;
        android_rate_URL = file.Require(nameof(android_rate_URL));
        iOS_rate_URL = file.Require(nameof(iOS_rate_URL));
        privacy_URL = file.Require(nameof(privacy_URL));
    }

    /// <summary>The settings of the running game; set at boot.</summary>
    public static GameSettings Current => _current ?? throw new InvalidOperationException("The game's settings have not been loaded.");

    public BuildSettings File { get; }
    public string android_rate_URL { get; }
    public string iOS_rate_URL { get; }
    public string privacy_URL { get; }

    /// <summary>Reads the settings file of an assets folder and makes it current; a missing or malformed file is an error naming it.</summary>
    public static GameSettings Load(string assetsFolder)
    {
        var settings = new GameSettings(BuildSettings.Load(Path.Combine(assetsFolder, FileName)));
        _current = settings;
        return settings;
    }
}
