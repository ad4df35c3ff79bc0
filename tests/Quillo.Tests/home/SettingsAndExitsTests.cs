/*
 * Drives the home screen through HomeFixture with taps, keys and direct calls, then checks the
 * preference store, icons, panels, log lines and the counts of clicks, vibrations and ad requests.
 * A test usually stores its starting values with Returning, brings the screen up with Open, and
 * only then notes its baselines. Counts are compared as differences from those baselines, because
 * reaching the tested state can already play a click or ask for an ad. The restart test differs:
 * it runs two fixtures in turn over one store on disk.
 */
using Pebble;

namespace Quillo.Tests.home;

/// <summary>The settings toggles, the panels and their one close button, the quit panel and the back key, privacy, pause and quit.</summary>
[Collection("App")]
public sealed class SettingsAndExitsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every theory row gets its own fixture
    /// and no stored value leaks from one row to the next.
    /// </summary>
    private readonly HomeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads a static, so the cast holds only while the fixture has a CountingVibration installed
    /// there. Classes in the "App" collection don't run in parallel, which keeps another of them
    /// from swapping it mid-test.
    /// </summary>
    private CountingVibration Vibration => (CountingVibration)Quillo.Platform.Vibration;

    /// <summary>
    /// Each toggle has a row for ON, one for OFF and one for a value that is neither. The match is
    /// exact: a stored "On" is not "ON", so nothing switches, the text stays "On", and the click
    /// stays silent because sound counts as off.
    /// </summary>
    public static TheoryData<string, string, string, string, string?, bool, bool?, int> Toggles => new()
    {
        // toggle, key, stored before, stored after, icon after (null: as before), click heard, music muted after, vibrations
        { "SoundBgBtn", "SFX", "ON", "OFF", "icon_sound_off", true, null, 0 },
        // The click is played while the setting is still off: nothing is heard.
        { "SoundBgBtn", "SFX", "OFF", "ON", "icon_sound_on", false, null, 0 },
        { "SoundBgBtn", "SFX", "On", "On", null, false, null, 0 },
        { "MusicBgBtn", "background_music", "ON", "OFF", "icon_music_off", true, true, 0 },
        { "MusicBgBtn", "background_music", "OFF", "ON", "icon_music_on", true, false, 0 },
        { "MusicBgBtn", "background_music", "", "", null, true, null, 0 },
        { "VibrateBgBtn", "vibrate", "ON", "OFF", "icon_vibrate_off", true, null, 0 },
        // Switched on, the device buzzes once, so the player feels it.
        { "VibrateBgBtn", "vibrate", "OFF", "ON", "icon_vibrate_on", true, null, 1 },
        { "VibrateBgBtn", "vibrate", "yes", "yes", null, true, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_settings_toggle_plays_its_click_first_then_switches_its_setting_icon_and_effect(
        string toggle, string key, string before, string after, string? icon, bool heard, bool? muted, int vibrations)
    {
        // Only the setting under test takes the row's value. The others stay ON, so the music and
        // vibrate rows can expect a click whatever their own setting says.
        _f.Returning(sfx: key == "SFX" ? before : "ON", music: key == "background_music" ? before : "ON", vibrate: key == "vibrate" ? before : "ON");
        _f.Open();
        _f.Tap("Canvas/BottomPanel/SettingsBtn");
        // Baselines are read after the tap that opens the settings panel, so that tap's own click
        // is not counted as the toggle's.
        var iconBefore = _f.IconOf(toggle);
        var mutedBefore = _f.Music.Mute;
        var clicks = _f.Clicks;
        var buzzes = Vibration.Count;

        _f.Tap($"{HomeFixture.Toggles}/{toggle}");

        Assert.Equal(after, _f.Store.GetString(key));
        // A null icon means the picture must be the one read before the tap; a null mute below
        // works the same way.
        Assert.Equal(icon is null ? iconBefore : _f.Sprite("UI/" + icon), _f.IconOf(toggle));
        Assert.Equal(heard ? clicks + 1 : clicks, _f.Clicks);
        Assert.Equal(muted ?? mutedBefore, _f.Music.Mute);
        Assert.Equal(buzzes + vibrations, Vibration.Count);
        Assert.True(_f.Shown("Canvas/SettingPanel"), "the panel stays open");
    }

    /// <summary>
    /// The handler is called directly with the Play button, a button whose name is none of the
    /// toggles'. Comparing the whole store snapshot shows that no key changed, not just the three
    /// settings.
    /// </summary>
    [Fact]
    public void A_button_of_another_name_only_writes_a_line()
    {
        _f.Returning();
        _f.Open();
        var from = _f.App.Log.Lines.Count;
        var stored = _f.Store.Snapshot();

        _f.Home.OnAllSettingButtonClick(_f.Object("Canvas/Play").GetComponent<Button>()!);

        Assert.Equal(["Invalid Button"], _f.LogSince(from));
        Assert.Equal(stored, _f.Store.Snapshot());
    }

    [Fact]
    public void Settings_survive_a_restart_of_the_game()
    {
        // Both runs share this folder. The first store is closed before the second opens, so the
        // second run can only know what reached the disk.
        var profile = Directory.CreateTempSubdirectory("quillo-settings-").FullName;
        try
        {
            // Usings are disposed in reverse order: the fixture goes first, while the store it
            // writes to is still open. Swapping the two would close the store under a running app.
            using (var store = SqlitePreferenceStore.Open(profile, new GameLog { EchoToConsole = false }))
            using (var f = new HomeFixture(store: _ => store))
            {
                f.Open();
                f.Tap("Canvas/BottomPanel/SettingsBtn");
                f.Tap($"{HomeFixture.Toggles}/MusicBgBtn");
                f.Tap($"{HomeFixture.Toggles}/VibrateBgBtn");
            }
            using (var store = SqlitePreferenceStore.Open(profile, new GameLog { EchoToConsole = false }))
            using (var f = new HomeFixture(store: _ => store))
            {
                f.Open();
                Assert.Equal(f.Sprite("UI/icon_music_off"), f.IconOf("MusicBgBtn"));
                Assert.Equal(f.Sprite("UI/icon_vibrate_off"), f.IconOf("VibrateBgBtn"));
                // The sound toggle was not tapped in the first run, so its icon and its stored
                // value must still say on.
                Assert.Equal(f.Sprite("UI/icon_sound_on"), f.IconOf("SoundBgBtn"));
                Assert.True(f.Music.Mute);
                Assert.Equal(("ON", "OFF", "OFF"), (store.GetString("SFX"), store.GetString("background_music"), store.GetString("vibrate")));
            }
        }
        finally { Directory.Delete(profile, recursive: true); }
    }

    [Fact]
    public void One_close_tap_closes_the_first_open_panel_of_settings_not_enough_diamonds_mission_and_update()
    {
        _f.Returning();
        _f.Open();
        // Switched on in a different order from the one they close in, so the closing order
        // asserted below cannot come from the order of opening.
        foreach (var panel in new[] { "MissionPanel", "NotEnoughDiamondsPanel", "SettingPanel", "AppUpdatePanel" }) _f.Object("Canvas/" + panel).SetActive(true);
        // Lists the panels in closing order, so each tap should turn the leftmost true into false.
        bool[] Open() => new[] { "SettingPanel", "NotEnoughDiamondsPanel", "MissionPanel", "AppUpdatePanel" }.Select(p => _f.Shown("Canvas/" + p)).ToArray();
        var clicks = _f.Clicks;

        // Whichever panel's close button is tapped, the first open panel of the list goes.
        _f.Tap("Canvas/AppUpdatePanel/Card/SoftUpdate/Later");
        Assert.Equal([false, true, true, true], Open());
        _f.Tap("Canvas/AppUpdatePanel/Card/SoftUpdate/Later");
        Assert.Equal([false, false, true, true], Open());
        _f.Tap("Canvas/AppUpdatePanel/Card/SoftUpdate/Later");
        Assert.Equal([false, false, false, true], Open());
        // Three taps have closed the other panels and the flag is still 0; it becomes 1 only with
        // the fourth, which closes the update panel itself.
        Assert.Equal(0, _f.Store.GetInt("showAppUpdate"));
        _f.Tap("Canvas/AppUpdatePanel/Card/SoftUpdate/Later");
        Assert.Equal([false, false, false, false], Open());
        Assert.Equal(1, _f.Store.GetInt("showAppUpdate"));
        Assert.Equal(clicks + 4, _f.Clicks);

        // With nothing open, only the click.
        var stored = _f.Store.Snapshot();
        // Called directly, because with the panels closed there is no close button left on screen
        // to tap.
        _f.Home.onClkOfCloseBtn();
        Assert.Equal(clicks + 5, _f.Clicks);
        Assert.Equal(stored, _f.Store.Snapshot());
    }

    public static TheoryData<string, string, string> PanelButtons => new()
    {
        // opened by, shows, closed by its own close button
        { "Canvas/BottomPanel/SettingsBtn", "Canvas/SettingPanel", "Canvas/SettingPanel/Content/Close" },
        { "Canvas/BottomPanel/MissionBtn", "Canvas/MissionPanel", "Canvas/MissionPanel/Card/Close" },
    };

    /// <summary>
    /// Opening and closing play one click each, hence two more at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelButtons))]
    public void The_settings_and_levels_buttons_open_their_panels_and_the_panels_close_buttons_close_them(string opener, string panel, string close)
    {
        _f.Returning();
        _f.Open();
        var clicks = _f.Clicks;

        _f.Tap(opener);
        Assert.True(_f.Shown(panel));
        _f.Tap(close);
        Assert.False(_f.Shown(panel));
        Assert.Equal(clicks + 2, _f.Clicks);
    }

    [Fact]
    public void The_not_enough_diamonds_panel_closes_with_its_own_button()
    {
        _f.Returning();
        _f.Open();
        _f.Object("Canvas/NotEnoughDiamondsPanel").SetActive(true);

        _f.Tap("Canvas/NotEnoughDiamondsPanel/Card/Close");

        Assert.False(_f.Shown("Canvas/NotEnoughDiamondsPanel"));
    }

    [Fact]
    public void Offline_the_back_key_held_three_frames_shows_the_quit_panel_at_once_and_asks_for_no_ad()
    {
        _f.Returning();
        _f.Open();
        // Taken after Open, so ad requests made while the screen came up don't count.
        var before = _f.Game.Ads.Requests.Length;

        _f.Host.KeyDown(Key.Escape);
        _f.Step();
        // One frame with the key down is enough offline. The two further held frames and the 60
        // after release give a late ad panel or a toggling quit panel time to show up.
        Assert.True(_f.Shown("Canvas/QuitGamePanel"));
        _f.Step(2);
        _f.Host.KeyUp(Key.Escape);
        _f.Step(60);

        Assert.True(_f.Shown("Canvas/QuitGamePanel"));
        Assert.False(_f.Shown("Canvas/AdsLoadingPanel"));
        Assert.Equal(before, _f.Game.Ads.Requests.Length);
        Assert.Equal("HomeScene", _f.App.Scene.Name);
    }

    [Fact]
    public void Online_the_back_key_held_three_frames_starts_three_transitions_and_only_the_first_finds_the_loaded_ad()
    {
        _f.Online = true;
        _f.Returning();
        _f.Open();
        // The ad must be requested and its load completed before the key goes down, or the first
        // transition would find nothing to show either.
        _f.Home.RequestNotEnoghPanelCloseInterstitial();
        var loaded = _f.Game.Ads.Last!;
        loaded.CompleteLoad();
        var before = _f.Game.Ads.Requests.Length;

        _f.Host.KeyDown(Key.Escape);
        // The key is handled in each frame it is down, so three frames start three overlapping
        // transitions.
        _f.Step(3);
        _f.Host.KeyUp(Key.Escape);
        Assert.True(_f.Shown("Canvas/AdsLoadingPanel"));
        Assert.False(_f.Shown("Canvas/QuitGamePanel"));
        // Long enough for the wait behind the loading panel to end in all three transitions.
        _f.Seconds(1.1f);

        Assert.True(_f.Shown("Canvas/QuitGamePanel"));
        Assert.False(_f.Shown("Canvas/AdsLoadingPanel"));
        Assert.Equal([loaded], _f.Game.Ads.Shown);
        // The requests add up to 1 + 2 + 2 = 5, all for the same unit: one from the transition
        // that shows the ad, two from each of the others. Skip leaves out the request made in the
        // setup.
        var unit = _f.Game.Settings.ReleaseAds.notEnoghPanelCloseInterstitial_Id;
        // The first task shows the ad and asks for the next; the others find nothing loaded: a request from the show, one more after it.
        Assert.Equal(Enumerable.Repeat(unit, 5), _f.Game.Ads.Requests.Skip(before));
    }

    [Fact]
    public void The_quit_panels_stay_button_hides_it_and_its_quit_button_quits_at_once()
    {
        _f.Returning();
        _f.Open();
        var clicks = _f.Clicks;

        // Stay while the panel is closed does nothing.
        _f.Home.noButtonOnQuitGamePanel();
        Assert.False(_f.Shown("Canvas/QuitGamePanel"));

        // Opens the panel for real, so that Stay has something to hide; the key is pressed again
        // further down because Stay has closed it.
        _f.Host.PressKey(Key.Escape);
        _f.Tap("Canvas/QuitGamePanel/Card/Stay");
        Assert.False(_f.Shown("Canvas/QuitGamePanel"));
        Assert.False(_f.App.QuitRequested);

        _f.Host.PressKey(Key.Escape);
        _f.Game.Tap(_f.Object("Canvas/QuitGamePanel/Card/Quit"));
        Assert.True(_f.App.QuitRequested);
        Assert.Equal(clicks, _f.Clicks);   // neither button plays the click
    }

    [Fact]
    public void Privacy_opens_the_privacy_page_in_the_browser()
    {
        _f.Returning();
        _f.Open();
        _f.Tap("Canvas/BottomPanel/SettingsBtn");
        var clicks = _f.Clicks;

        _f.Tap($"{HomeFixture.Toggles}/Privacy");

        // Comparing the whole list also proves that the page was opened just once.
        Assert.Equal([new Uri(_f.Game.Settings.privacy_URL)], _f.Game.Links.Opened);
        Assert.Equal(clicks + 1, _f.Clicks);
    }

    [Fact]
    public void The_rate_button_opens_the_store_page()
    {
        _f.Returning();
        _f.Open();

        _f.Tap("Canvas/BottomPanel/RateBtn");

        Assert.Equal([new Uri(_f.Game.Settings.android_rate_URL)], _f.Game.Links.Opened);
    }

    [Fact]
    public void Pausing_or_quitting_the_game_lets_a_soft_update_prompt_show_again()
    {
        _f.Returning();
        _f.Open();
        // Stands for a prompt already dismissed: closing the update panel stores this same 1.
        _f.Store.SetInt("showAppUpdate", 1);

        _f.App.SetPaused(true);
        Assert.Equal(0, _f.Store.GetInt("showAppUpdate"));

        // Set again so that resuming has something to spoil: the flag must stay 1 here, and only
        // pausing or shutting down may put it back to 0.
        _f.Store.SetInt("showAppUpdate", 1);
        _f.App.SetPaused(false);
        Assert.Equal(1, _f.Store.GetInt("showAppUpdate"));

        _f.App.Shutdown();
        Assert.Equal(0, _f.Store.GetInt("showAppUpdate"));
    }
}
