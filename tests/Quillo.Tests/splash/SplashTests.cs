/*
 * Drives the splash scene frame by frame in the headless fixture and checks when it leaves, what
 * it asks of the ad network and what it leaves behind for the home screen. A test prepares the
 * store or network, calls Launch, then steps the host with a chosen frame time, so the bar's
 * progress follows from the frame count. The fake ad network records requests and lets a test
 * complete or fail a load by hand. SplashLoad.instance is static and is read even after its scene
 * has gone.
 */
using Pebble;

namespace Quillo.Tests.splash;

/// <summary>
/// The splash screen: a restart on the very first run, a bar that fills over three seconds of game
/// time, one try of its own interstitial, then the home screen; the release flag stays readable.
/// </summary>
[Collection("App")]
public sealed class SplashTests : IDisposable
{
    private const string Bar = "Canvas/SplashScreenPanel/Bar/Fill";
    private readonly GameFixture _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The unit the splash asks for in release mode. It is read from the settings at each use, so
    /// it follows the same settings object the game is given.
    /// </summary>
    private string SplashUnit => _g.Settings.ReleaseAds.notEnoghPanelCloseInterstitial_Id;

    /// <summary>Opens the splash scene as the game does at launch; no frame has run yet.</summary>
    private void Launch(bool firstRun = false)
    {
        // The mark has to be stored before the first frame: without it the splash stores 1 and
        // loads its own scene again, which would add a frame and a request to every count below.
        if (!firstRun) _g.Store.SetInt("SplashScreen", 1);
        _g.App.LoadSceneNow(GameBoot.StartScene(_g.App, null));
    }

    /// <summary>
    /// Looks the bar up anew at each read, so it needs the splash scene to be the current one.
    /// </summary>
    private float Fill => _g.Object(Bar).GetComponent<Image>()!.FillAmount;

    [Fact]
    public void The_game_opens_on_the_splash_scene()
    {
        Assert.Equal("SplashScene", GameBoot.StartScene(_g.App, null).Name);
        Assert.Equal(0, GameBoot.StartScene(_g.App, null).BuildIndex);
    }

    [Fact]
    public void The_very_first_run_restarts_the_splash_once_and_the_second_splash_goes_on_to_the_home_screen()
    {
        Launch(firstRun: true);
        var first = _g.App.FindObjectOfType<SplashLoad>();

        _g.Host.Step();

        Assert.Equal(1, _g.Store.GetInt("SplashScreen"));
        Assert.Equal("SplashScene", _g.App.Scene.Name);
        Assert.True(first!.IsDestroyed, "the splash scene was loaded again");
        _g.Host.Step();
        Assert.NotSame(first, SplashLoad.instance);
        // One request from each of the two splashes; the restart doubles it because the second
        // splash asks for itself.
        Assert.Equal([SplashUnit, SplashUnit], _g.Ads.Requests);

        Assert.True(_g.Host.StepUntil(() => _g.App.Scene.Name == "HomeScene", 400));
        // The second splash did not restart: its one show attempt found nothing loaded and asked again.
        Assert.Equal([SplashUnit, SplashUnit, SplashUnit], _g.Ads.Requests);
    }

    [Fact]
    public void A_later_start_goes_straight_to_the_bar()
    {
        Launch();
        _g.Host.Step(10);
        Assert.Equal("SplashScene", _g.App.Scene.Name);
        Assert.Equal([SplashUnit], _g.Ads.Requests);
        // Ten default frames of 1/60 s are 1/6 s of the three seconds: 10 / 180 = 0.056 of the
        // bar.
        Assert.InRange(Fill, 0.05f, 0.06f);
    }

    /// <summary>
    /// Each frame adds its time divided by three. At 0.02 s that is 0.00667, and 150 additions come
    /// to one on paper but stay just under it in floating point, so frame 151 completes the bar. At
    /// 1/60 s, 179 frames give about 0.994 and frame 180 completes it. A change in how the steps
    /// are summed can move these counts by a frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 151)]
    [InlineData(1f / 60f, 180)]
    public void The_bar_is_full_and_the_home_screen_requested_on_the_frame_whose_step_passes_one(float frameTime, int frames)
    {
        Launch();
        _g.Host.Step(frames - 1, frameTime);
        Assert.Equal("SplashScene", _g.App.Scene.Name);
        Assert.True(Fill < 1f, $"the bar is already full after {frames - 1} frames");

        _g.Host.Step(1, frameTime);

        Assert.Equal("HomeScene", _g.App.Scene.Name);
    }

    [Fact]
    public void A_stall_that_would_overfill_the_bar_still_completes_it_on_that_frame()
    {
        Launch();
        _g.Host.Step(140, 0.02f);
        // 140 frames of 0.02 s are 2.8 s, or 0.933 of the bar. The stall of 0.3 s then adds 0.1,
        // which takes the sum to 1.033, past the end rather than onto it.
        Assert.InRange(Fill, 0.9f, 0.95f);

        _g.Host.Step(1, 0.3f);

        Assert.Equal("HomeScene", _g.App.Scene.Name);
    }

    [Fact]
    public void A_splash_panel_that_is_not_shown_never_fills_and_never_leaves()
    {
        Launch();
        _g.Object("Canvas/SplashScreenPanel").SetActive(false);
        // 400 frames are more than twice the 180 a visible bar needs, so a bar that merely ran
        // late would be caught.
        _g.Host.Step(400);
        Assert.Equal("SplashScene", _g.App.Scene.Name);
        Assert.Equal(0f, Fill);
    }

    [Fact]
    public void A_loaded_splash_ad_is_shown_once_as_the_home_screen_loads_and_its_events_only_log()
    {
        Launch();
        _g.Host.Step();
        var ad = _g.Ads.Last!;
        // The load has to complete before the bar is full, since the splash tries to show its ad
        // only once, as it leaves.
        ad.CompleteLoad();

        Assert.True(_g.Host.StepUntil(() => _g.App.Scene.Name == "HomeScene", 200));

        Assert.Equal(1, ad.ShowCount);
        Assert.Single(_g.App.Log.Lines, l => l == "Show Splash Ads");
        Assert.Single(_g.Ads.Requests, u => u == SplashUnit);

        var before = _g.App.Log.Lines.Count;
        ad.FailLoad();
        ad.Close();
        // Raising the events writes nothing by itself; their lines appear during the next step, so
        // the count is compared before stepping and the new lines are read after it.
        Assert.Equal(before, _g.App.Log.Lines.Count);
        _g.Host.Step();
        Assert.Equal(["BeforeIsAdsShowsCustom1--1", "BeforeIsAdsShowsCustom2--1"], _g.App.Log.Lines.Skip(before).Where(l => l.StartsWith("BeforeIsAds", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_loaded_splash_ad_nothing_is_shown_one_more_request_is_made_and_the_home_screen_loads_on_time()
    {
        Launch();
        _g.Host.Step(150, 0.02f);
        // After 150 frames the bar is still just short of full, so only the request made at launch
        // exists. The second one belongs to the failed show attempt on the frame that follows.
        Assert.Equal([SplashUnit], _g.Ads.Requests);

        _g.Host.Step(1, 0.02f);

        Assert.Equal("HomeScene", _g.App.Scene.Name);
        Assert.DoesNotContain("Show Splash Ads", _g.App.Log.Lines);
        Assert.Equal(2, _g.Ads.Requests.Count(u => u == SplashUnit));
        Assert.Empty(_g.Ads.Shown);
    }

    [Fact]
    public void The_release_flag_outlives_the_splash_scene_and_picks_the_release_identifiers()
    {
        _g.Network.Online = true;
        Launch();
        Assert.True(_g.Host.StepUntil(() => _g.App.Scene.Name == "HomeScene", 200));
        // The home screen needs a frame of its own before its identifiers and requests can be
        // checked.
        _g.Host.Step();

        // The static reference still points at the destroyed splash, and its fields stay readable;
        // the checks below depend on that.
        Assert.True(SplashLoad.instance!.IsDestroyed);
        Assert.True(SplashLoad.instance.isReleaseMode);
        Assert.Equal(_g.Settings.ReleaseAds.app_Id, SplashLoad.instance.App_Id);
        Assert.Equal(_g.Settings.ReleaseAds.app_Id, HomeScript.instance!.AppId);
        Assert.Equal(_g.Settings.ReleaseAds.nextMissionInterstitial_Id, HomeScript.instance.Interstitial!.AdUnitId);
        Assert.Equal(_g.Settings.ReleaseAds.get3XDiamondReward_ID, _g.Ads.Last!.AdUnitId);
    }

    [Fact]
    public void A_flag_changed_after_creation_picks_the_test_identifiers_for_the_splash_and_the_home_screen()
    {
        _g.Network.Online = true;
        Launch();
        // The flag is changed after the scene is loaded but before its first frame, so the
        // identifiers must be chosen when they are used and not when the object is created.
        _g.App.FindObjectOfType<SplashLoad>()!.isReleaseMode = false;
        Assert.True(_g.Host.StepUntil(() => _g.App.Scene.Name == "HomeScene", 200));
        _g.Host.Step();

        var test = _g.Settings.TestAds;
        Assert.Equal(test.app_Id, SplashLoad.instance!.App_Id);
        Assert.Equal(HouseAdNetwork.TestInterstitialUnit, SplashLoad.instance.splasheInterstitial_Id);
        Assert.Equal(test.app_Id, HomeScript.instance!.AppId);
        // The last two requests are the home screen's rewarded ads. All the earlier ones, from the
        // splash and the home screen, must be for the test interstitial.
        Assert.All(_g.Ads.Requests.SkipLast(2), u => Assert.Equal(HouseAdNetwork.TestInterstitialUnit, u));
        Assert.Equal([HouseAdNetwork.TestRewardedUnit, HouseAdNetwork.TestRewardedUnit], _g.Ads.Requests.TakeLast(2));
        Assert.Equal((HouseAdNetwork.TestRewardedUnit, HouseAdNetwork.TestRewardedUnit), HomeScript.instance.RewardedUnits);
    }
}
