/*
 * Boots the game on a scripted ad network and checks when the home controller requests, shows and
 * reloads interstitials. Each test goes online if it needs ads, opens the home screen so the
 * preloads run, then drives a scripted ad through load, show, close or failure. Request counts
 * taken beforehand separate the preloads from what an event caused. Ad events arrive on another
 * thread, so a test must step a frame before it looks at their effect.
 */
namespace Quillo.Tests.ads;

/// <summary>
/// The home controller's interstitials: the preloads, the one slot all placements share, the
/// handlers of a shown ad, and their hand-over from the ad network's thread to the main thread.
/// </summary>
[Collection("App")]
public sealed class InterstitialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so requests, slots and stored values
    /// start fresh. The game is offline until a test sets Online, which has to come before OpenHome
    /// for the preloads to happen.
    /// </summary>
    private readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_home_screen_online_initialises_the_network_and_preloads_the_seven_placements_in_their_order_then_both_rewarded_offers()
    {
        _f.Online = true;
        _f.OpenHome();

        Assert.Equal(1, _f.Ads.Initializations);
        Assert.Equal(_f.HomePreloads, _f.Ads.Requests);
        Assert.Equal(9, _f.Ads.Requests.Distinct().Count());
        Assert.All(_f.Ads.Ads, a => Assert.Equal(1, a.LoadCount));
        // All seven placements load into one slot, each replacing the one before, so the seventh
        // request (index 6) is left there. The rewarded offers at 7 and 8 have slots of their own.
        Assert.Same(_f.Ads.Ads[6], _f.Home.Interstitial);
        Assert.Same(_f.Ads.Ads[7], _f.Home.ExtraDiamondSlot);
        Assert.Same(_f.Ads.Ads[8], _f.Home.TripleDiamondSlot);
        Assert.Equal(_f.Release.nextMissionInterstitial_Id, _f.Home.Interstitial!.AdUnitId);
    }

    [Fact]
    public void The_home_screen_offline_requests_nothing()
    {
        _f.OpenHome();
        // At 0.02 seconds a frame this is two seconds, enough to catch a request made shortly
        // after the start as well.
        _f.Step(100);
        Assert.Empty(_f.Ads.Requests);
        Assert.Null(_f.Home.Interstitial);
    }

    [Fact]
    public void After_a_shown_ad_closes_every_placement_is_requested_again_and_the_slot_holds_a_next_mission_object()
    {
        _f.Online = true;
        _f.OpenHome();
        _f.Home.RequestHomebuttonInterstitial();
        var ad = _f.Ads.Last!;
        ad.CompleteLoad();
        _f.Home.showHomebuttonInterstitial();
        Assert.Equal(1, ad.ShowCount);
        var before = _f.Ads.Requests.Length;

        ad.Close();

        // Raised on the network's thread: nothing has happened to the game yet.
        Assert.NotEqual(Environment.CurrentManagedThreadId, ad.LastEventThread);
        Assert.Equal(before, _f.Ads.Requests.Length);
        _f.Step();
        Assert.Equal(_f.AllSeven, _f.RequestsSince(before));
        // The handler ran on the thread that runs the frames.
        Assert.All(_f.Ads.Ads.Skip(before), a => Assert.Equal(Environment.CurrentManagedThreadId, a.CreatedOnThread));
        // The reload runs through the same slot in the preload order, so its last placement, next
        // mission, stays in it.
        Assert.Equal(_f.Release.nextMissionInterstitial_Id, _f.Home.Interstitial!.AdUnitId);
    }

    [Fact]
    public void A_load_failure_reported_by_a_shown_ad_reloads_every_placement_like_a_close()
    {
        _f.Online = true;
        _f.OpenHome();
        // This is the next-mission preload; the retry show below still shows it, because a show
        // takes whatever the slot holds.
        var ad = (ScriptedAd)_f.Home.Interstitial!;
        ad.CompleteLoad();
        _f.Home.showRetryButtonInterstitial();
        var before = _f.Ads.Requests.Length;
        ad.FailLoad();
        _f.Step();
        Assert.Equal(_f.AllSeven, _f.RequestsSince(before));
    }

    [Fact]
    public void Handlers_attached_twice_to_one_ad_run_twice_per_event()
    {
        _f.Online = true;
        _f.OpenHome();
        var ad = (ScriptedAd)_f.Home.Interstitial!;
        ad.CompleteLoad();
        _f.Home.showNextMissionInterstitial();
        // The second show must find the ad loaded too; otherwise it would request a new ad into
        // the slot instead of showing this one again.
        ad.CompleteLoad();
        _f.Home.showNextMissionInterstitial();
        var before = _f.Ads.Requests.Length;

        ad.Close();
        _f.Step();

        // One close gives 14 requests: a full run of seven, then another, not interleaved.
        Assert.Equal([.. _f.AllSeven, .. _f.AllSeven], _f.RequestsSince(before));
    }

    [Fact]
    public void A_failed_load_of_an_ad_never_shown_is_not_reported_anywhere()
    {
        _f.Online = true;
        _f.OpenHome();
        var before = _f.Ads.Requests.Length;
        ((ScriptedAd)_f.Home.Interstitial!).FailLoad();
        _f.Step();
        // The handlers that reload are attached by a show, so this failure has no listener and the
        // count stays at the nine preloads.
        Assert.Equal(before, _f.Ads.Requests.Length);
    }

    /// <summary>
    /// Both names in a row are looked up by reflection, so renaming a show method or an identifier
    /// property breaks these rows at run time, not at compile time.
    /// </summary>
    public static TheoryData<string, string> ShowOperations => new()
    {
        { "showSettingCloseInterstitial", "settingCloseInterstitial_Id" },
        { "showMissionPanelCloseInterstitial", "missionPanelCloseInterstitial_Id" },
        { "showMissionSelectInterstitial", "missionSelectInterstitial_Id" },
        { "showNotEnoghPanelCloseInterstitial", "notEnoghPanelCloseInterstitial_Id" },
        { "showRetryButtonInterstitial", "retryButtonInterstitial_Id" },
        { "showHomebuttonInterstitial", "homebuttonInterstitial_Id" },
        { "showNextMissionInterstitial", "nextMissionInterstitial_Id" },
    };

    [Theory]
    [MemberData(nameof(ShowOperations))]
    public void A_show_shows_whatever_the_slot_holds_when_loaded_and_otherwise_requests_its_own_placement(string show, string unitField)
    {
        _f.Online = true;
        _f.OpenHome();
        var unit = (string)typeof(AdIdentifiers).GetProperty(unitField)!.GetValue(_f.Release)!;
        var run = () => typeof(HomeScript).GetMethod(show)!.Invoke(_f.Home, null);

        // Not loaded: nothing shown, its own placement requested into the slot.
        var notLoaded = (ScriptedAd)_f.Home.Interstitial!;
        run();
        Assert.Equal(0, notLoaded.ShowCount);
        Assert.Equal(unit, _f.Ads.Last!.AdUnitId);
        Assert.Same(_f.Ads.Last, _f.Home.Interstitial);

        // Loaded, whatever placement asked for it: shown, and the slot keeps it.
        _f.Home.RequestMissionSelectInterstitial();
        var other = _f.Ads.Last!;
        other.CompleteLoad();
        var before = _f.Ads.Requests.Length;
        run();
        Assert.Equal(1, other.ShowCount);
        // Showing a loaded ad requests nothing by itself; the reload waits for the ad's close or
        // failure event.
        Assert.Equal(before, _f.Ads.Requests.Length);
    }
}
