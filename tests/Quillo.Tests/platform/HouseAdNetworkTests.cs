/*
 * Drives HouseAdNetwork through loads, shows and closes inside a GameFixture whose ads have no
 * latency and never fail at random. Two threads are in play: the network raises its events on its
 * own thread, while cards, clicks and handlers wrapped by MainThreadEvents.Handler belong to the
 * test's thread and advance as frames are stepped. So a test polls with Eventually when a raw
 * event or the loaded flag is enough, and with StepUntilArrived when the result must first pass
 * through the game's frames. The usual path is load, wait until loaded, show, step through the
 * countdown, then click the card's button.
 */
using System.Numerics;
using Pebble;

namespace Quillo.Tests.platform;

/// <summary>
/// The house ad network of the desktop: loads that finish only while online, events on its own
/// thread, and shown ads as full-screen cards in the overlay that a player (or a test) closes.
/// </summary>
[Collection("App")]
public sealed class HouseAdNetworkTests : IDisposable
{
    private const string Card = "HouseInterstitial";
    private const string Video = "HouseRewarded";
    private readonly GameFixture _g;

    public HouseAdNetworkTests()
    {
        // The factory hands the network the fixture's own reachability. Only the timing and
        // failure values are replaced, the rest of the house settings stay as loaded.
        _g = new GameFixture(ads: (s, r) => new HouseAdNetwork(s.HouseAds with { LatencySeconds = 0, FailRate = 0, InterstitialSeconds = 1, RewardedSeconds = 1 }, r, seed: 7));
        // At 0.02 seconds a frame, a one-second ad runs out after 50 frames. The frame counts in
        // the tests (49 + 1, 20, 60) depend on this value.
        _g.Host.FrameTime = 0.02f;
        _g.Store.SetInt("isgameloadedfirst", 1);
        _g.Store.SetInt("SplashScreen", 1);
        _g.Store.SetInt("isRateUSShow", 1);
        _g.Store.SetInt("TotalUnlockLevel", 1);
        // A load fails with "the network is not reachable" when its reachability says no, so the
        // tests that load through the fixture need this on first.
        _g.Network.Online = true;
    }

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The cast holds because the constructor's factory builds a HouseAdNetwork. Platform.Ads is
    /// static, so it is the network of the fixture now alive; tests in one xUnit collection do not
    /// run side by side.
    /// </summary>
    private HouseAdNetwork House => (HouseAdNetwork)Quillo.Platform.Ads;

    /// <summary>Waits (a bounded time) for something the network's thread does.</summary>
    private static void Eventually(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), $"never: {what}");

    /// <summary>Runs frames until something that arrives from the network's thread has reached the game.</summary>
    private void StepUntilArrived(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // SpinUntil evaluates its condition on the calling thread, so each frame, and each
            // handler it delivers, runs on the test's thread. How many frames pass varies from run
            // to run, so callers must not count on it.
            _g.Host.Step();
            return condition();
        }, TimeSpan.FromSeconds(10)), $"never: {what}");

    /// <summary>
    /// Returns an ad that is loaded but not yet shown. No frame is stepped while waiting, so the
    /// scene stands exactly where the caller left it.
    /// </summary>
    private IInterstitialAd LoadedInterstitial()
    {
        var ad = House.CreateInterstitial(HouseAdNetwork.TestInterstitialUnit);
        ad.LoadAd(AdRequest.Default);
        Eventually(ad.IsLoaded, "the ad loaded");
        return ad;
    }

    [Fact]
    public void A_load_online_completes_and_reports_on_the_networks_own_thread()
    {
        var ad = House.CreateRewarded(HouseAdNetwork.TestRewardedUnit);
        // Zero can mean "not raised yet" because managed thread ids are positive.
        var raisedOn = 0;
        // Subscribed before LoadAd: with no latency the event could otherwise be raised before
        // anyone listens.
        ad.OnAdLoaded += (_, _) => raisedOn = Environment.CurrentManagedThreadId;
        ad.LoadAd(AdRequest.Default);

        Eventually(() => raisedOn != 0, "the loaded event");
        Assert.True(ad.IsLoaded());
        Assert.Equal(House.EventThreadId, raisedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, raisedOn);
    }

    /// <summary>
    /// Each row leaves one cause of failure: offline with a fail rate of 0 can fail only by
    /// reachability, online with a rate of 1 only by the missing fill.
    /// </summary>
    public static TheoryData<bool, double, string> Failures => new()
    {
        { false, 0, "the network is not reachable" },
        { true, 1, "no fill" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_load_offline_or_without_fill_fails_and_never_becomes_loaded(bool online, double failRate, string reason)
    {
        // A network of its own, since the fixture's one is fixed at a fail rate of 0 and the
        // shared online state.
        using var network = new HouseAdNetwork(new HouseAdSettings { LatencySeconds = 0, FailRate = failRate }, new ChosenReachability(online));
        var ad = network.CreateInterstitial(HouseAdNetwork.TestInterstitialUnit);
        string? error = null;
        ad.OnAdFailedToLoad += (_, e) => error = e.Message;
        ad.LoadAd(AdRequest.Default);

        Eventually(() => error is not null, "the failed-to-load event");
        Assert.Equal(reason, error);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_shown_interstitial_covers_the_play_area_counts_down_then_a_click_on_its_close_button_closes_it()
    {
        _g.Start("PlayScene");
        var ad = LoadedInterstitial();
        var closedOn = new List<int>();
        // The wrapper moves the call from the network's thread to the game's, which the thread id
        // recorded here proves below.
        ad.OnAdClosed += MainThreadEvents.Handler<EventArgs>((_, _) => closedOn.Add(Environment.CurrentManagedThreadId));

        ad.Show();

        Assert.False(ad.IsLoaded());
        Assert.Equal("Close in 1", _g.TextOf($"{Card}/Card/Countdown"));
        Assert.True(_g.Object($"{Card}/Card/TestBadge").ActiveInHierarchy);
        Assert.False(_g.Object($"{Card}/Close").ActiveInHierarchy);
        // Whatever is pressed lands on the card, not on the briefing below.
        Assert.Equal("Backdrop", UiSystem.Of(_g.App).Raycast(new Vector2(10, 10))?.Name);
        // TryClick returns null when a click lands and something else when it is refused, so
        // NotNull means that the card blocks the briefing's button.
        Assert.NotNull(UiSystem.Of(_g.App).TryClick("Canvas/MissionPanel/Close"));

        // 49 frames make 0.98 seconds, just short of the one-second countdown; the next frame
        // reaches it and swaps the text for the close button.
        _g.Host.Step(49);
        Assert.False(_g.Object($"{Card}/Close").ActiveInHierarchy);
        _g.Host.Step();
        Assert.True(_g.Object($"{Card}/Close").ActiveInHierarchy);
        Assert.Equal("", _g.TextOf($"{Card}/Card/Countdown"));

        _g.Click($"{Card}/Close");

        // The card is gone within the click itself, with no frame stepped, whereas the closed
        // event still has to travel through the network's thread.
        Assert.Null(_g.App.FindByPath(Card));
        StepUntilArrived(() => closedOn.Count > 0, "the closed event");
        Assert.Equal([Environment.CurrentManagedThreadId], closedOn);
        // The same button that was refused under the card takes a click again, so nothing
        // invisible is left over it.
        _g.Click("Canvas/MissionPanel/Close");
    }

    [Fact]
    public void A_shown_ad_stays_up_over_the_scene_that_loads_after_it()
    {
        _g.Start("HomeScene");
        LoadedInterstitial().Show();
        _g.App.LoadScene("PlayScene");
        _g.Host.Step(2);

        Assert.Equal("PlayScene", _g.App.Scene.Name);
        Assert.NotNull(_g.App.FindByPath($"{Card}/Card/Countdown"));
        var canvases = new List<Canvas>();
        Canvas.CollectRoots(_g.App, canvases);
        // The card must come last among the root canvases, after those of the scene that was
        // loaded later.
        Assert.Equal(Card, canvases[^1].Name);
    }

    /// <summary>
    /// The video lasts one second: 60 frames are 1.2 seconds and pass its end, 20 frames are 0.4
    /// seconds and stop in the middle.
    /// </summary>
    [Theory]
    [InlineData(60, true, "Close")]
    [InlineData(20, false, "Skip")]
    public void A_rewarded_video_pays_only_when_it_ran_to_its_end_and_reports_the_reward_before_the_close(int frames, bool earned, string button)
    {
        _g.Start("HomeScene");
        var ad = House.CreateRewarded(HouseAdNetwork.TestRewardedUnit);
        var events = new List<string>();
        // All three handlers run on the test's thread, so the list needs no lock and keeps the
        // order of delivery.
        ad.OnAdOpening += MainThreadEvents.Handler<EventArgs>((_, _) => events.Add("opening"));
        ad.OnUserEarnedReward += MainThreadEvents.Handler<AdRewardEventArgs>((_, _) => events.Add("reward"));
        ad.OnAdClosed += MainThreadEvents.Handler<EventArgs>((_, _) => events.Add("closed"));
        ad.LoadAd(AdRequest.Default);
        Eventually(ad.IsLoaded, "the video loaded");

        ad.Show();
        Assert.Equal("Reward in 1", _g.TextOf($"{Video}/Card/Countdown"));
        _g.Host.Step(frames);
        // Skip while it runs, close once it has run out: never both.
        Assert.Equal(!earned, _g.Object($"{Video}/Skip").ActiveInHierarchy);
        Assert.Equal(earned, _g.Object($"{Video}/Close").ActiveInHierarchy);
        _g.Click($"{Video}/{button}");
        StepUntilArrived(() => events.Contains("closed"), "the closed event");

        Assert.Equal(earned ? ["opening", "reward", "closed"] : ["opening", "closed"], events);
    }

    [Fact]
    public void A_video_that_is_not_loaded_reports_a_failed_show_and_puts_nothing_up()
    {
        _g.Start("HomeScene");
        var ad = House.CreateRewarded(HouseAdNetwork.TestRewardedUnit);
        string? error = null;
        ad.OnAdFailedToShow += (_, e) => error = e.Message;
        ad.Show();
        // The handler is not wrapped, so it runs on the network's thread and needs no frames to
        // arrive.
        Eventually(() => error is not null, "the failed-to-show event");
        Assert.Null(_g.App.FindByPath(Video));
    }

    [Fact]
    public void Retry_online_shows_the_preloaded_house_ad_over_the_next_attempt_and_its_close_reloads_every_placement()
    {
        _g.Start("HomeScene");
        _g.App.LoadSceneNow(GameBoot.StartScene(_g.App, "PlayScene"));
        _g.Host.Step();
        // HomeScript.instance outlives the change from HomeScene to PlayScene, and its slot now
        // holds the ad being preloaded for this scene.
        var slot = HomeScript.instance!.Interstitial!;
        Eventually(slot.IsLoaded, "the play scene's preload");
        _g.Object("Canvas/DefeatPanel").SetActive(true);

        _g.Click("Canvas/DefeatPanel/Card/Retry");
        // Retry loads a scene of the same name, so only the changed scene object shows that the
        // new attempt has begun.
        var left = _g.App.Scene;
        Assert.True(_g.Host.StepUntil(() => _g.App.Scene != left, 60));

        Assert.Equal("PlayScene", _g.App.Scene.Name);
        Assert.NotNull(_g.App.FindByPath(Card));
        // 1.2 seconds, enough for the one-second countdown to bring up the close button.
        _g.Host.Step(60);
        // A reload puts a new ad object into the slot, so a changed reference is the sign that the
        // closed event was handled.
        var before = HomeScript.instance.Interstitial;
        _g.Click($"{Card}/Close");
        StepUntilArrived(() => HomeScript.instance.Interstitial != before, "the closed event");
        Assert.Equal(_g.Settings.ReleaseAds.nextMissionInterstitial_Id, HomeScript.instance.Interstitial!.AdUnitId);
    }

    [Fact]
    public void Disposing_the_network_first_raises_every_event_posted_before_in_order_on_its_thread()
    {
        var network = new HouseAdNetwork(_g.Settings.HouseAds, _g.Network, seed: 3);
        var raised = new List<(int Event, int Thread)>();
        for (var i = 0; i < 50; i++)
        {
            // A for loop has a single variable that its lambdas share; without this copy, a late
            // callback would record a later number than its own.
            var n = i;
            // The list is filled on the network's thread and read on the test's, hence the lock on
            // both sides.
            network.Initialize(() => { lock (raised) raised.Add((n, Environment.CurrentManagedThreadId)); });
        }

        // Dispose returns only after the posted callbacks have run, which is why the assertions
        // below follow without waiting.
        network.Dispose();

        lock (raised)
        {
            Assert.Equal(Enumerable.Range(0, 50), raised.Select(r => r.Event));
            Assert.All(raised, r => Assert.Equal(network.EventThreadId, r.Thread));
        }
        // Disposed, the network takes no more events and a second disposal is harmless.
        network.Initialize(() => { lock (raised) raised.Add((-1, 0)); });
        network.Dispose();
        // A callback accepted after disposal would have added the -1 entry and made the count 51.
        lock (raised) Assert.Equal(50, raised.Count);
    }
}
