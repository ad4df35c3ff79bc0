/*
 * Checks what GameSettings.Load yields from the asset folder, with or without overrides for one
 * run, and what is decided from it: ad units, the house network's behaviour and the reachability
 * chosen by GameBoot. Overrides are key and value pairs checked during the load, so a bad one
 * throws and no settings object comes back. The link tests go through the static Links, while the
 * fixture records each address that reaches its opener. A refused address shows up only in the
 * return value and the app's log.
 */
namespace Quillo.Tests.platform;

/// <summary>
/// The build settings the ads and the network come from, the choice of the online test, and the one
/// way links leave the game.
/// </summary>
[Collection("App")]
public sealed class SettingsAndNetworkTests : IDisposable
{
    private readonly GameFixture _g = new();

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_release_set_has_its_own_units_and_the_test_set_the_house_networks_published_test_units()
    {
        var release = _g.Settings.ReleaseAds;
        string[] interstitials = [release.settingCloseInterstitial_Id, release.missionPanelCloseInterstitial_Id, release.missionSelectInterstitial_Id,
            release.notEnoghPanelCloseInterstitial_Id, release.retryButtonInterstitial_Id, release.homebuttonInterstitial_Id, release.nextMissionInterstitial_Id];
        // The splash unit is left out of the seven because it deliberately equals one of them, as
        // asserted two lines down; with it the distinct count would still be 7.
        Assert.Equal(7, interstitials.Distinct().Count());
        Assert.NotEqual(release.extraDiamondReward_ID, release.get3XDiamondReward_ID);
        Assert.Equal(release.notEnoghPanelCloseInterstitial_Id, release.splasheInterstitial_Id);

        var test = _g.Settings.TestAds;
        Assert.NotEqual(release.app_Id, test.app_Id);
        // The reverse of the release set: all eight placements share one interstitial unit, so a
        // test build cannot tell placements apart by their unit.
        Assert.All([test.settingCloseInterstitial_Id, test.missionPanelCloseInterstitial_Id, test.missionSelectInterstitial_Id, test.notEnoghPanelCloseInterstitial_Id,
            test.retryButtonInterstitial_Id, test.homebuttonInterstitial_Id, test.nextMissionInterstitial_Id, test.splasheInterstitial_Id],
            u => Assert.Equal(HouseAdNetwork.TestInterstitialUnit, u));
        Assert.Equal([HouseAdNetwork.TestRewardedUnit, HouseAdNetwork.TestRewardedUnit], [test.extraDiamondReward_ID, test.get3XDiamondReward_ID]);
    }

    [Fact]
    public void The_house_networks_behaviour_is_read_from_the_settings_and_can_be_replaced_for_a_run()
    {
        var s = GameSettings.Load(GameFixture.Assets, [new("house_ads_latency_seconds", "0.25"), new("house_ads_fail_rate", "1"), new("network", "offline")]);
        // The comparison is by value over the whole settings object. Latency and fail rate come
        // from the overrides; 5 and 15 were not overridden and show that the other values are
        // kept.
        Assert.Equal(new HouseAdSettings { LatencySeconds = 0.25, FailRate = 1, InterstitialSeconds = 5, RewardedSeconds = 15 }, s.HouseAds);
        Assert.False(s.Network);
        // Null stands for "auto": neither online nor offline is forced, and the choice falls
        // through to the machine.
        Assert.Null(GameSettings.Load(GameFixture.Assets).Network);
    }

    /// <summary>
    /// One row for each kind of mistake: a number out of range, a decimal comma, an unknown word,
    /// an empty value and an unknown key. The comma is refused whatever the machine's culture, so
    /// "0,5" is never read as 5 or as a half.
    /// </summary>
    [Theory]
    [InlineData("house_ads_fail_rate", "1.5", "the setting 'house_ads_fail_rate' must be a number from 0 to 1, not '1.5'")]
    [InlineData("house_ads_latency_seconds", "0,5", "the setting 'house_ads_latency_seconds' must be a number from 0 to 600, not '0,5'")]
    [InlineData("network", "wifi", "the setting 'network' must be auto, online or offline, not 'wifi'")]
    [InlineData("ads_test_interstitial", "", "the setting 'ads_test_interstitial' is empty")]
    [InlineData("house_ads_latency", "1", "there is no setting 'house_ads_latency' to override")]
    public void A_bad_setting_given_for_a_run_is_the_testers_mistake_naming_the_option_the_file_and_the_setting(string key, string value, string reason)
    {
        // An argument error, which the launcher reports as a bad option (exit 2), not as a bad file.
        var e = Assert.Throws<ArgumentException>(() => GameSettings.Load(GameFixture.Assets, [new(key, value)]));
        // The message is checked in three parts: the option at the start, the reason at the end
        // and the file's name somewhere in it.
        Assert.StartsWith("--setting: ", e.Message, StringComparison.Ordinal);
        Assert.EndsWith(reason, e.Message, StringComparison.Ordinal);
        Assert.Contains("settings.txt", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_players_choice_beats_the_setting_and_the_setting_beats_the_machine()
    {
        var auto = GameSettings.Load(GameFixture.Assets);
        var offline = GameSettings.Load(GameFixture.Assets, [new("network", "offline")]);
        // The first argument is the player's choice and null means none was made. True wins over
        // an offline setting, false wins over auto, and null leaves it to the setting.
        Assert.True(GameBoot.ChooseReachability(true, offline).IsReachable);
        Assert.False(GameBoot.ChooseReachability(false, auto).IsReachable);
        Assert.False(GameBoot.ChooseReachability(null, offline).IsReachable);
        // With nothing chosen anywhere, only the type is checked, because the answer itself
        // depends on the machine running the test.
        Assert.IsType<SystemReachability>(GameBoot.ChooseReachability(null, auto));
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=games.quillo.ball")]
    [InlineData("http://quillo.games/privacy")]
    [InlineData("HTTPS://Quillo.Games/a%20b")]
    public void Http_and_https_links_are_handed_to_the_opener(string url)
    {
        Assert.True(Links.Open(url));
        // Uri puts scheme and host in lower case, so the row in capitals is compared in its
        // normalised form.
        Assert.Equal([new Uri(url)], _g.Links.Opened);
    }

    /// <summary>
    /// Covers other schemes, a host without a scheme, a bare path and text shaped like a
    /// command-line option. The bare path matters because Uri can read one as an absolute file
    /// address on Unix, so being absolute is not enough to be opened.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://quillo.games/file")]
    [InlineData("mailto:hello@quillo.games")]
    [InlineData("www.quillo.games")]
    [InlineData("/etc/passwd")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_else_is_refused_with_a_log_line_and_never_reaches_the_opener(string url)
    {
        Assert.False(Links.Open(url));
        Assert.Empty(_g.Links.Opened);
        Assert.Contains($"Refused to open the link '{url}': only http and https addresses are opened", _g.App.Log.Lines);
    }

    [Fact]
    public void The_shipped_links_are_all_openable()
    {
        // TryParse only judges the address and opens nothing; the address doubles as the failure
        // message, to show which one was refused.
        foreach (var url in new[] { _g.Settings.android_rate_URL, _g.Settings.iOS_rate_URL, _g.Settings.privacy_URL }) Assert.True(Links.TryParse(url, out _), url);
    }
}
