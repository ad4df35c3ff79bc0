namespace Quillo.Tests.ads;

/// <summary>
/// The rewarded offers as a player meets them: +100 diamonds from the not-enough-diamonds panel of
/// the home screen, and 3X the won level's diamonds from the victory panel. A video pays only when
/// it ran to its end; the messages say why nothing showed and go after two seconds.
/// </summary>
[Collection("App")]
public sealed class RewardedTests : IDisposable
{
    private const int Wallet = 40;
    private const int LevelDiamonds = 7;
    private readonly RewardedFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The offer's screen, with its video loaded; then a tap on the offer's button shows it.</summary>
    private ScriptedAd ShowOffer(Offer offer)
    {
        _f.OpenHomeWithTooFewDiamonds(Wallet);
        if (offer == Offer.Extra)
        {
            // The home screen asked for a video of each offer as it started.
            _f.Latest(Offer.Extra).CompleteLoad();
            _f.Game.Tap(RewardedFixture.VideoButton);
        }
        else
        {
            _f.WinLevel(LevelDiamonds);
            _f.Latest(Offer.Triple).CompleteLoad();
            _f.Game.Tap(RewardedFixture.Reward3X);
        }
        var shown = Assert.Single(_f.Ads.Shown);
        Assert.Equal(_f.UnitOf(offer), shown.AdUnitId);
        Assert.Equal(offer == Offer.Extra ? HomeScript.ExtraDiamondOffer : HomeScript.TripleDiamondOffer, _f.Home.CurrentVideoAdsType);
        return shown;
    }

    public static TheoryData<Offer, bool, int, int> Closes => new()
    {
        // offer, watched to the end, wallet after the close, the level's diamonds after it
        { Offer.Extra, true, Wallet + 100, 0 },
        { Offer.Extra, false, Wallet, 0 },
        { Offer.Triple, true, Wallet + LevelDiamonds + 2 * LevelDiamonds, 2 * LevelDiamonds },
        { Offer.Triple, false, Wallet + LevelDiamonds, LevelDiamonds },
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void A_video_watched_to_the_end_pays_its_offer_and_one_closed_early_pays_nothing(Offer offer, bool watched, int wallet, int levelDiamonds)
    {
        var ad = ShowOffer(offer);
        var requests = _f.RequestsOf(offer);
        if (watched) ad.EarnReward();
        ad.Close();
        _f.Step();

        Assert.Equal(wallet, _f.Wallet);
        Assert.Equal(levelDiamonds, _f.Store.GetInt("LevelDiamond"));
        Assert.Contains(watched ? "Ads Close with reward" : "Ads Close with out reward", _f.Log);
        // Either way the offer is loaded again, for the next tap.
        Assert.Equal(requests + 1, _f.RequestsOf(offer));
        Assert.Same(_f.Latest(offer), offer == Offer.Extra ? _f.Home.ExtraDiamondSlot : _f.Home.TripleDiamondSlot);
        if (offer == Offer.Extra)
        {
            Assert.Equal(watched ? "140" : "40", _f.WalletLabel);
            Assert.Equal(!watched, _f.NotEnoughPanel.ActiveInHierarchy);
        }
        else
        {
            Assert.Equal(!watched, _f.Reward3XButton.Interactable);
            // The victory panel counts what the level paid in all: three times its diamonds after the video.
            Assert.Equal(watched ? "+21" : "+7", _f.Game.TextOf("Canvas/VictoryPanel/Card/Diamonds/Count"));
        }
    }

    [Fact]
    public void The_3X_button_is_on_the_victory_panel_and_after_it_paid_a_tap_on_it_does_nothing()
    {
        var ad = ShowOffer(Offer.Triple);
        Assert.Equal(["Audio/btn_clk"], _f.Game.Heard().TakeLast(1));
        ad.EarnReward();
        ad.Close();
        _f.Step();
        var wallet = _f.Wallet;
        _f.Latest(Offer.Triple).CompleteLoad();

        _f.Game.Tap(RewardedFixture.Reward3X);

        Assert.Single(_f.Ads.Shown);
        Assert.Equal(wallet, _f.Wallet);
    }

    [Fact]
    public void A_3X_video_watched_on_one_level_and_closed_early_on_the_next_pays_only_the_first_time()
    {
        var first = ShowOffer(Offer.Triple);
        first.EarnReward();
        first.Close();
        _f.Step();
        Assert.Equal(Wallet + 3 * LevelDiamonds, _f.Wallet);

        _f.WinLevel(3, level: 2);
        Assert.True(_f.Reward3XButton.Interactable, "a new level's 3X button works again");
        var second = _f.Latest(Offer.Triple);
        second.CompleteLoad();
        _f.Game.Tap(RewardedFixture.Reward3X);
        second.Close();
        _f.Step();

        Assert.Equal(Wallet + 3 * LevelDiamonds + 3, _f.Wallet);
        Assert.Equal(3, _f.Store.GetInt("LevelDiamond"));
        Assert.True(_f.Reward3XButton.Interactable);
    }

    [Fact]
    public void A_video_whose_handlers_were_attached_twice_pays_once_and_its_second_close_run_reloads_again()
    {
        var first = ShowOffer(Offer.Extra);
        first.EarnReward();
        first.Close();
        _f.Step();
        Assert.Equal(Wallet + 100, _f.Wallet);
        // The close put the handlers on the video the show had asked for, then asked for another;
        // the first one's failed load puts them on that other one as well.
        var dropped = _f.Ads.Ads[^2];
        var next = _f.Latest(Offer.Extra);
        dropped.FailLoad();
        _f.Step();
        next.CompleteLoad();
        // Open again, as the shop does for a ball dearer than the 140 diamonds now held.
        _f.NotEnoughPanel.SetActive(true);
        _f.Game.Tap(RewardedFixture.VideoButton);
        Assert.Equal(1, next.ShowCount);
        var log = _f.Log.Length;
        var requests = _f.RequestsOf(Offer.Extra);

        next.EarnReward();
        next.Close();
        _f.Step();

        Assert.Equal(Wallet + 200, _f.Wallet);
        Assert.Equal(["Ads Close with call event", "Ads Close with call event", "Ads Close with reward", "Ads Close with out reward"], _f.Log[log..]);
        Assert.Equal(requests + 2, _f.RequestsOf(Offer.Extra));
    }

    public static TheoryData<Offer, bool, string> Messages => new()
    {
        { Offer.Extra, false, "NO INTERNET CONNECTION!" },
        { Offer.Extra, true, "ADS NOT AVAILABLE,\nPLEASE TRY AGAIN." },
        { Offer.Triple, false, "NO INTERNET CONNECTION!" },
        { Offer.Triple, true, "ADS NOT AVAILABLE,PLEASE TRY AGAIN." },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Without_a_loaded_video_a_tap_says_why_for_two_seconds_and_asks_for_a_video_anyway(Offer offer, bool online, string message)
    {
        _f.OpenHomeWithTooFewDiamonds(Wallet);
        if (offer == Offer.Triple) _f.WinLevel(LevelDiamonds);
        _f.Online = online;
        var requests = _f.RequestsOf(offer);
        string Shown() => offer == Offer.Extra ? _f.OfferMessage : _f.ConnectionText;

        _f.Game.Tap(offer == Offer.Extra ? RewardedFixture.VideoButton : RewardedFixture.Reward3X);

        Assert.Equal(message, Shown());
        Assert.Empty(_f.Ads.Shown);
        Assert.Equal(requests + 1, _f.RequestsOf(offer));
        // The tap's second frame has passed; the message goes two seconds after it appeared.
        _f.Seconds(1.9f);
        Assert.Equal(message, Shown());
        _f.Seconds(0.1f);
        Assert.Equal("", Shown());
        Assert.Equal(Wallet + (offer == Offer.Triple ? LevelDiamonds : 0), _f.Wallet);
    }

    [Fact]
    public void Two_taps_within_two_seconds_with_nothing_ready_the_first_tasks_clearing_takes_the_second_message_early()
    {
        _f.OpenHomeWithTooFewDiamonds(Wallet);
        _f.Game.Tap(RewardedFixture.VideoButton);
        _f.Seconds(1f);
        _f.Online = false;
        _f.Game.Tap(RewardedFixture.VideoButton);
        Assert.Equal("NO INTERNET CONNECTION!", _f.OfferMessage);

        // Two seconds after the first tap (its two frames and one second already went by).
        _f.Seconds(0.9f);
        Assert.Equal("NO INTERNET CONNECTION!", _f.OfferMessage);
        _f.Seconds(0.1f);
        Assert.Equal("", _f.OfferMessage);
        // The home screen's preload, then one for each tap.
        Assert.Equal(3, _f.RequestsOf(Offer.Extra));
    }

    [Fact]
    public void The_play_scenes_message_written_again_goes_with_the_oldest_pending_clearing()
    {
        _f.OpenHomeWithTooFewDiamonds(Wallet);
        _f.WinLevel(LevelDiamonds);
        _f.Online = false;
        _f.Game.Tap(RewardedFixture.Reward3X);
        _f.Seconds(1.5f);
        _f.Online = true;
        _f.Game.Tap(RewardedFixture.Reward3X);
        Assert.Equal("ADS NOT AVAILABLE,PLEASE TRY AGAIN.", _f.ConnectionText);

        _f.Seconds(0.5f);

        Assert.Equal("", _f.ConnectionText);
    }

    [Fact]
    public void The_home_screen_started_offline_with_the_network_back_the_first_tap_asks_for_a_video_and_a_later_one_shows_it()
    {
        _f.Online = false;
        _f.OpenHomeWithTooFewDiamonds(Wallet);
        Assert.Equal(0, _f.RequestsOf(Offer.Extra));
        _f.Online = true;
        var clicks = _f.Game.Heard().Length;

        _f.Game.Tap(RewardedFixture.VideoButton);
        Assert.Equal("ADS NOT AVAILABLE,\nPLEASE TRY AGAIN.", _f.OfferMessage);
        Assert.Equal(1, _f.RequestsOf(Offer.Extra));
        var video = _f.Latest(Offer.Extra);
        video.CompleteLoad();
        _f.Seconds(2f);

        _f.Game.Tap(RewardedFixture.VideoButton);

        Assert.Equal(1, video.ShowCount);
        Assert.Equal("", _f.OfferMessage);
        Assert.Equal(2, _f.Game.Heard().Skip(clicks).Count(c => c == "Audio/btn_clk"));
    }

    [Fact]
    public void A_failed_load_or_show_only_puts_the_handlers_on_the_slot_of_the_offer_shown_last()
    {
        var shown = ShowOffer(Offer.Triple);
        var slot = _f.Latest(Offer.Triple);
        var requests = _f.Ads.Requests.Length;

        shown.FailLoad();
        _f.Step();
        // The slot's video now reports its events to the offer: its own close pays what it earned.
        slot.CompleteLoad();
        _f.Step();
        Assert.Contains("HandleRewardedAdLoaded event received", _f.Log);
        Assert.Equal(requests, _f.Ads.Requests.Length);
        Assert.Equal(Wallet + LevelDiamonds, _f.Wallet);
        Assert.Equal("", _f.ConnectionText);
    }
}
