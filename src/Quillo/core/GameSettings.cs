using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// The build settings of the game, from "settings.txt" in the assets folder: the links, the ad
/// identifiers, the house ad network's behaviour and the network choice. Nothing here is entered by
/// players; testers may replace values from the command line (<c>--setting KEY=VALUE</c>).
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

        var testInterstitial = Unit("ads_test_interstitial");
        var testRewarded = Unit("ads_test_rewarded");
        ReleaseAds = new AdIdentifiers(
            Unit("ads_release_app_id"),
            Unit("ads_release_settingCloseInterstitial"),
            Unit("ads_release_missionPanelCloseInterstitial"),
            Unit("ads_release_missionSelectInterstitial"),
            Unit("ads_release_notEnoghPanelCloseInterstitial"),
            Unit("ads_release_retryButtonInterstitial"),
            Unit("ads_release_homebuttonInterstitial"),
            Unit("ads_release_nextMissionInterstitial"),
            Unit("ads_release_extraDiamondReward"),
            Unit("ads_release_get3XDiamondReward"));
        TestAds = new AdIdentifiers(Unit("ads_test_app_id"), testInterstitial, testInterstitial, testInterstitial, testInterstitial,
            testInterstitial, testInterstitial, testInterstitial, testRewarded, testRewarded);

        HouseAds = new HouseAdSettings
        {
            LatencySeconds = Number("house_ads_latency_seconds", 0, 600),
            FailRate = Number("house_ads_fail_rate", 0, 1),
            InterstitialSeconds = (float)Number("house_ads_interstitial_seconds", 0, 600),
            RewardedSeconds = (float)Number("house_ads_rewarded_seconds", 0, 600),
        };

        var network = file.Require("network");
        Network = network switch
        {
            "auto" => null,
            "online" => true,
            "offline" => false,
            _ => throw new FormatException($"{file.File}: the setting 'network' must be auto, online or offline, not '{network}'"),
        };
    }

    /// <summary>The settings of the running game; set at boot.</summary>
    public static GameSettings Current => _current ?? throw new InvalidOperationException("The game's settings have not been loaded.");

    public BuildSettings File { get; }
    public string android_rate_URL { get; }
    public string iOS_rate_URL { get; }
    public string privacy_URL { get; }

    /// <summary>The identifiers a release build uses.</summary>
    public AdIdentifiers ReleaseAds { get; }

    /// <summary>The identifiers a test build uses: the ad network's published test units.</summary>
    public AdIdentifiers TestAds { get; }

    public HouseAdSettings HouseAds { get; }

    /// <summary>The chosen network state, or null to ask the machine.</summary>
    public bool? Network { get; }

    /// <summary>The identifier set for the release flag.</summary>
    public AdIdentifiers Ads(bool release) => release ? ReleaseAds : TestAds;

    /// <summary>
    /// Reads the settings file of an assets folder, replaces the <paramref name="overrides"/>, and makes
    /// the result current. A missing, malformed or out-of-range value of the file is an error naming
    /// the file (<see cref="FormatException"/>, <see cref="KeyNotFoundException"/>); an override of a
    /// setting the file does not have, or with a value the setting cannot take, is the tester's
    /// mistake: an <see cref="ArgumentException"/> naming the override.
    /// </summary>
    public static GameSettings Load(string assetsFolder, IEnumerable<KeyValuePair<string, string>>? overrides = null)
    {
        var file = BuildSettings.Load(Path.Combine(assetsFolder, FileName));
        var settings = new GameSettings(file);
        var changes = overrides?.ToList() ?? [];
        if (changes.Count > 0)
        {
            try
            {
                settings = new GameSettings(file.WithOverrides(changes));
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException)
            {
                throw new ArgumentException($"--setting: {e.Message}", e);
            }
        }
        _current = settings;
        return settings;
    }

    private string Unit(string key)
    {
        var value = File.Require(key);
        return value.Length > 0 ? value : throw new FormatException($"{File.File}: the setting '{key}' is empty");
    }

    // Invariant culture: "1.5" is one and a half on every machine, whatever its language.
    private double Number(string key, double min, double max)
    {
        var text = File.Require(key);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        throw new FormatException($"{File.File}: the setting '{key}' must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
    }
}

/// <summary>One set of ad identifiers: the app and the units of the eight interstitial placements and two rewarded offers.</summary>
public sealed record AdIdentifiers(
    string app_Id,
    string settingCloseInterstitial_Id,
    string missionPanelCloseInterstitial_Id,
    string missionSelectInterstitial_Id,
    string notEnoghPanelCloseInterstitial_Id,
    string retryButtonInterstitial_Id,
    string homebuttonInterstitial_Id,
    string nextMissionInterstitial_Id,
    string extraDiamondReward_ID,
    string get3XDiamondReward_ID)
{
    /// <summary>The splash screen's unit: the not-enough-panel unit, shared.</summary>
    public string splasheInterstitial_Id => notEnoghPanelCloseInterstitial_Id;
}
