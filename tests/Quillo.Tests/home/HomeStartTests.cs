/*
 * Checks what opening the home screen writes, shows and logs for a given stored profile. Apart
 * from the version theory, which calls the parser directly, the tests build a HomeFixture, put the
 * profile in its store, call Open and read the outcome back through the fixture. The store has to
 * be filled before Open, because the screen takes its state from there as it starts. A test that
 * opens twice does so on one fixture, so the store, the log and the analytics entries carry over
 * from the first opening to the second.
 */
using Pebble;

namespace Quillo.Tests.home;

/// <summary>The home screen opening: a new profile's first launch, later launches, the return from a level.</summary>
[Collection("App")]
public sealed class HomeStartTests
{
    [Fact]
    public void A_new_player_gets_the_defaults_once_in_order_and_sees_fifty_diamonds_one_level_and_every_setting_on()
    {
        // Set by the lambda when the fixture asks for its store, which is why later uses need the
        // null-forgiving operator.
        JournalStore? journal = null;
        using var f = new HomeFixture(store: s => journal = new JournalStore(s));

        f.Open();

        // The whole journal is compared, so an extra write, a missing one or a changed order
        // fails. The brackets mark one group around all defaults, with the first-launch flag as
        // its last entry. Ball 0 gets lock value 1 (owned), the others 0.
        Assert.Equal([
            "[", "DiamondScore=50", "background_music=ON", "SFX=ON", "vibrate=ON", "TotalUnlockLevel=1", "Level=1", "SelectLevel=1", "currentSelectedBall=0",
            .. Enumerable.Range(0, HomeFixture.Balls).Select(k => $"isBallLockCheck{k}={(k == 0 ? 1 : 0)}"),
            "targetBall=0", "isgameloadedfirst=1", "]",
        ], journal!.Writes);
        Assert.Equal(("50", "1"), (f.Wallet, f.Unlocked));
        Assert.Equal(f.Sprite("UI/icon_sound_on"), f.IconOf("SoundBgBtn"));
        Assert.Equal(f.Sprite("UI/icon_music_on"), f.IconOf("MusicBgBtn"));
        Assert.Equal(f.Sprite("UI/icon_vibrate_on"), f.IconOf("VibrateBgBtn"));
        Assert.True(f.Music.IsPlaying && !f.Music.Mute, "the music plays, unmuted");
        Assert.False(f.Ball(0).Transform.GetChild(0).GameObject.ActiveSelf, "ball 0 is owned: no lock");
        for (var k = 1; k < HomeFixture.Balls; k++) Assert.True(f.Ball(k).Transform.GetChild(0).GameObject.ActiveSelf, $"ball {k} is locked");
        Assert.Equal([("HomeScreen", "TrackClass")], f.Game.Analytics.Screens);
        // The client reports the token on its own thread; the log line comes at the start of the next frame.
        f.Step();
        Assert.Contains("Received Registration Token: scripted-registration-token", f.App.Log.Lines);
        Assert.Empty(f.Failures);

        // The next launch writes no default again: the wallet keeps what the player has.
        f.Store.SetInt("DiamondScore", 7);
        // Cleared after the wallet is set, so that what the journal then holds comes from the
        // second opening.
        journal.Writes.Clear();
        f.Open();
        Assert.Equal("7", f.Wallet);
        // Matching by prefix catches a write of either key whatever its value; other keys may be
        // written.
        Assert.DoesNotContain(journal.Writes, w => w.StartsWith("DiamondScore", StringComparison.Ordinal) || w.StartsWith("isgameloadedfirst", StringComparison.Ordinal));
    }

    /// <summary>
    /// The third row separates the settings: with sound and vibration off but music on the source
    /// stays unmuted, so muting follows the music setting alone.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, bool> StoredSettings => new()
    {
        // stored sound, music, vibration; the icons then shown; the music muted
        { "ON", "ON", "ON", "icon_sound_on", "icon_music_on", "icon_vibrate_on", false },
        { "OFF", "OFF", "OFF", "icon_sound_off", "icon_music_off", "icon_vibrate_off", true },
        { "OFF", "ON", "OFF", "icon_sound_off", "icon_music_on", "icon_vibrate_off", false },
        // Neither "ON" nor "OFF" (a different letter case, or never written): the scene's icons and the music as loaded.
        { "on", "Off", "", "icon_sound_on", "icon_music_on", "icon_vibrate_on", false },
    };

    [Theory]
    [MemberData(nameof(StoredSettings))]
    public void A_later_launch_shows_the_stored_settings_and_mutes_the_music_when_it_is_off(
        string sfx, string music, string vibrate, string soundIcon, string musicIcon, string vibrateIcon, bool muted)
    {
        using var f = new HomeFixture();
        // Select and unlocked are both 4, the wallet 123: none equals a new player's default, so
        // texts left at the defaults would fail below.
        f.Returning(wallet: 123, unlocked: 4, select: 4, sfx: sfx, music: music, vibrate: vibrate);

        f.Open();

        Assert.Equal(f.Sprite("UI/" + soundIcon), f.IconOf("SoundBgBtn"));
        Assert.Equal(f.Sprite("UI/" + musicIcon), f.IconOf("MusicBgBtn"));
        Assert.Equal(f.Sprite("UI/" + vibrateIcon), f.IconOf("VibrateBgBtn"));
        Assert.Equal(muted, f.Music.Mute);
        Assert.True(f.Music.IsPlaying, "a muted source keeps playing silently");
        Assert.Equal(("123", "4"), (f.Wallet, f.Unlocked));
        // The stored strings must come through the opening unchanged: "on" is still "on"
        // afterwards, not rewritten as "ON".
        Assert.Equal((sfx, music, vibrate), (f.Store.GetString("SFX"), f.Store.GetString("background_music"), f.Store.GetString("vibrate")));
    }

    /// <summary>
    /// A stored 1 hides the overlay and a 0 shows it, so [1, 1, 0, 1] leaves just ball 2 covered.
    /// </summary>
    public static TheoryData<int[], bool[]> StoredLocks => new()
    {
        // lock keys of balls 0..3 (the rest locked); which overlays show
        { [1, 0, 0, 0], [false, true, true, true] },
        { [1, 1, 0, 1], [false, false, true, false] },
        // 2 is neither owned nor locked: ball 2 keeps its overlay as the shop's template has it (shown).
        { [1, 0, 2, 0], [false, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(StoredLocks))]
    public void A_later_launch_shows_each_balls_lock_from_its_stored_state(int[] locks, bool[] overlays)
    {
        using var f = new HomeFixture();
        f.Returning();
        // Covers the first four balls; the keys must be in place before Open, as the overlays are
        // read after that single opening.
        for (var k = 0; k < locks.Length; k++) f.Store.SetInt("isBallLockCheck" + k, locks[k]);

        f.Open();

        for (var k = 0; k < overlays.Length; k++) Assert.Equal(overlays[k], f.Ball(k).Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shop_holds_one_item_per_ball_with_its_price_rising_with_the_index()
    {
        using var f = new HomeFixture();
        f.Open();

        // The price is found by position in the item: child 0, its child 1, then that one's child
        // 1. Rearranging the item's hierarchy breaks this lookup. A text that is no whole number
        // makes the parse throw.
        var prices = Enumerable.Range(0, HomeFixture.Balls)
            .Select(k => int.Parse(f.Ball(k).Transform.ChildAt(0, 1, 1)!.GameObject.GetComponent<Label>()!.Text, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(HomeFixture.Balls, f.Object("Canvas/Shop/Strip/Content").Transform.ChildCount);
        Assert.Equal(HomeFixture.Balls, f.Home.contentChildCount);
        // Pairs each price with its successor starting at ball 1: (1, 2), (2, 3) and so on. Ball 0
        // is left out of the comparison, and two equal neighbours fail it.
        Assert.True(prices.Skip(1).Zip(prices.Skip(2)).All(p => p.First < p.Second), $"prices {string.Join(", ", prices)}");
        for (var k = 0; k < HomeFixture.Balls; k++)
            Assert.Equal($"Play/Balls/ball{k}", f.Ball(k).GetComponent<Image>()!.Sprite!.ResourcePath);
    }

    [Fact]
    public void Back_from_a_level_a_fresh_home_controller_takes_over_and_repeats_the_start_up_without_the_defaults()
    {
        using var f = new HomeFixture();
        f.Returning(wallet: 80, select: 3, unlocked: 3);
        f.Open();
        // Kept so that the controller of the second opening can be told from this one.
        var first = f.Home;

        f.Tap("Canvas/Play");
        Assert.Equal("PlayScene", f.App.Scene.Name);
        // The static reference still holds the home controller while the play scene is loaded; the
        // next opening replaces it.
        Assert.Same(first, HomeScript.instance);
        // The level was won elsewhere: the home screen must show what is stored now.
        f.Store.SetInt("TotalUnlockLevel", 4);
        f.Store.SetInt("SelectLevel", 4);
        f.Store.SetInt("DiamondScore", 95);
        f.Open();

        Assert.NotSame(first, HomeScript.instance);
        Assert.True(first.IsDestroyed);
        Assert.Equal(("95", "4"), (f.Wallet, f.Unlocked));
        // Exactly 25, not 50: the second opening must not add its buttons to an earlier set. The
        // shop's count below guards the same for the balls.
        Assert.Equal(25, f.Object("Canvas/MissionPanel/Card/Grid").Transform.ChildCount);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), f.LevelButton(4).GetComponent<Image>()!.Color);
        Assert.Equal(HomeFixture.Balls, f.Object("Canvas/Shop/Strip/Content").Transform.ChildCount);
        // Entries add up over the fixture's life, one for each opening.
        Assert.Equal([("HomeScreen", "TrackClass"), ("HomeScreen", "TrackClass")], f.Game.Analytics.Screens);
    }

    [Fact]
    public void Messages_are_logged_with_their_sender_once_each_however_often_the_home_screen_was_opened()
    {
        using var f = new HomeFixture();
        f.Returning();
        f.Open();
        f.Tap("Canvas/Play");
        f.Open();
        f.Step();
        // Two openings, one listener: a second one would log each message twice.
        Assert.Equal(1, f.Game.Messaging.MessageListeners);

        // Taken just before the delivery, so that the comparison below sees no start-up lines.
        var from = f.App.Log.Lines.Count;
        f.Game.Messaging.Deliver("quillo-news", "Level 26 is coming");
        f.Step();

        Assert.Equal(["Received a new message from: quillo-news"], f.LogSince(from));
        // Unlike the message, the token line does come once per opening, hence two.
        Assert.Equal(2, f.App.Log.Lines.Count(l => l == "Received Registration Token: scripted-registration-token"));
    }

    /// <summary>
    /// The text is read as a decimal number, not as dotted parts: "1.10" equals 1.1 and so ranks
    /// below "1.2".
    /// </summary>
    public static TheoryData<string, float> Versions => new()
    {
        { "1.0", 1.0f },
        { "1.2", 1.2f },
        { "10", 10f },
        { "1.10", 1.1f },
        // More than a plain number: its leading number counts.
        { "1.2.3", 1.2f },
        { "2.5-beta", 2.5f },
        { " 3.1 ", 3.1f },
        // No leading number at all.
        { "", 0f },
        { "v2", 0f },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void A_version_reads_as_the_same_number_on_a_comma_decimal_machine(string version, float number)
    {
        // German uses the dot to group digits, so a parse that followed the machine's culture
        // would read "1.2" as 12.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(number, HomeScript.ParseVersion(version));
    }

    [Fact]
    public void The_running_game_knows_its_version_as_one_point_zero_on_a_german_machine()
    {
        // Declared before the fixture so that the start-up code runs under the German culture;
        // being disposed in reverse order, the fixture goes first.
        using var _ = new CultureScope("de-DE");
        using var f = new HomeFixture();
        f.Open();
        Assert.Equal("1.0", f.App.Version);
        Assert.Equal(1.0f, f.Home.DeviceVersion);
    }
}
